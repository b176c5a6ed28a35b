using Caprivolt.Engine;

namespace Caprivolt.Game.Menu;

/// <summary>What the hero ring shows of one slot besides its figure: the superpower's picture.</summary>
public sealed class HeroData
{
    public Sprite? superpowerIcon;
}
