namespace Caprivolt.Game.RewardsStore;

/// <summary>The yellow (star) chest's opening sounds.</summary>
public sealed class YellowChestAnimationEvents : ChestAnimationEvents;
