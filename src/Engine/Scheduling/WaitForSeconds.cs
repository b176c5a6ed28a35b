namespace Caprivolt.Engine;

/// <summary>Yield this from a step-wise task to wait for scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
