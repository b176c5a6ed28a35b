namespace Caprivolt.Game;

/// <summary>The yellow (star) chest's opening sounds.</summary>
public sealed class YellowChestAnimationEvents : ChestAnimationEvents;
