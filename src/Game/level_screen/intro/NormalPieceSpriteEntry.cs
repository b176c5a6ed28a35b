using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>An objective card's picture for a colour piece (id 0–5).</summary>
public sealed class NormalPieceSpriteEntry
{
    public int id;
    public Sprite? sprite;
}
