namespace Caprivolt.Engine;

/// <summary>Waits until the end of this frame, after late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
