namespace Caprivolt.Game;

/// <summary>A star-chest prize as drawn by the chest manager; only amounts above 0 are granted.</summary>
public sealed class StarChestReward
{
    public long powerup1;
    public long powerup2;
    public long powerup3;
    public long powerup4;
    public long booster1;
    public long booster2;
    public long booster3;
    public long coins;
    public long lives;
}
