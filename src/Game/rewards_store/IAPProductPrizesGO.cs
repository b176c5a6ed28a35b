namespace Caprivolt.Game;

/// <summary>What one store product grants; <see cref="infiniteLivesTime"/> is in hours.</summary>
public sealed class IAPProductPrizesGO
{
    public int powerup1;
    public int powerup2;
    public int powerup3;
    public int powerup4;
    public int booster1;
    public int booster2;
    public int booster3;
    public int coins;
    public float infiniteLivesTime;
}
