using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>A small message over the roulette popup: a cancelled or failed purchase.</summary>
public sealed class RouletteMessagePopup : PopupTransitions
{
    protected override void Start()
    {
        InitPopup();
        FadeIn();
    }
}
