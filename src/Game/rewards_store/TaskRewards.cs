namespace Caprivolt.Game.RewardsStore;

/// <summary>What a claimed daily task pays.</summary>
public sealed class TaskRewards
{
    public int hammers;
    public int shurikens;
    public int batteries;
    public int anvils;
    public int rockets;
    public int bombs;
    public int balls;
    public int coins;
}
