using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

/// <summary>
/// The main menu's screen component; this placeholder shows a labelled screen with a play button
/// until the menu is built. Opened without the services (no start-up gate), it loads the start-up
/// scene before anything else.
/// </summary>
public sealed class MainMenuScreen : MonoBehaviour
{
    public static MainMenuScreen? instance => Singletons.Get<MainMenuScreen>();

    /// <summary>The player's coins.</summary>
    public Text? coinsText;

    /// <summary>How often <see cref="InitScreen"/> ran on this screen.</summary>
    public int initCount { get; private set; }

    protected override void Awake() => Singletons.Set(this);

    protected override void Start()
    {
        if (CallbackManager.instance is null)
        {
            world.Scenes.LoadScene(GameScenes.StartupScene);
            return;
        }
        // The unlocks of the player's level; the newest hero becomes the one played (the hero screen comes later).
        MenuUnlocks.UnlockItemsByLevel();
        RefreshCoins();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Singletons.Get<MainMenuScreen>(), this)) Singletons.Set<MainMenuScreen>(null);
    }

    /// <summary>Called by the scene switcher after the first load of the menu and after every return from a level.</summary>
    public void InitScreen()
    {
        initCount++;
        ManagerTrace.Call("MainMenuScreen.InitScreen()");
    }

    /// <summary>The placeholder's play button.</summary>
    public void OnPlay() => GameLoadManager.instance?.LoadGameScreen();

    /// <summary>The placeholder's store button: the store in its popup.</summary>
    public void OnStore() => StorePopup.Open(world, RefreshCoins, RefreshCoins);

    private void RefreshCoins()
    {
        if (coinsText is not null && PlayerDataManager.instance is { } pdm)
            coinsText.text = pdm.getCoins().ToString(CultureInfo.InvariantCulture);
    }
}
