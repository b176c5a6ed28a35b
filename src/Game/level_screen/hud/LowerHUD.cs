/*
 * Runs the bottom bar of a level: Init finds the buttons and their children by path, stores counts
 * and callbacks, and draws each button through Refresh, so it has to run before presses or
 * tutorials. A powerup is addressed by an item id from 0 to 3, which the small lookup methods turn
 * into the matching named field. Presses go through PowerupButtonPressed, which arms a powerup,
 * asks to buy one or disarms the current one; PowerUpUsed and deactivatePopup end the armed state.
 * The flags isPowerupActivated and isSettingsActivated keep the powerup panel and the settings
 * fan-out from being open together. Tutorials borrow the same press path through a one-shot
 * callback and block further taps until FinishTutorial.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The bottom bar: the four powerup buttons (locked, a buy badge when none is left, or the count),
/// the settings button with its fan-out, the white overlay over a hero's superpower, the tutorial
/// hooks and the entry and slide animations. It owns the active-powerup panel and the fan-out.
/// </summary>
public sealed class LowerHUD : BaseBehaviour
{
    /// <summary>
    /// These strings identify a powerup outside the bar: powerupActivated receives one, and
    /// PowerUpUsed turns one back into an id through IdOf.
    /// </summary>
    public const string HAMMER = "hammer", SHURIKEN = "shuriken", BATTERY = "battery", ANVIL = "anvil";
    public const string BUTTONS = "main_panel/root";
    public const string SETTINGS_PANEL = BUTTONS + "/settings_panel";
    public const string SETTINGS_BUTTON = SETTINGS_PANEL + "/settings_button";

    /// <summary>Item ids 0 hammer, 1 shuriken, 2 battery, 3 anvil: names, button children, tablet x, entry delays.</summary>
    public static readonly string[] Names = { HAMMER, SHURIKEN, BATTERY, ANVIL };
    /// <summary>
    /// The order must match Names, TabletX, EntryDelays and the id switches below, because one id
    /// indexes them all.
    /// </summary>
    public static readonly string[] ButtonPaths =
    {
        BUTTONS + "/hammer_powerup_button", BUTTONS + "/shuriken_powerup_button", BUTTONS + "/battery_powerup_button", BUTTONS + "/anvil_powerup_button",
    };
    public static readonly float[] TabletX = { 220, 475, 735, 995 };
    public static readonly float[] EntryDelays = { 0.54f, 0.58f, 0.62f, 0.66f };

    public const float BUTTON_Y = -110.5f;
    public const float BUTTON_Y_TABLET = -110f;
    public const float SETTINGS_X = 71f, SETTINGS_X_TABLET = -10f;
    public const float ENTRY_FROM_Y = -350f;

    /// <summary>
    /// Duration of the superpower overlay's fades only; the entry and slide tweens carry their own
    /// times.
    /// </summary>
    public float anim_time = 0.5f;
    /// <summary>
    /// Init reads this but does not find it, so it must be assigned beforehand. When it is null,
    /// powerupPopupHud stays null and a powerup is still armed, just without a panel.
    /// </summary>
    public GameObject? powerupPopup;
    public GameObject? superpowersOverlay;
    public Canvas? contentCanvas;
    public GameObject? hammerPowerUpButton, batteryPowerUpButton, shurikenPowerUpButton, anvilPowerUpButton, settingsButton;
    public GameObject? hammerAmountPanel, hammerPurchaseButton, hammerIconCanvas;
    public GameObject? batteryAmountPanel, batteryPurchaseButton, batteryIconCanvas;
    public GameObject? shurikenAmountPanel, shurikenPurchaseButton, shurikenIconCanvas;
    public GameObject? anvilAmountPanel, anvilPurchaseButton, anvilIconCanvas;
    public Image? hammerSprite, batterySprite, shurikenSprite, anvilSprite;
    public Text? hammerAmount, batteryAmount, shurikenAmount, anvilAmount;
    public Vector3 hammerPowerUpPosition, batteryPowerUpPosition, shurikenPowerUpPosition, anvilPowerUpPosition;
    /// <summary>
    /// One-shot hook: PowerupTutorial sets it, and the press that uses it clears it.
    /// </summary>
    public Action? powerupTutorialClickedCallback;
    /// <summary>
    /// A negative count means locked, zero shows the buy badge, and a positive count is shown as a
    /// number.
    /// </summary>
    public int hammerCount, batteryCount, shurikenCount, anvilCount;
    public Button? hammerButton, batteryButton, shurikenButton, anvilButton;
    public SettingsPopup? settingsPopup;
    public PowerupPopupHUD? powerupPopupHud;
    public Action<string>? powerupActivated;
    public Action? powerupDeactivated, settingsPopupActivated, settingsPopupDeactivated;
    public Action<int>? buyPowerupCallback;
    public Action? quitButtonClicked;
    public string powerupLockedSprite = HudArt.PowerupLocked;
    /// <summary>
    /// A powerup press is ignored while the second flag is set, and a settings press while the
    /// first is, so each overlay shuts out the other.
    /// </summary>
    public bool isPowerupActivated, isSettingsActivated;
    /// <summary>
    /// Holds the overlay fade's latest target colour; the fade-out reuses its red, green and blue
    /// and changes only the alpha.
    /// </summary>
    public Color color;
    public Canvas? canvas;
    public CanvasGroup? inputGroup;
    /// <summary>
    /// While set, SetInteractable cannot switch the bar on, whatever its caller asks for.
    /// </summary>
    public bool preventTutorialTap;

    /// <summary>The armed powerup's name, or null.</summary>
    public string? selectedPowerup;

    /// <summary>
    /// The unlocked face of each button by item id, kept because Refresh overwrites the image with
    /// the lock sprite and needs a name to go back to.
    /// </summary>
    private readonly string?[] buttonSprites = new string?[4];
    private bool positionsTaken;

    protected override void Start()
    {
        color = new Color(0, 0, 0, 0);
        // Init makes the same lookup with the same null check, so the two may run in either order.
        inputGroup ??= gameObject.GetComponent<CanvasGroup>();
    }

    // ---- set-up ----------------------------------------------------------------------------------------

    public void Init(int hammerPowerUpsCount, int batteryPowerUpsCount, int shurikenPowerUpsCount, int anvilPowerUpsCount,
        Action<string>? powerupActivated, Action? powerupDeactivated, Action? settingsPopupActivated, Action? settingsPopupDeactivated,
        Action<int>? buyPowerupCallback, Action? exitButtonClicked, Action<bool>? musicButtonPressed)
    {
        var root = transform;
        (hammerPowerUpButton, hammerAmountPanel, hammerPurchaseButton, hammerIconCanvas, hammerSprite, hammerAmount) = Parts(root, 0);
        (shurikenPowerUpButton, shurikenAmountPanel, shurikenPurchaseButton, shurikenIconCanvas, shurikenSprite, shurikenAmount) = Parts(root, 1);
        (batteryPowerUpButton, batteryAmountPanel, batteryPurchaseButton, batteryIconCanvas, batterySprite, batteryAmount) = Parts(root, 2);
        (anvilPowerUpButton, anvilAmountPanel, anvilPurchaseButton, anvilIconCanvas, anvilSprite, anvilAmount) = Parts(root, 3);
        // The settings button and main_panel are required and stop Init with an exception, whereas
        // a powerup button's own children may be absent.
        settingsButton = root.Find(SETTINGS_BUTTON)?.gameObject ?? throw new InvalidOperationException("the bottom bar has no settings button");
        var main = root.Find("main_panel")?.gameObject ?? throw new InvalidOperationException("the bottom bar has no main_panel");
        contentCanvas = main.GetComponent<Canvas>();

        if (GameParams.TABLET_LAYOUT)
        {
            ((RectTransform)main.transform).sizeDelta = new Vector2(0, 180);
            var buttons = (RectTransform)root.Find(BUTTONS)!;
            // The scale also shrinks the gaps set from TabletX: hammer and shuriken are 475 - 220
            // = 255 apart inside the root, which comes to 178.5 in its parent's units.
            buttons.localScale = new Vector3(0.7f, 0.7f, 1f);
            buttons.anchoredPosition = new Vector2(0, -24);
            if (root.Find(SETTINGS_PANEL) is RectTransform settings) settings.anchoredPosition = new Vector2(SETTINGS_X_TABLET, -110);
            for (int i = 0; i < 4; i++)
            {
                ((RectTransform)ButtonObject(i)!.transform).anchoredPosition = new Vector2(TabletX[i], BUTTON_Y_TABLET);
                if (AmountOf(i) is { } label) label.fontSize = 35;
            }
        }
        if (ScreenAreaManager.instance is { } area && area.HasNotch())
        {
            // Both notch corrections are added to the current values rather than set outright, so
            // each call to Init on the same objects applies the margins once more.
            if (root.childCount > 0 && root.GetChild(0) is RectTransform first) first.sizeDelta += new Vector2(0, area.GetBottomMargin());
            if (powerupPopup?.transform.parent is RectTransform holder) holder.anchoredPosition -= new Vector2(0, area.GetTopMargin());
        }

        hammerCount = hammerPowerUpsCount;
        batteryCount = batteryPowerUpsCount;
        shurikenCount = shurikenPowerUpsCount;
        anvilCount = anvilPowerUpsCount;
        this.powerupActivated = powerupActivated;
        this.powerupDeactivated = powerupDeactivated;
        this.settingsPopupActivated = settingsPopupActivated;
        this.settingsPopupDeactivated = settingsPopupDeactivated;
        this.buyPowerupCallback = buyPowerupCallback;
        quitButtonClicked = exitButtonClicked;
        hammerButton = hammerPowerUpButton!.GetComponent<Button>();
        shurikenButton = shurikenPowerUpButton!.GetComponent<Button>();
        batteryButton = batteryPowerUpButton!.GetComponent<Button>();
        anvilButton = anvilPowerUpButton!.GetComponent<Button>();
        // Must come before the Refresh calls, since a locked button loses its own sprite there.
        // The null check keeps the first captured name if Init runs again, when the image may
        // already show the lock.
        for (int i = 0; i < 4; i++) buttonSprites[i] ??= SpriteNameOf(i);

        // Refresh reads the counts, buttons and sprite names, so these calls have to follow all
        // the assignments above.
        Refresh(0);
        Refresh(2);
        Refresh(1);
        Refresh(3);

        settingsPopup = gameObject.GetComponent<SettingsPopup>();
        if (settingsPopup is not null)
        {
            // Only the close's end clears the flag: quitting through the fan-out never invokes the
            // deactivation callback, so after quit and "stay" the bars keep their lowered orders.
            settingsPopup.exitCallback = () => isSettingsActivated = false;
            settingsPopup.musicButtonCallback = musicButtonPressed;
        }
        powerupPopupHud = powerupPopup?.GetComponent<PowerupPopupHUD>();
        canvas = gameObject.GetComponent<Canvas>();
        inputGroup ??= gameObject.GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// Looks up one button and its children by id, in the tuple order Init unpacks. A missing
    /// button throws; a missing child comes back as null, and Refresh skips it.
    /// </summary>
    private static (GameObject, GameObject?, GameObject?, GameObject?, Image?, Text?) Parts(Transform root, int id)
    {
        var b = root.Find(ButtonPaths[id])?.gameObject ?? throw new InvalidOperationException($"the bottom bar has no '{ButtonPaths[id]}'");
        var t = b.transform;
        return (b, t.Find("powerups_amount_panel")?.gameObject, t.Find("powerups_purchase_button")?.gameObject, t.Find("powerup_icon_canvas")?.gameObject,
            b.GetComponent<Image>(), t.Find("powerups_amount_panel/powerups_amount")?.gameObject.GetComponent<Text>());
    }

    private string? SpriteNameOf(int id) => ImageOf(id)?.sprite?.name;

    // ---- per powerup ----------------------------------------------------------------------------------

    /// <summary>The count of a powerup by item id (−1 locked); −1 for an id outside the four.</summary>
    public int CountOf(int powerupId) => powerupId switch
    {
        0 => hammerCount,
        1 => shurikenCount,
        2 => batteryCount,
        3 => anvilCount,
        _ => -1,
    };

    /// <summary>
    /// Writes the field that CountOf reads for the same id; an id outside 0 to 3 changes nothing.
    /// The button keeps its old look until Refresh is called.
    /// </summary>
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

    /// <summary>
    /// Gives -1 for null or an unknown name. The match is exact and case-sensitive, so "Hammer" is
    /// not found.
    /// </summary>
    public static int IdOf(string? name) => Array.IndexOf(Names, name);

    /// <summary>
    /// Shuriken is 1 and battery is 2 here, although the fields and Init's parameters list battery
    /// first; the id order is the one to follow in all these switches.
    /// </summary>
    public GameObject? ButtonObject(int id) => id switch { 0 => hammerPowerUpButton, 1 => shurikenPowerUpButton, 2 => batteryPowerUpButton, 3 => anvilPowerUpButton, _ => null };

    private Button? ButtonOf(int id) => id switch { 0 => hammerButton, 1 => shurikenButton, 2 => batteryButton, 3 => anvilButton, _ => null };

    private Image? ImageOf(int id) => id switch { 0 => hammerSprite, 1 => shurikenSprite, 2 => batterySprite, 3 => anvilSprite, _ => null };

    private Text? AmountOf(int id) => id switch { 0 => hammerAmount, 1 => shurikenAmount, 2 => batteryAmount, 3 => anvilAmount, _ => null };

    private GameObject? AmountPanelOf(int id) => id switch { 0 => hammerAmountPanel, 1 => shurikenAmountPanel, 2 => batteryAmountPanel, 3 => anvilAmountPanel, _ => null };

    private GameObject? PurchaseOf(int id) => id switch { 0 => hammerPurchaseButton, 1 => shurikenPurchaseButton, 2 => batteryPurchaseButton, 3 => anvilPurchaseButton, _ => null };

    private GameObject? IconCanvasOf(int id) => id switch { 0 => hammerIconCanvas, 1 => shurikenIconCanvas, 2 => batteryIconCanvas, 3 => anvilIconCanvas, _ => null };

    private void SetPosition(int id, Vector3 p)
    {
        switch (id)
        {
            case 0: hammerPowerUpPosition = p; break;
            case 1: shurikenPowerUpPosition = p; break;
            case 2: batteryPowerUpPosition = p; break;
            case 3: anvilPowerUpPosition = p; break;
        }
    }

    /// <summary>A button shows its count: the buy badge at 0, locked below 0, the count above.</summary>
    private void Refresh(int id)
    {
        int count = CountOf(id);
        var button = ButtonOf(id);
        var image = ImageOf(id);
        var amount = AmountPanelOf(id);
        var purchase = PurchaseOf(id);
        var icon = IconCanvasOf(id);
        if (count == 0)
        {
            amount?.SetActive(false);
            purchase?.SetActive(true);
            icon?.SetActive(true);
            // Also undoes PowerupTutorial, which switches off the buttons it does not point at.
            if (button is not null) button.interactable = true;
        }
        else if (count < 0)
        {
            if (button is not null) button.interactable = false;
            if (image is not null) image.sprite = UiBuilder.Art(world, powerupLockedSprite);
            amount?.SetActive(false);
            purchase?.SetActive(false);
            icon?.SetActive(false);
        }
        else
        {
            amount?.SetActive(true);
            if (AmountOf(id) is { } label) label.text = count.ToString(CultureInfo.InvariantCulture);
            purchase?.SetActive(false);
            icon?.SetActive(true);
            if (button is not null) button.interactable = true;
        }
        // Brings the real face back after an unlock: when a count goes from -1 to 2, the label
        // reads 2 and this line replaces the lock sprite. With no captured name the image is left
        // as it is.
        if (count >= 0 && image is not null && buttonSprites[id] is { } face) image.sprite = UiBuilder.Art(world, face);
    }

    // ---- presses ------------------------------------------------------------------------------------------

    public void hammerButtonPressed() => PowerupButtonPressed(0);

    public void shurikenButtonPressed() => PowerupButtonPressed(1);

    public void batterybuttonPressed() => PowerupButtonPressed(2);

    public void anvilButtonPressed() => PowerupButtonPressed(3);

    /// <summary>The fan-out or the panel is moving.</summary>
    public bool isAnimating => (settingsPopup?.isAnimating ?? false) || (powerupPopupHud?.isAnimating ?? false);

    /// <summary>
    /// A powerup button: nothing while the fan-out is open or either overlay moves; an armed tutorial
    /// arms it whatever its count; a second powerup only disarms the first; then locked does nothing,
    /// none left asks to buy, and a count arms it with its panel.
    /// </summary>
    public void PowerupButtonPressed(int powerupId)
    {
        if (powerupId is < 0 or > 3 || isSettingsActivated || isAnimating) return;
        // A button switched off (locked, not the one a tutorial points at, or the bar's input off) takes no press.
        if (ButtonOf(powerupId) is { } button && !button.IsInteractable()) return;
        var name = Names[powerupId];
        if (powerupTutorialClickedCallback is { } tutorial)
        {
            // Keeps the bar shut after this one press: a later SetInteractable(true) has no effect
            // until FinishTutorial clears the flag.
            preventTutorialTap = true;
            SetInteractable(false);
            // Cleared before the call, so the callback can install the next hook through
            // PowerupTutorial without having it wiped on return.
            powerupTutorialClickedCallback = null;
            tutorial();
            powerupActivated?.Invoke(name);
            // The tutorial path marks the button itself and does not open the powerup panel; it
            // also skips the count checks below, so a count of 0 does not lead to the buy request.
            ButtonObject(powerupId)?.transform.Find("powerup_active")?.gameObject.SetActive(true);
            isPowerupActivated = true;
            selectedPowerup = name;
            return;
        }
        if (isPowerupActivated)
        {
            // The press is spent on disarming. With the hammer armed, pressing battery only puts
            // the hammer away, and battery needs another press.
            deactivatePopup();
            return;
        }
        int count = CountOf(powerupId);
        if (count < 0) return;
        if (count == 0)
        {
            CommonSoundsManager.instance?.navigationNormalButtonPressed();
            buyPowerupCallback?.Invoke(powerupId);
            return;
        }
        // The count is passed for the panel only; nothing is deducted until PowerUpUsed, so
        // cancelling costs nothing.
        powerupPopupHud?.Begin(name, count);
        powerupActivated?.Invoke(name);
        // Set after the callback, so a powerupActivated handler that reads isPowerupActivated
        // still sees false.
        isPowerupActivated = true;
        selectedPowerup = name;
    }

    /// <summary>
    /// Toggles the fan-out. It does nothing while a powerup is armed, while either overlay is
    /// moving, or when the bar has no SettingsPopup.
    /// </summary>
    public void settingsButtonPressed()
    {
        if (isPowerupActivated || settingsPopup is null) return;
        if (isSettingsActivated)
        {
            if (isAnimating) return;
            // isSettingsActivated stays true here and falls only in the exit callback given in
            // Init, so powerup presses remain blocked while the fan-out closes. The deactivation
            // callback, in contrast, fires as the closing begins.
            settingsPopup.End();
            settingsPopupDeactivated?.Invoke();
            return;
        }
        if (isAnimating) return;
        settingsPopup.Init();
        isSettingsActivated = true;
        settingsPopupActivated?.Invoke();
    }

    /// <summary>The fan-out's quit: the level controller opens its exit popup (the fan-out closes itself).</summary>
    public void quitButtonPressed() => quitButtonClicked?.Invoke();

    /// <summary>No powerup armed, the fan-out closed and neither overlay moving.</summary>
    public bool isInactive() => !isPowerupActivated && !isSettingsActivated && !isAnimating;

    /// <summary>An armed powerup hit the board: the panel closes and its count goes down (not in a tutorial).</summary>
    public void PowerUpUsed(string powerupId, bool inTutorial)
    {
        // Unlike deactivatePopup, this does not invoke powerupDeactivated, so the caller has to
        // handle the end of the armed state itself.
        powerupPopupHud?.End();
        isPowerupActivated = false;
        selectedPowerup = null;
        int id = IdOf(powerupId);
        // An unknown name still closes the panel and disarms; only the count and the button stay
        // untouched.
        if (id < 0) return;
        // Going from 1 to 0 makes the following Refresh swap the number for the buy badge.
        if (!inTutorial) SetCount(id, CountOf(id) - 1);
        Refresh(id);
    }

    /// <summary>
    /// Cancels the armed powerup without using it up, and does nothing when none is armed. The flag
    /// is cleared before powerupDeactivated fires, so a handler that calls back in returns at once.
    /// </summary>
    public void deactivatePopup()
    {
        if (!isPowerupActivated) return;
        powerupPopupHud?.End();
        isPowerupActivated = false;
        selectedPowerup = null;
        powerupDeactivated?.Invoke();
        Refresh(0);
        Refresh(2);
        Refresh(1);
        Refresh(3);
    }

    /// <summary>A pack bought in the level: into the player record, onto the button, which is then pressed.</summary>
    public void AddPowerup(int id, int amount)
    {
        // The player record is updated even for an id that has no button here; the check below
        // guards only the bar.
        PlayerDataManager.instance?.addPowerUps(id, amount);
        if (id is < 0 or > 3) return;
        // With none left and a pack of 3, the count becomes 3 and the label follows, so the press
        // below finds stock and arms the powerup instead of asking to buy again.
        SetCount(id, CountOf(id) + amount);
        Refresh(id);
        // The usual press rules apply: with the fan-out open or an overlay moving, the pack is
        // added but not armed, and if another powerup is armed, that one is put away.
        PowerupButtonPressed(id);
    }

    /// <summary>
    /// The parameter order is hammer, anvil, battery, shuriken, which differs from Init; all are
    /// ints, so a mix-up compiles. Inside this method the names hide the Text fields of the same
    /// name.
    /// </summary>
    public void RefreshPowerups(int hammerAmount, int anvilAmount, int batteryAmount, int shurikenAmount)
    {
        hammerCount = hammerAmount;
        anvilCount = anvilAmount;
        batteryCount = batteryAmount;
        shurikenCount = shurikenAmount;
        Refresh(0);
        Refresh(2);
        Refresh(3);
        Refresh(1);
    }

    // ---- input and sorting --------------------------------------------------------------------------------

    public void SetInteractable(bool interactable)
    {
        inputGroup ??= gameObject.GetComponent<CanvasGroup>();
        // The flag is only applied at the moment of a call. Setting or clearing preventTutorialTap
        // does not touch the group until SetInteractable runs again.
        if (inputGroup is not null) inputGroup.interactable = interactable && !preventTutorialTap;
    }

    public void UpdateSortingOrder(int currentSortingOrder)
    {
        canvas ??= gameObject.GetComponent<Canvas>();
        if (canvas is not null) canvas.sortingOrder = currentSortingOrder;
    }

    // ---- superpower overlay --------------------------------------------------------------------------------

    public void activateSuperpowerOverlay()
    {
        var img = superpowersOverlay?.GetComponent<Image>();
        if (superpowersOverlay is null || img is null) return;
        superpowersOverlay.SetActive(true);
        // Stops a fade-out that may still be running, which would otherwise pull the alpha down
        // and hide the overlay at its end.
        img.DOKill();
        color = new Color(1, 1, 1, 0);
        img.color = color;
        color = new Color(1, 1, 1, 0.4f);
        // With the default anim_time the white stays clear for 0.5 seconds and reaches 0.4 alpha
        // at 1 second.
        img.DOColor(color, anim_time).SetDelay(0.5f);
    }

    public void deactivateSuperpowerOverlay()
    {
        var img = superpowersOverlay?.GetComponent<Image>();
        if (superpowersOverlay is null || img is null) return;
        // The completion handler uses this local, so it hides the object that was faded even if
        // the field is reassigned meanwhile.
        var overlay = superpowersOverlay;
        img.DOKill();
        color = color.WithAlpha(0f);
        // The object is switched off only when the fade ends, because hiding it at once would cut
        // the animation short.
        img.DOColor(color, anim_time).OnComplete(() => overlay.SetActive(false));
    }

    // ---- tutorials ------------------------------------------------------------------------------------------

    /// <summary>Arms one powerup button (item id) for a tutorial step.</summary>
    public void PowerupTutorial(int powerupId, Action? callback)
    {
        var button = ButtonObject(powerupId);
        if (button is null) return;
        // Taken afresh, since the point stored by Update dates from an earlier frame and the bar
        // may have moved since.
        SetPosition(powerupId, WorldPointOf(button.transform));
        powerupTutorialClickedCallback = callback;
        // Takes effect only if preventTutorialTap is clear, so an earlier tutorial step that set
        // it has to be finished first.
        SetInteractable(true);
        SetSettingsInteractable(false);
        var own = button.GetComponent<Canvas>();
        if (own is not null)
        {
            // Without the override the button would sort with its parent canvas and the order
            // below would not count.
            own.overrideSorting = true;
            own.sortingOrder = 6;
        }
        for (int i = 0; i < 4; i++)
            if (i != powerupId && ButtonOf(i) is { } other) other.interactable = false;
    }

    public void HammerTutorial(Action? callback) => PowerupTutorial(0, callback);

    public void ShurikenTutorial(Action? callback) => PowerupTutorial(1, callback);

    public void BatteryTutorial(Action? callback) => PowerupTutorial(2, callback);

    public void AnvilTutorial(Action? callback) => PowerupTutorial(3, callback);

    /// <summary>
    /// Ends any tutorial step and may be called when none is running. It lifts the tap block but
    /// leaves the input group as it is, so SetInteractable(true) must follow if the group was off.
    /// </summary>
    public void FinishTutorial()
    {
        // A hook the player never pressed (a superpower step took over) must not fire at a later press.
        powerupTutorialClickedCallback = null;
        preventTutorialTap = false;
        SetSettingsInteractable(true);
        for (int i = 0; i < 4; i++)
            if (ButtonObject(i)?.GetComponent<Canvas>() is { } c) c.overrideSorting = false;
        // Redrawing from the counts gives each button its proper state again: usable at 0 or more,
        // off when locked.
        Refresh(0);
        Refresh(2);
        Refresh(3);
        Refresh(1);
    }

    /// <summary>The superpower tutorial blocks the bar's taps until it finishes.</summary>
    public void SuperpowerTutorial()
    {
        // Raises the block without switching the group off; it acts on later SetInteractable calls
        // and is reported by tapsBlockedByTutorial.
        preventTutorialTap = true;
        SetSettingsInteractable(false);
    }

    /// <summary>A tutorial blocks the bar's taps until it finishes.</summary>
    public bool tapsBlockedByTutorial => preventTutorialTap;

    /// <summary>
    /// Changes only the Button component; a direct call to settingsButtonPressed is not stopped by
    /// it.
    /// </summary>
    private void SetSettingsInteractable(bool on)
    {
        if (settingsButton?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    // ---- entry and slides --------------------------------------------------------------------------------------

    /// <summary>A normal start: the settings panel and the four buttons wait off screen and come in one after another.</summary>
    public void EnterTransition()
    {
        float from = ENTRY_FROM_Y;
        // Starts lower by the bottom margin so the buttons begin below the extended bar: a margin
        // of 34 gives -350 - 34 = -384.
        if (ScreenAreaManager.instance is { } area && area.HasNotch()) from -= area.GetBottomMargin();
        bool tablet = GameParams.TABLET_LAYOUT;
        if (transform.Find(SETTINGS_PANEL) is RectTransform settings)
        {
            settings.anchoredPosition = new Vector2(tablet ? -350 : -150, settings.anchoredPosition.Y);
            // Only x is animated, so the height set by the layout or by Init is kept. The panel
            // arrives at 0.9 seconds.
            settings.DOAnchorPosX(tablet ? SETTINGS_X_TABLET : SETTINGS_X, 0.4f).SetDelay(0.5f);
        }
        for (int i = 0; i < 4; i++)
        {
            if (ButtonObject(i)?.transform is not RectTransform b) continue;
            b.anchoredPosition = new Vector2(b.anchoredPosition.X, from);
            // The delays stagger the buttons by 0.04 seconds: hammer starts at 0.54 and anvil at
            // 0.66, so the last one lands at 1.06 seconds.
            b.DOAnchorPosY(BUTTON_Y, 0.4f).SetDelay(EntryDelays[i]);
        }
        if (contentCanvas is not null)
        {
            // Lifts the content to its own sorting order for the entry, with the background image
            // off; both last until FinishTransition is called.
            contentCanvas.overrideSorting = true;
            contentCanvas.sortingOrder = 50;
        }
        SetBackground(false);
    }

    /// <summary>
    /// Undoes the sorting and background changes of EnterTransition. Nothing in this class calls
    /// it, so the code that starts the entry must also end it.
    /// </summary>
    public void FinishTransition()
    {
        if (contentCanvas is not null) contentCanvas.overrideSorting = false;
        SetBackground(true);
    }

    private void SetBackground(bool on)
    {
        var img = contentCanvas?.gameObject.GetComponent<Image>();
        if (img is not null) img.enabled = on;
    }

    /// <summary>
    /// Slides the bar's first child up from 256 below its resting place in one second, then invokes
    /// the callback.
    /// </summary>
    public void EnterSlideTransition(Action? callback)
    {
        if (transform.childCount == 0 || transform.GetChild(0) is not RectTransform first)
        {
            // With nothing to slide the callback runs at once, so a caller waiting for it is not
            // left hanging.
            callback?.Invoke();
            return;
        }
        first.anchoredPosition = new Vector2(0, -256);
        first.DOAnchorPos(Vector2.Zero, 1f).OnComplete(() => callback?.Invoke());
    }

    /// <summary>
    /// The reverse slide starts from wherever the bar is now, reports no completion and leaves the
    /// bar active.
    /// </summary>
    public void ExitSlideTransition()
    {
        if (transform.childCount > 0 && transform.GetChild(0) is RectTransform first) first.DOAnchorPos(new Vector2(0, -256), 1f);
    }

    // ---- positions ------------------------------------------------------------------------------------------

    /// <summary>Once laid out, every button's point on the board's plane (a tutorial's pointer goes there).</summary>
    protected override void Update()
    {
        // Waits until Init has found the buttons, then runs once. Later movement is not followed,
        // which is why PowerupTutorial takes its button's point again.
        if (positionsTaken || hammerPowerUpButton is null) return;
        positionsTaken = true;
        for (int i = 0; i < 4; i++)
            if (ButtonObject(i) is { } b) SetPosition(i, WorldPointOf(b.transform));
    }

    /// <summary>
    /// Treats the button's position as a screen point and converts it through the world's main
    /// camera, with z forced to 0. Without a camera the screen coordinates are returned
    /// unconverted.
    /// </summary>
    private Vector3 WorldPointOf(Transform t)
    {
        var cam = Engine.World2D.Camera.MainOf(world);
        var p = t.position;
        if (cam is null) return new Vector3(p.X, p.Y, 0);
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
        return new Vector3(w.X, w.Y, 0);
    }
}
