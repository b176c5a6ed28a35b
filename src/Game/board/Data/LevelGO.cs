namespace Caprivolt.Game.Board;

/// <summary>
/// One level as shipped: colour weights, move budget, star thresholds, objectives and the board.
/// The loaded record is working state: moves, stars, weights, objectives and hidden rows change in play.
/// </summary>
public sealed class LevelGO
{
    public bool piece1Active;
    public bool piece2Active;
    public bool piece3Active;
    public bool piece4Active;
    public bool piece5Active;
    public bool piece6Active;

    public float piece1ApparitionPercent;
    public float piece2ApparitionPercent;
    public float piece3ApparitionPercent;
    public float piece4ApparitionPercent;
    public float piece5ApparitionPercent;
    public float piece6ApparitionPercent;

    public SpecialPieceApparitionPercentGO[]? specialPiecesApparitionPercent;

    public int moves;
    public int oneStarScore;
    public float twoStarsFactorScore;
    public float threeStarsFactorScore;

    public ObjectiveGO[]? objectives;
    public BoardGO[]? boards;

    /// <summary>The weight of colour 0–5 (piece k is colour k − 1).</summary>
    public float GetColorWeight(int color) => color switch
    {
        0 => piece1ApparitionPercent,
        1 => piece2ApparitionPercent,
        2 => piece3ApparitionPercent,
        3 => piece4ApparitionPercent,
        4 => piece5ApparitionPercent,
        5 => piece6ApparitionPercent,
        _ => 0f,
    };

    public void SetColorWeight(int color, float weight)
    {
        switch (color)
        {
            case 0: piece1ApparitionPercent = weight; break;
            case 1: piece2ApparitionPercent = weight; break;
            case 2: piece3ApparitionPercent = weight; break;
            case 3: piece4ApparitionPercent = weight; break;
            case 4: piece5ApparitionPercent = weight; break;
            case 5: piece6ApparitionPercent = weight; break;
        }
    }
}
