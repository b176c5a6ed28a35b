namespace Caprivolt.Engine.Hosting;

/// <summary>What the backend's part of one frame cost: drawing, presenting (the buffer swap) and the draw calls made.</summary>
public readonly record struct FrameCost(double DrawSeconds, double PresentSeconds, int DrawCalls);
