/*
 * Shows progress toward the star chest and animates newly won stars into it. Start shows the count
 * without the stars still to fly, AddStars launches those stars, and each landing calls StarAdded,
 * which raises the label or turns the chest full. TurnFull and ShowLocked switch between the two
 * faces, and fullChest decides what a press does. The counters belong to StarChestManager and
 * PlayerDataManager; the one outside value changed here is LevelLoadParams.earnedStars, which
 * drops by one per landing.
 */
using System.Globalization;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.RewardsStore;

/// <summary>
/// The star chest on the home page: the stars toward it out of 20 (child 1) or the full chest
/// (child 0), and the flight of a won level's stars into it. It only reads the counters; the menu
/// opens the chest.
/// </summary>
public sealed class StarsChest : BaseBehaviour
{
    public const string TABLE = "main_menu_tab";
    public const float UPDATE_DELAY = 0.3f;
    public const float RISE_TIME = 0.5f;
    public const float FLIGHT_TIME = 0.5f;
    /// <summary>
    /// Start point of a flying star, as an anchored position under the chest's parent, like the
    /// Spots below. The flight into the chest uses a world position instead.
    /// </summary>
    public static readonly Vector2 StarStart = new(0, 267);

    /// <summary>Where the stars rise to, by the number of stars.</summary>
    public static readonly Vector2[][] Spots =
    [
        [new(0, 777)],
        [new(-200, 717), new(200, 717)],
        [new(-300, 667), new(0, 777), new(300, 667)],
    ];

    public Action? buttonCallback;
    public Action? unlockedCallback;
    public GameObject? background;
    public bool preventIdle;
    public bool fullChest;
    public int CURRENT_STARS;
    public float idle_delay = 1f;
    public Vector3 chestPosition;
    public GameObject? star1, star2, star3;

    /// <summary>The flying star, set in the scene: a picture with three sounds (landing, appearance, flight).</summary>
    public GameObject? starTemplate;

    private GameObject? chest, particles;
    private ChestFigure? figure;
    private bool started;
    /// <summary>
    /// Last count written by SetLabel; it can lag behind the real counter while stars are in the
    /// air.
    /// </summary>
    private int shown;
    /// <summary>
    /// Stars launched by AddStars that have not landed yet. StarAdded subtracts them from the real
    /// counter to get the count to show.
    /// </summary>
    private int landing;

    public void SetButtonCallback(Action? callback) => buttonCallback = callback;

    public void SetUnlockedCallback(Action? callback) => unlockedCallback = callback;

    public Text? Label => background?.transform.GetChild(1).gameObject.GetComponent<Text>();

    public Button? FullButton => transform.GetChild(0).gameObject.GetComponent<Button>();

    /// <summary>The star count the label shows.</summary>
    public int ShownStars => shown;

    protected override void Awake()
    {
        chest = transform.GetChild(2).gameObject;
        figure = chest.GetComponentInChildren<ChestFigure>(true);
        particles = chest.transform.GetChild(0).GetChild(0).GetChild(1).gameObject;
        background = transform.GetChild(1).gameObject;
    }

    protected override void Start()
    {
        started = true;
        chestPosition = chest!.transform.position;
        // The label and the landings read the same counter: the stars toward the chest.
        CURRENT_STARS = Stars();
        // The counter already includes the stars just won, so they are taken off until they land.
        // With 14 stars, 3 of them just earned, the label starts at 11/20 and the landings bring
        // it to 12, 13 and 14.
        int count = CURRENT_STARS - (LevelLoadParams.instance?.earnedStars ?? 0);
        if (count >= GameParams.STARS_CHEST_AMOUNT)
        {
            TurnFull();
            return;
        }
        ShowLocked(count);
    }

    protected override void OnEnable()
    {
        // Enabling before Start has run is ignored, as Start sets the first state itself. On a
        // later return to the page, a full chest restarts its animation, while a locked one is put
        // back to normal scale and rotation in case a tween was cut off halfway.
        if (!started || figure is null) return;
        if (fullChest) figure.CrossFade("stars_chest_box", 0.1f);
        else
        {
            figure.transform.DOKill();
            figure.transform.localScale = Vector3.One;
            figure.transform.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>
    /// Rereads the counter and rewrites the label only; it doesn't switch the chest between locked
    /// and full.
    /// </summary>
    public void StarsUpdated()
    {
        CURRENT_STARS = Stars();
        SetLabel(CURRENT_STARS);
    }

    public void ButtonPressed()
    {
        if (fullChest)
        {
            // Disabled at once so that a second press can't invoke the callback again; OpenChest
            // enables it again.
            if (FullButton is { } b) b.interactable = false;
            figure?.transform.DOKill();
            particles?.SetActive(false);
            buttonCallback?.Invoke();
            return;
        }
        // The message names the stars still missing by the label, not by the counter: at 11/20 it
        // says 9.
        ScreenTextMessageManager.instance?.Show(UiBuilder.Text(TABLE, "starschest.locked.message", GameParams.STARS_CHEST_AMOUNT - shown));
    }

    /// <summary>The chests screen started opening this chest: back to locked with the count before the opening.</summary>
    public void OpenChest()
    {
        if (FullButton is { } b) b.interactable = true;
        figure?.CrossFade("off", 0.2f);
        ShowLocked(CURRENT_STARS);
        preventIdle = false;
        fullChest = false;
    }

    /// <summary>
    /// Flies 1 to 3 stars into the chest; <paramref name="finished"/> runs when the last has landed.
    /// Any other count flies nothing and finishes at once, so the menu never waits for it.
    /// </summary>
    public void AddStars(int stars, Action? finished)
    {
        preventIdle = true;
        if (stars is < 1 or > 3 || starTemplate is null)
        {
            finished?.Invoke();
            return;
        }
        // Set before any star flies, because every landing counts down from it.
        landing = stars;
        var parent = transform.parent!;
        var spots = Spots[stars - 1];
        for (int k = 0; k < stars; k++)
        {
            // The callbacks below run later, and a for loop shares one k among them, so each star
            // needs its own copy of the index.
            int i = k;
            var star = Instantiate(starTemplate, parent);
            star.name = "Flying Star " + i;
            star.SetActive(true);
            var rt = (RectTransform)star.transform;
            rt.anchoredPosition = StarStart;
            if (i == 0) star1 = star; else if (i == 1) star2 = star; else star3 = star;
            var sounds = star.GetComponentsInChildren<SoundSource>(true);
            var figureOfStar = star.GetComponent<ChestFigure>();
            // Only the first star plays the appearance sound. The others have their animation held
            // back until their own rise begins.
            if (i == 0) Sound(sounds, 1)?.Play();
            else if (figureOfStar is not null) figureOfStar.enabled = false;
            Sound(sounds, 2)?.PlayDelayed(idle_delay + 0.4f * i);

            // Stars rise 0.2 s apart but leave for the chest 0.4 s apart. With idle_delay at 1 and
            // three stars, the rises start at 0, 0.2 and 0.4 s, the flights at 1, 1.4 and 1.8 s,
            // and the landings come at 1.5, 1.9 and 2.3 s.
            world.Scheduler.Delay(0.2f * i, () =>
            {
                if (!star) return;
                if (figureOfStar is not null) figureOfStar.enabled = true;
                rt.DOAnchorPos(spots[i], RISE_TIME);
            }, this);
            world.Scheduler.Delay(idle_delay + 0.4f * i, () =>
            {
                if (!star) return;
                if (figureOfStar is not null) figureOfStar.enabled = false;
                // Ends any tween left from the rise, so it can't pull against the flight.
                rt.DOKill();
                // chestPosition is taken in Start, so AddStars has to come after it.
                rt.DOMove(chestPosition, FLIGHT_TIME).SetEase(Ease.InSine);
                rt.DOScale(0.3f, FLIGHT_TIME).OnComplete(() =>
                {
                    Sound(sounds, 0)?.Play();
                    var img = star.GetComponent<Image>();
                    // Only the picture vanishes on landing; the object lives one more second so
                    // that its landing sound can play out.
                    if (img is not null) img.enabled = false;
                    Destroy(star, 1f);
                    StarAdded();
                    // Runs after StarAdded, so the chest already shows its final state when the
                    // caller goes on.
                    if (i == stars - 1) finished?.Invoke();
                });
            }, this);
        }
    }

    /// <summary>One star has landed: the count rises, and at 20 the chest turns full.</summary>
    public void StarAdded()
    {
        figure?.Play("stars_chest_receives");
        if (landing > 0) landing--;
        var load = LevelLoadParams.instance;
        if (load is not null && load.earnedStars > 0) load.earnedStars--;
        // With 14 stars and 3 launched, the first landing leaves landing at 2 and shows 12.
        // Lowering earnedStars as well keeps a later Start from subtracting the same star again.
        int count = (StarChestManager.instance is { } m ? (int)m.getStars() : CURRENT_STARS) - landing;
        if (count >= GameParams.STARS_CHEST_AMOUNT)
        {
            TurnFull();
            return;
        }
        ShowLocked(count);
        preventIdle = false;
    }

    /// <summary>
    /// The same four objects are lifted and released through the flag, so a call with false has to
    /// follow one with true.
    /// </summary>
    public void ChestTutorial(bool active)
    {
        ChestCanvases.Lift(transform.GetChild(0).gameObject, active, 6, 1, overrideWhenActive: true);
        var chestRoot = chest!.transform.GetChild(0);
        ChestCanvases.Lift(chestRoot.gameObject, active, 6, 1, overrideWhenActive: false);
        ChestCanvases.Lift(chestRoot.GetChild(0).GetChild(0).gameObject, active, 8, 3, overrideWhenActive: false);
        ChestCanvases.Lift(particles!, active, 6, 1, overrideWhenActive: false);
    }

    public void IdleAnimation()
    {
        // Idle motion is skipped while stars fly in or the chest is full, so it doesn't replace
        // those animations.
        if (preventIdle || !gameObject.activeInHierarchy || figure is null) return;
        figure.enabled = true;
        figure.Play("stars_chest_iddle");
        background?.GetComponent<ChestFigure>()?.Play("iddle_background");
    }

    public Vector3 GetButtonPosition() => transform.GetChild(0).position;

    private void TurnFull()
    {
        figure?.transform.DOKill();
        // The state is set before unlockedCallback runs, so a listener already sees a full chest.
        // The box animation and particles follow 0.3 s later.
        preventIdle = true;
        fullChest = true;
        transform.GetChild(0).gameObject.SetActive(true);
        background!.SetActive(false);
        unlockedCallback?.Invoke();
        world.Scheduler.Delay(UPDATE_DELAY, () =>
        {
            figure?.CrossFade("stars_chest_box", 0.1f);
            particles?.SetActive(true);
        }, this);
    }

    /// <summary>
    /// Child 0 is the full face and background the locked one; exactly one of them is active after
    /// this or TurnFull.
    /// </summary>
    private void ShowLocked(int count)
    {
        transform.GetChild(0).gameObject.SetActive(false);
        background!.SetActive(true);
        SetLabel(count);
    }

    private void SetLabel(int count)
    {
        shown = count;
        if (Label is { } t) t.text = count.ToString(CultureInfo.InvariantCulture) + "/" + GameParams.STARS_CHEST_AMOUNT.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A star with fewer sounds than expected stays silent instead of failing on the index.
    /// </summary>
    private static SoundSource? Sound(IReadOnlyList<SoundSource> s, int i) => i < s.Count ? s[i] : null;

    /// <summary>
    /// The manager comes first, then the player data directly, then 0 if neither exists.
    /// </summary>
    private static int Stars() => (int)(StarChestManager.instance?.getStars() ?? PlayerDataManager.instance?.getStarChestStars() ?? 0);
}
