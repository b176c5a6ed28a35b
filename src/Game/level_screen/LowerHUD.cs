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

    public void PowerUpUsed(string name, bool inTutorial) => isPowerupActivated = false;

    public void deactivatePopup()
    {
        if (!isPowerupActivated) return;
        isPowerupActivated = false;
        powerupDropped?.Invoke();
    }

    public void AddPowerup(int powerupId, int amount)
    {
        switch (powerupId)
        {
            case 0: hammerCount += amount; break;
            case 1: shurikenCount += amount; break;
            case 2: batteryCount += amount; break;
            case 3: anvilCount += amount; break;
        }
    }

    public void RefreshPowerups(int hammer, int anvil, int battery, int shuriken)
    {
        hammerCount = hammer;
        anvilCount = anvil;
        batteryCount = battery;
        shurikenCount = shuriken;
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

    public void SuperpowerTutorial() { }

    public void FinishTutorial() { }
}
