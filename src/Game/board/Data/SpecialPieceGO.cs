/*
 * Holds catalogue data only; LevelFileCheck ignores a null id and lowercases the rest to compare.
 */
namespace Caprivolt.Game.Board;

/// <summary>Special piece catalogue entry.</summary>
public sealed class SpecialPieceGO
{
    public string? id;
    public string? image;
    public bool isOverlay;
    public int score;
    public int objectiveScore;
    public int width;
    public int height;
}
