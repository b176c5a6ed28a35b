namespace Caprivolt.Game;

/// <summary>
/// The prize of an opened chest, level or star, as drawn by its chest manager; only amounts above
/// 0 are granted and <see cref="lives"/> is never read. The two chests keep their own cloud
/// collections and keys; the record is the same.
/// </summary>
public sealed class ChestReward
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
