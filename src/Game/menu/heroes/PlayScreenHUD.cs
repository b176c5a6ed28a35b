/*
 * Drives the pre-level screen that PlayScreenBuilder lays out. Init must run first: it finds the
 * controls by path, stores the callbacks, disables input and fills in the boosters; a later
 * SetHudInteractable(true) opens the screen. Booster taps pass through BoosterClicked, which keeps
 * the checked flags, the slot's pictures and LevelLoadParams in step, or asks for a purchase when
 * the count is zero. Play and back both disable the HUD before they hand over, and tutorialActive
 * freezes SetHudInteractable and the back keys while a tutorial runs.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The pre-level screen: the hero ring with the chosen hero's superpower, three booster toggles
/// with the player's counts, Play (only for an unlocked hero), back and the friends panel. A chosen
/// booster is written into the level parameters, which the level reads when it builds its board.
/// </summary>
public sealed partial class PlayScreenHUD : BaseBehaviour
{
    /// <summary>
    /// These paths start at the screen's root and must match the object names given in
    /// PlayScreenBuilder. A path that no longer matches gives null, and the null checks then skip
    /// that control silently.
    /// </summary>
    public const string SCROLL = "Main Panel/Scroll/Heroes";
    public const string CAROUSEL = "Main Panel/Scroll/Heroes/Container";
    public const string PLAY_BUTTON = "Main Panel/Play Button";
    public const string LEFT_ARROW = "Main Panel/Scroll Hud/Left Arrow";
    public const string RIGHT_ARROW = "Main Panel/Scroll Hud/Right Arrow";
    public const string BACK_BUTTON = "Main Panel/Back Button";
    public const string FACEBOOK_BUTTON = "Facebook Popup Panel/Facebook Button";
    public const string BOOSTERS = "Main Panel/Boosters";
    public const string ADD_BOOSTERS_TEXT = "Main Panel/Boosters/Add Boosters Text";
    public const string SUPERPOWER = "Main Panel/Superpower";
    public const string ROCKET_TOGGLE = "Main Panel/Boosters/Rocket Powerup Button";
    public const string BOMB_TOGGLE = "Main Panel/Boosters/Bomb Powerup Button";
    public const string BALL_TOGGLE = "Main Panel/Boosters/Ball Powerup Button";
    /// <summary>
    /// This name and the two after it are looked up inside a single booster slot, not from the
    /// root.
    /// </summary>
    public const string AMOUNT_LABEL = "amount label";
    public const string CHECK = "check";
    public const string LOCK = "lock";
    public const float TABLET_PLAY_SCALE = 0.9f;
    public static readonly Vector2 TabletSuperpowerSize = new(850, 230);

    public SoundSource? heroSelectScreenAudio;
    public HeroScroll? heroScroll;
    public MenuScreenTutorialManager? menuScreenTutorialManager;
    public LevelLoadParams? levelLoadParams;
    /// <summary>
    /// What the player has picked for the coming level; each flag is mirrored in LevelLoadParams.
    /// </summary>
    public bool bombChecked, rocketChecked, ballChecked;
    public bool tutorialActive;
    /// <summary>
    /// One-shot flag: the next booster change is ignored and clears it.
    /// </summary>
    public bool preventToggle;
    /// <summary>
    /// Local copies of the player's counts, filled by ReloadBoosters and raised by AddBooster; taps
    /// are judged by these.
    /// </summary>
    public int rocketAmount, bombAmount, ballAmount;
    public GameObject? boosterTutorialPopup;
    public GameObject? bombButtonGO, ballButtonGO, rocketButtonGO;
    public Action? OnDisableCallback;
    public Action<int>? buyBoosterCallback;
    public bool init;
    public ScrollRect? scrollView;
    public Button? backButton, playButton, leftButton, rightButton, facebookLoginButton;
    public Sprite? playButtonActive, playButtonInactive;
    public bool loading;

    /// <summary>Loads started by Play (one per screen, however often it is pressed).</summary>
    public int loadsStarted { get; private set; }

    public void Init(Action? onDisableCallback, Action<int>? buyBooster, MenuScreenTutorialManager? tutorials)
    {
        menuScreenTutorialManager = tutorials;
        scrollView = Find(SCROLL)?.GetComponent<ScrollRect>();
        playButton = Find(PLAY_BUTTON)?.GetComponent<Button>();
        leftButton = Find(LEFT_ARROW)?.GetComponent<Button>();
        rightButton = Find(RIGHT_ARROW)?.GetComponent<Button>();
        facebookLoginButton = Find(FACEBOOK_BUTTON)?.GetComponent<Button>();
        backButton = Find(BACK_BUTTON)?.GetComponent<Button>();
        rocketButtonGO = Find(ROCKET_TOGGLE);
        bombButtonGO = Find(BOMB_TOGGLE);
        ballButtonGO = Find(BALL_TOGGLE);
        buyBoosterCallback = buyBooster;

        if (GameParams.TABLET_LAYOUT)
        {
            UiFx.MatchCanvasHeight(gameObject);
            if (playButton is not null) playButton.transform.localScale = new Vector3(TABLET_PLAY_SCALE, TABLET_PLAY_SCALE, 1f);
            if (Find(SUPERPOWER)?.transform is RectTransform sp) sp.sizeDelta = TabletSuperpowerSize;
        }

        if (playButton is not null)
        {
            // Read while the button still shows its normal art, then the transition is switched
            // off so that ChangeButtonSprite alone decides the picture. Otherwise every
            // SetHudInteractable(false) would turn Play grey.
            playButtonActive = playButton.image?.sprite;
            playButtonInactive = playButton.spriteState.disabledSprite;
            playButton.transition = Selectable.Transition.None;
        }

        OnDisableCallback = onDisableCallback;
        // The builder has normally set this already; the lookup serves a screen put together
        // without it.
        heroScroll ??= Find(CAROUSEL)?.GetComponent<HeroScroll>();
        heroScroll?.setDisabledHeroCallback(ChangeButtonSprite);

        // The screen stays closed to input until someone calls SetHudInteractable(true). This has
        // to come before the tutorials are registered, as it would have no effect once one was
        // active.
        SetHudInteractable(false);
        ReloadBoosters();
        BuildPlayscreenTutorials();
    }

    protected override void Start()
    {
        init = true;
        levelLoadParams = LevelLoadParams.Ensure();
        if (ScreenAreaManager.instance is not { } area || !area.HasNotch()) return;
        float b = area.GetBottomMargin(), t = area.GetTopMargin();
        if (transform.childCount == 0 || transform.GetChild(0) is not RectTransform outer) return;
        // The outer panel shrinks by the margins and its first child grows by the same amount.
        // With a bottom margin of 60, the panel's lower edge rises by 60 and the child's drops by
        // 60 relative to it, so the background still reaches the screen's edge.
        outer.offsetMin += new Vector2(0, b);
        outer.offsetMax -= new Vector2(0, t);
        if (outer.childCount > 0 && outer.GetChild(0) is RectTransform inner)
        {
            inner.offsetMin -= new Vector2(0, b);
            inner.offsetMax += new Vector2(0, t);
        }
    }

    protected override void OnEnable()
    {
        // The flag is set in Start, so an enable that comes before Start skips the check; later
        // ones look for a pending tutorial.
        if (init) CheckPendingTutorials();
    }

    private void CheckPendingTutorials()
    {
        var m = menuScreenTutorialManager;
        if (m is null || !m.HasPendingPlayscreenTutorial()) return;
        m.GetPlayscreenTutorial()?.Invoke();
    }

    protected override void Update()
    {
        if (tutorialActive) return;
        // GetKey stays true for as long as the key is held, but the first call disables the back
        // button, and backButtonPressed then returns at once. A popup that claims the key goes
        // first.
        if ((Input.GetKey(Key.Escape) || Input.GetKey(Key.Backspace)) && !PopupBackKey.ClaimsBack(world)) backButtonPressed();
    }

    // ---- boosters ----------------------------------------------------------------------------

    public void ReloadBoosters()
    {
        var pdm = PlayerDataManager.instance;
        var p = pdm?.playerData;
        // With no player data, each booster counts as locked with a count of 0.
        ReloadBooster(rocketButtonGO, p?.booster1Unlocked ?? false, (int)(p?.booster1 ?? 0), n => rocketAmount = n);
        ReloadBooster(bombButtonGO, p?.booster2Unlocked ?? false, (int)(p?.booster2 ?? 0), n => bombAmount = n);
        ReloadBooster(ballButtonGO, p?.booster3Unlocked ?? false, (int)(p?.booster3 ?? 0), n => ballAmount = n);
    }

    private static void ReloadBooster(GameObject? toggleGO, bool unlocked, int count, Action<int> setAmount)
    {
        if (toggleGO is null) return;
        var toggle = toggleGO.GetComponent<Toggle>();
        toggleGO.transform.Find(LOCK)?.gameObject.SetActive(!unlocked);
        if (unlocked)
        {
            // Reached only when unlocked; a locked booster leaves the stored amount as it was.
            setAmount(count);
            if (toggle is not null) toggle.interactable = true;
            UpdateButton(toggleGO, count);
            return;
        }
        if (toggle is not null) toggle.interactable = false;
        // Hides the icon, the dimmed icon and the amount label, so the lock stands alone in the
        // slot. Indexes follow the order in which PlayScreenBuilder creates the children.
        foreach (int i in new[] { 0, 2, 3 }) toggleGO.transform.GetChild(i).gameObject.SetActive(false);
    }

    public void UpdateRocketButton() => UpdateButton(rocketButtonGO, rocketAmount);

    public void UpdateBombButton() => UpdateButton(bombButtonGO, bombAmount);

    public void UpdateBallButton() => UpdateButton(ballButtonGO, ballAmount);

    /// <summary>
    /// Chooses the slot's look by count. Children go by index: 0 icon, 1 add sign, 2 dimmed icon, 3
    /// amount label, whose own first child is the number. With 2 left, the icon and "2" show; with
    /// 0, the add sign and the dimmed icon take their place.
    /// </summary>
    private static void UpdateButton(GameObject? toggleGO, int count)
    {
        if (toggleGO is null) return;
        var t = toggleGO.transform;
        if (count >= 1)
        {
            t.GetChild(0).gameObject.SetActive(true);
            var label = t.GetChild(3).childCount > 0 ? t.GetChild(3).GetChild(0).gameObject.GetComponent<Text>() : null;
            if (label is not null) label.text = count.ToString(CultureInfo.InvariantCulture);
            t.GetChild(1).gameObject.SetActive(false);
            t.GetChild(3).gameObject.SetActive(true);
            return;
        }
        t.GetChild(0).gameObject.SetActive(false);
        t.GetChild(1).gameObject.SetActive(true);
        t.GetChild(2).gameObject.SetActive(true);
        t.GetChild(3).gameObject.SetActive(false);
    }

    /// <summary>
    /// Adds to the saved data and to the local copy separately, without reading the total back, so
    /// both must be given the same amount. With 0 rockets, adding 3 makes rocketAmount 3 and
    /// redraws the slot with "3". An id outside 0 to 2 is passed to the player data but changes no
    /// slot.
    /// </summary>
    public void AddBooster(int id, int amount)
    {
        PlayerDataManager.instance?.addBoosters(id, amount);
        switch (id)
        {
            case 0: rocketAmount += amount; UpdateRocketButton(); break;
            case 1: bombAmount += amount; UpdateBombButton(); break;
            case 2: ballAmount += amount; UpdateBallButton(); break;
        }
    }

    /// <summary>
    /// The toggle's value is dropped: BoosterClicked works from the checked flags instead.
    /// </summary>
    public void RocketBoosterClicked(bool _) => BoosterClicked(0);

    public void BombBoosterClicked(bool _) => BoosterClicked(1);

    public void BallBoosterClicked(bool _) => BoosterClicked(2);

    private void BoosterClicked(int id)
    {
        if (preventToggle)
        {
            preventToggle = false;
            return;
        }
        CommonSoundsManager.instance?.navigationConfirmButtonPressed();
        var go = id switch { 0 => rocketButtonGO, 1 => bombButtonGO, _ => ballButtonGO };
        int count = id switch { 0 => rocketAmount, 1 => bombAmount, _ => ballAmount };
        if (count <= 0)
        {
            buyBoosterCallback?.Invoke(id);
            // Must be set before isOn changes, because the setter raises the change event at once
            // and re-enters this method. If the toggle is already off no event comes, so the flag
            // is cleared by hand; left set, it would swallow the player's next tap.
            preventToggle = true;
            var toggle = go?.GetComponent<Toggle>();
            // Switching it off raises one more change, which the flag swallows.
            if (toggle is not null && toggle.isOn) toggle.isOn = false;
            else preventToggle = false;
            return;
        }
        // The state before this tap. On a first tap it is false: the amount label goes off, the
        // check comes on and the level's booster flag becomes true; a second tap reverses all
        // three. The count itself is not reduced here.
        bool old = id switch { 0 => rocketChecked, 1 => bombChecked, _ => ballChecked };
        go?.transform.Find(AMOUNT_LABEL)?.gameObject.SetActive(old);
        go?.transform.Find(CHECK)?.gameObject.SetActive(!old);
        // Covers a tap that comes before Start has fetched the parameters.
        var load = levelLoadParams ?? LevelLoadParams.Ensure();
        switch (id)
        {
            case 0: rocketChecked = !old; load.rocketBooster = !old; break;
            case 1: bombChecked = !old; load.bombBooster = !old; break;
            default: ballChecked = !old; load.ballBooster = !old; break;
        }
    }

    // ---- Play, back and input -----------------------------------------------------------------

    public void ChangeButtonSprite(bool disabled)
    {
        if (playButton is null) return;
        if (playButton.image is { } img) img.sprite = disabled ? playButtonInactive : playButtonActive;
        playButton.interactable = !disabled;
    }

    /// <summary>
    /// Opens or closes all controls at once, except during a tutorial, when it does nothing so that
    /// the tutorial's own choice of live controls stands.
    /// </summary>
    public void SetHudInteractable(bool active)
    {
        if (tutorialActive) return;
        if (Find(BOOSTERS)?.GetComponent<CanvasGroup>() is { } boosters) boosters.interactable = active;
        if (scrollView is not null) scrollView.enabled = active;
        if (leftButton is not null) leftButton.interactable = active;
        if (rightButton is not null) rightButton.interactable = active;
        if (backButton is not null) backButton.interactable = active;
        // Opening the HUD does not open Play for a locked hero. Without a carousel the hero counts
        // as unlocked.
        if (playButton is not null) playButton.interactable = active && !(heroScroll?.IsLocked(heroScroll.selectedHero) ?? false);
        if (facebookLoginButton is not null) facebookLoginButton.interactable = active;
        heroScroll?.DisableDrag(!active);
    }

    public void ReloadHeroes() => heroScroll?.Init();

    public void PlayButtonPressed()
    {
        if (loading) return;
        var pdm = PlayerDataManager.instance;
        // Asks the saved current hero, not the button's state, so a locked hero cannot start a
        // level even where a tutorial has enabled Play. Missing player data also stops here.
        if (pdm is null || !pdm.isHeroUnlocked((int)pdm.playerData.currHero)) return;
        SetHudInteractable(false);
        // Repeated by hand because the call above returns early during the Play tutorial.
        if (leftButton is not null) leftButton.interactable = false;
        if (rightButton is not null) rightButton.interactable = false;
        if (heroSelectScreenAudio) heroSelectScreenAudio!.Stop();
        // Stays set in this class, so further presses end at the first check and only one load
        // starts.
        loading = true;
        loadsStarted++;
        GameLoadManager.instance?.LoadGameScreen();
    }

    public void backButtonPressed()
    {
        // The disabled button doubles as the guard for the back keys: once back or Play has closed
        // the HUD outside a tutorial, neither key nor tap can leave the screen again.
        if (backButton is null || !backButton.interactable) return;
        SetHudInteractable(false);
        OnDisableCallback?.Invoke();
        Analytics.SetCurrentScreen("Menu Screen", "MenuScreen");
    }

    private GameObject? Find(string path) => transform.Find(path)?.gameObject;
}
