namespace Caprivolt.Engine.RaylibBackend.Drawing;

/// <summary>How much of a picture shows: all of it, a part from one side, or a pie from its centre.</summary>
internal enum FillKind { Full, Horizontal, Vertical, Radial }
