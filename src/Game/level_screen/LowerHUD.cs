using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The bottom display in its least form: the settings button with a small fan-out (resume, leave
/// the level). The powerup buttons come with the powerups; their counts are kept here already.
/// </summary>
public sealed class LowerHUD : MonoBehaviour
{
    public bool isPowerupActivated;
    public bool isSettingsActivated;
    public GameObject? settingsPopup;
    public Canvas? canvas;
    public CanvasGroup? group;
    public Vector3 hammerPowerUpPosition, shurikenPowerUpPosition, batteryPowerUpPosition, anvilPowerUpPosition;

    /// <summary>Counts of hammer, battery, shuriken and anvil (−1 locked), in the order the display shows them.</summary>
    public int hammerCount, batteryCount, shurikenCount, anvilCount;

    private Action<string>? powerupChosen;
    private Action? powerupDropped;
    private Action? settingsOpened;
    private Action? settingsClosed;
    private Action<int>? buyPowerup;
    private Action? quit;
    private Action<bool>? musicToggle;
    private bool animating;

    public void Init(int hammer, int battery, int shuriken, int anvil, Action<string>? powerupChosen, Action? powerupDropped,
        Action? settingsOpened, Action? settingsClosed, Action<int>? buyPowerup, Action? quit, Action<bool>? musicToggle)
    {
        hammerCount = hammer;
        batteryCount = battery;
        shurikenCount = shuriken;
        anvilCount = anvil;
        this.powerupChosen = powerupChosen;
        this.powerupDropped = powerupDropped;
        this.settingsOpened = settingsOpened;
        this.settingsClosed = settingsClosed;
        this.buyPowerup = buyPowerup;
        this.quit = quit;
        this.musicToggle = musicToggle;
        if (settingsPopup is not null) settingsPopup.SetActive(false);
    }

    public void SetInteractable(bool on)
    {
        if (group is not null) group.interactable = on;
    }

    public void UpdateSortingOrder(int order)
    {
        if (canvas is not null) canvas.sortingOrder = order;
    }

    public bool isInactive() => !isPowerupActivated && !isSettingsActivated && !animating;

    /// <summary>The settings fan-out is moving (the Back key waits for it).</summary>
    public bool isAnimating => animating;

    /// <summary>Opens or closes the settings fan-out; ignored while a powerup is chosen or the fan-out moves.</summary>
    public void settingsButtonPressed()
    {
        if (isPowerupActivated || animating || settingsPopup is null) return;
        isSettingsActivated = !isSettingsActivated;
        animating = true;
        var t = settingsPopup.transform;
        if (isSettingsActivated)
        {
            settingsPopup.SetActive(true);
            t.localScale = new Vector3(0.6f, 0.6f, 1f);
            t.DOScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).OnComplete(() => animating = false);
            settingsOpened?.Invoke();
        }
        else
        {
            t.DOScale(new Vector3(0.6f, 0.6f, 1f), 0.15f).OnComplete(() =>
            {
                settingsPopup.SetActive(false);
                animating = false;
            });
            settingsClosed?.Invoke();
        }
    }

    /// <summary>The fan-out's leave button.</summary>
    public void QuitPressed()
    {
        if (!isSettingsActivated) return;
        quit?.Invoke();
    }

    // ---- powerup buttons (the powerups' part of the display) ----------------------------------------

    /// <summary>The name of the selected powerup ("hammer", …), or null.</summary>
    public string? selectedPowerup;

    /// <summary>Counts or selection changed: the buttons redraw.</summary>
    public event Action? powerupsChanged;

    public int CountOf(int powerupId) => powerupId switch
    {
        0 => hammerCount,
        1 => shurikenCount,
        2 => batteryCount,
        3 => anvilCount,
        _ => -1,
    };

    private void SetCount(int powerupId, int value)
    {
        switch (powerupId)
        {
            case 0: hammerCount = value; break;
            case 1: shurikenCount = value; break;
            case 2: batteryCount = value; break;
            case 3: anvilCount = value; break;
        }
    }

    private static int IdOf(string? name) => name switch
    {
        "hammer" => 0,
        "shuriken" => 1,
        "battery" => 2,
        "anvil" => 3,
        _ => -1,
    };

    private static readonly string[] Names = { "hammer", "shuriken", "battery", "anvil" };

    /// <summary>
    /// A powerup button: a locked one does nothing, one with no stock asks to buy, the selected one
    /// is dropped, another one is selected (not while the settings are open or moving).
    /// </summary>
    public void PowerupButtonPressed(int powerupId)
    {
        if (powerupId is < 0 or > 3 || animating || isSettingsActivated) return;
        if (tutorialPowerup >= 0)
        {
            // An armed tutorial button: only it answers, once, whatever the stock.
            if (powerupId != tutorialPowerup || isPowerupActivated) return;
            isPowerupActivated = true;
            selectedPowerup = Names[powerupId];
            powerupChosen?.Invoke(selectedPowerup);
            powerupsChanged?.Invoke();
            var cb = tutorialCallback;
            tutorialCallback = null;
            cb?.Invoke();
            return;
        }
        int count = CountOf(powerupId);
        if (count < 0) return;
        if (isPowerupActivated)
        {
            bool same = selectedPowerup == Names[powerupId];
            deactivatePopup();
            if (same) return;
        }
        if (count == 0)
        {
            buyPowerup?.Invoke(powerupId);
            return;
        }
        isPowerupActivated = true;
        selectedPowerup = Names[powerupId];
        powerupChosen?.Invoke(selectedPowerup);
        powerupsChanged?.Invoke();
    }

    public void PowerUpUsed(string name, bool inTutorial)
    {
        isPowerupActivated = false;
        selectedPowerup = null;
        int id = IdOf(name);
        if (!inTutorial && id >= 0 && CountOf(id) > 0) SetCount(id, CountOf(id) - 1);
        powerupsChanged?.Invoke();
    }

    public void deactivatePopup()
    {
        if (!isPowerupActivated) return;
        isPowerupActivated = false;
        selectedPowerup = null;
        powerupDropped?.Invoke();
        powerupsChanged?.Invoke();
    }

    /// <summary>Bought powerups: into the player record and onto the button, which is then selected.</summary>
    public void AddPowerup(int powerupId, int amount)
    {
        if (powerupId is < 0 or > 3) return;
        PlayerDataManager.instance?.addPowerUps(powerupId, amount);
        SetCount(powerupId, Math.Max(0, CountOf(powerupId)) + amount);
        powerupsChanged?.Invoke();
        if (!isPowerupActivated) PowerupButtonPressed(powerupId);
    }

    public void RefreshPowerups(int hammer, int anvil, int battery, int shuriken)
    {
        hammerCount = hammer;
        anvilCount = anvil;
        batteryCount = battery;
        shurikenCount = shuriken;
        powerupsChanged?.Invoke();
    }

    public void activateSuperpowerOverlay() { }

    public void deactivateSuperpowerOverlay() { }

    public void EnterTransition() { }

    public void FinishTransition() { }

    /// <summary>Slides in from 256 units below in 1 s, then calls back.</summary>
    public void EnterSlideTransition(Action? callback)
    {
        var rt = transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        if (rt is null)
        {
            callback?.Invoke();
            return;
        }
        var end = rt.anchoredPosition;
        rt.anchoredPosition = end - new Vector2(0, 256);
        rt.DOAnchorPos(end, 1f).OnComplete(() => callback?.Invoke());
    }

    public void ExitSlideTransition()
    {
        var rt = transform.childCount > 0 ? transform.GetChild(0) as RectTransform : null;
        rt?.DOAnchorPos(rt.anchoredPosition - new Vector2(0, 256), 1f);
    }

    private int tutorialPowerup = -1;
    private Action? tutorialCallback;

    /// <summary>Arms one powerup button for a tutorial step: the others and the settings stop answering.</summary>
    public void PowerupTutorial(int powerupId, Action? callback)
    {
        tutorialPowerup = powerupId;
        tutorialCallback = callback;
        powerupsChanged?.Invoke();
    }

    public void HammerTutorial(Action? callback) => PowerupTutorial(0, callback);

    public void ShurikenTutorial(Action? callback) => PowerupTutorial(1, callback);

    public void BatteryTutorial(Action? callback) => PowerupTutorial(2, callback);

    public void AnvilTutorial(Action? callback) => PowerupTutorial(3, callback);

    public bool inSuperpowerTutorial { get; private set; }

    public void SuperpowerTutorial() => inSuperpowerTutorial = true;

    public void FinishTutorial()
    {
        tutorialPowerup = -1;
        tutorialCallback = null;
        inSuperpowerTutorial = false;
        powerupsChanged?.Invoke();
    }
}
