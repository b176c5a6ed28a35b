namespace Caprivolt.Engine.UI;

/// <summary>Wrap lines at the rect's width, or let them run past it.</summary>
public enum HorizontalWrapMode { Wrap, Overflow }
