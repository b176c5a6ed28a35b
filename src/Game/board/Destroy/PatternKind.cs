namespace Caprivolt.Game.Board;

/// <summary>The patterns a power piece or a pair of them fires; the board's looks and sounds are chosen by it.</summary>
public enum PatternKind
{
    HorizontalRocket,
    VerticalRocket,
    Bomb,
    Ball,
    DoubleRocket,
    DoubleBomb,
    DoubleBall,
    RocketBomb,
    RocketBall,
    BombBall,
}
