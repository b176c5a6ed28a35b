namespace Caprivolt.Engine.UI;

/// <summary>Label styles. Italic is accepted and drawn upright (the game ships regular and bold faces).</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }
