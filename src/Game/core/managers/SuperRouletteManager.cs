namespace Caprivolt.Game;

/// <summary>The paid super roulette and its outbox. Ready at creation. Least form: no prizes.</summary>
public sealed class SuperRouletteManager : ReadyServiceManager<SuperRouletteManager>
{
    public const int REWARD_1000_COINS = 0;
    public const int REWARD_10_HAMMER = 1;
    public const int REWARD_8_ANVIL = 2;
    public const int REWARD_8_SHURIKEN = 3;
    public const int REWARD_500_COINS = 4;
    public const int REWARD_10_BALL = 5;

    protected override void OnCreated() => MarkReady();

    public void loginCallback(bool anonymous, bool facebook)
        => ManagerTrace.Call($"SuperRouletteManager.loginCallback({anonymous}, {facebook})");
}
