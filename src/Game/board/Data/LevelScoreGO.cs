namespace Caprivolt.Game.Board;

/// <summary>One level's star thresholds: two and three stars are factors of the one-star score.</summary>
public sealed class LevelScoreGO
{
    public int level;
    public int oneStar;
    public float twoStars;
    public float threeStars;
}
