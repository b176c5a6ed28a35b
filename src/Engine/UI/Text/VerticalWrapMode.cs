namespace Caprivolt.Engine.UI;

/// <summary>Drop lines that do not fit the rect's height, or let them run past it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
