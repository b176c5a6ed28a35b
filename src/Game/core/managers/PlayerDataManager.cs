namespace Caprivolt.Game;

/// <summary>
/// Owner of the player record. Least form: a new player's current level and nothing stored; no
/// cloud sync ever runs, so sync listeners are told at once that none is running.
/// </summary>
public sealed class PlayerDataManager : ReadyServiceManager<PlayerDataManager>
{
    private readonly List<Action<bool>> syncListeners = new();
    private readonly List<int> smartIapItems = new();
    private long currLevel = 1;

    /// <summary>True while the record is being merged with its cloud copy after a login.</summary>
    public bool syncing => false;

    public long getLevel() => currLevel;

    public void setCurrLevel(int level) => currLevel = level;

    public List<int> getSmartIapItems() => smartIapItems;

    public void loginFinished(bool anonymousLoggedIn, bool facebookLoggedIn)
        => ManagerTrace.Call($"PlayerDataManager.loginFinished({anonymousLoggedIn}, {facebookLoggedIn})");

    public void facebookStarted() => ManagerTrace.Call("PlayerDataManager.facebookStarted()");

    /// <summary>Keeps the listener for later syncs and, as no merge is running, calls it at once.</summary>
    public void registerSyncListener(Action<bool> listener)
    {
        syncListeners.Add(listener);
        listener(true);
    }

    protected override void Start() => MarkReady();
}
