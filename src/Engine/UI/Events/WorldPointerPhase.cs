namespace Caprivolt.Engine.UI;

/// <summary>Stages of a press that no UI element took.</summary>
public enum WorldPointerPhase { Down, Move, Up }
