namespace Caprivolt.Game.Board;

/// <summary>
/// Board delays are seconds counted down by the frame time; an action runs on the first frame its
/// delay is used up. A small tolerance keeps float drift from making it a frame late (0.1 s is six
/// frames of 1/60 s, though six float steps leave a few billionths over).
/// </summary>
public static class BoardTime
{
    public const float Epsilon = 1e-5f;

    public static bool IsUp(float remaining) => remaining <= Epsilon;
}
