namespace Caprivolt.Game.Board;

/// <summary>Why a level file cannot be played: the field (a JSON path such as "boards[0].width") and the reason.</summary>
public sealed record LevelProblem(string Field, string Reason)
{
    public override string ToString() => Field + ": " + Reason;
}
