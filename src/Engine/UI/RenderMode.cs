namespace Caprivolt.Engine.UI;

/// <summary>
/// How a root canvas is shown. Overlay canvases draw over everything; camera canvases render through
/// the world camera at a plane distance and sort with it. Both map to the logical screen the same way.
/// </summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
