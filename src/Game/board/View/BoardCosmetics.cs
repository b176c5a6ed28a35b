using Caprivolt.Engine;

namespace Caprivolt.Game.Board;

/// <summary>
/// The generator of the board's purely visual choices (tilts, effect seeds). Kept apart from the
/// rules' generator so that how the board looks never changes what the rules draw.
/// </summary>
public sealed class BoardCosmetics
{
    private readonly GameRandom random;

    private BoardCosmetics(int seed) => random = new GameRandom(seed);

    public static BoardCosmetics Of(World w)
    {
        var c = w.GetService<BoardCosmetics>();
        if (c is null)
        {
            c = new BoardCosmetics(0x5eed);
            w.SetService(c);
        }
        return c;
    }

    public float value => random.value;

    public int Range(int min, int max) => random.Range(min, max);

    public float Range(float min, float max) => random.Range(min, max);
}
