using Caprivolt.Engine;

namespace Caprivolt.Game.LevelScreen;

/// <summary>An objective card's picture for a special piece, by its id ("bubble_soap", "moneybag").</summary>
public sealed class SpecialPieceSpriteEntry
{
    public string id = "";
    public Sprite? sprite;
}
