namespace Caprivolt.Game;

/// <summary>
/// The daily reward roulette and its outbox. Ready at creation when daily rewards are off; least
/// form otherwise: its start-up waits for sign-in, the cloud database, player data and notifications.
/// </summary>
public sealed class DailyRewardManager : ReadyServiceManager<DailyRewardManager>
{
    public const int REWARD_HAMMER = 0;
    public const int REWARD_SHURIKEN = 1;
    public const int REWARD_BATTERY = 2;
    public const int REWARD_ANVIL = 3;
    public const int REWARD_ROCKET = 4;
    public const int REWARD_BOMB = 5;
    public const int REWARD_BALL = 6;
    public const int REWARD_25_COINS = 7;

    protected override void OnCreated()
    {
        if (!GameParams.DAILY_REWARD_ENABLED) MarkReady();
    }

    protected override void Start()
    {
        if (!isReady) StartCoroutine(StartUp());
    }

    private System.Collections.IEnumerator StartUp()
    {
        yield return ManagerTrace.WaitFor(
            () => LoginManager.IsInstanceReady,
            () => Firestore.IsInstanceReady,
            () => PlayerDataManager.IsInstanceReady,
            () => NotificationsManager.IsInstanceReady);
        MarkReady();
    }

    public void loginCallback(bool anonymous, bool facebook)
        => ManagerTrace.Call($"DailyRewardManager.loginCallback({anonymous}, {facebook})");
}
