namespace Caprivolt.Game.RewardsStore;

/// <summary>The blue (level) chest's opening sounds.</summary>
public sealed class BlueChestAnimationEvents : ChestAnimationEvents;
