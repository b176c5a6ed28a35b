namespace Caprivolt.Game.Board;

/// <summary>One row of the packaged difficulty actions: from which signed score it applies, what it does, and its parameters.</summary>
public sealed class DifficultyAdjust
{
    public const int INITIAL_BOARD_WITHOUT_COMBINATIONS = 1;
    public const int NEXT_ROWS_WITHOUT_COMBINATIONS = 2;
    public const int PROBABILITY_DECREASE_MOST_POPULAR_COLOR = 3;
    public const int PROBABILITY_INCREASE_MOST_COMMON_DECREASE_LESS_COMMON = 4;
    public const int INITIAL_BOARD_REMOVE_COLOR = 5;
    public const int PROBABILITY_INCREASE_FOR_PIECES_AMOUNT = 6;

    public float value;
    public int adjustType;
    public float parameter1;
    public float parameter2;
    public float parameter3;

    public override string ToString() => $"{value}: type {adjustType} ({parameter1}, {parameter2}, {parameter3})";
}
