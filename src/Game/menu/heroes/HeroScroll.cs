/*
 * Runs a ring of six heroes by slot, with HeroCarouselOrder translating between slots and stored
 * hero ids. Arrow presses and finished drags follow one path: the heroes are tweened one anchor
 * over, selectedHero changes and is stored, and Update waits out the turn, then calls
 * setSelectedHero to snap the ring and refresh the texts. state blocks arrow presses during a
 * turn, while preventDrag, releaseWhenSettled and the scroll view's enabled flag keep touches out
 * of it. Lock flags have to be set before Init, which reads them, and the lock callback before
 * Start, which reports through it.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The ring of six heroes on the pre-level screen. The hero in the middle is the player's hero:
/// every change is stored at once and reported to the screen, which greys Play out for a locked
/// hero. Arrows and drags each turn the ring by exactly one hero; under it the middle hero's name
/// and superpower, or the level that unlocks it.
/// </summary>
public sealed class HeroScroll : BaseBehaviour
{
    public const int state_idle = 0;
    public const int state_moving = 1;
    public const float anim_time = 0.35f;
    public const float BADGE_FADE_TIME = 0.3f;
    /// <summary>
    /// Equal to the 500 units between anchors, so a drag of one full place counts as 1 in the scale
    /// and timing formulas.
    /// </summary>
    public const float DRAG_RANGE = 500f;
    public const float DRAG_MIN_TIME = 0.05f;
    public const float TOUCH_RELEASE_DELAY = 0.001f;
    public const string MISC = "misc";
    public const string TABLE = "level_begin_screen";

    public List<HeroData> heroesData = new();
    public Text? heroNameText;
    public GameObject? superpowerDescription;
    public GameObject? superpowerDisabledDescription;
    public Image? particles;
    public RectTransform? HeroesRect;
    public Transform? parent;
    public ScrollRect? scrollView;
    public Text? superpowerDisabledDescriptionText, superpowerNameText, superpowerDescriptionText;
    public Image? superpowerImage;
    public float current_timer;
    public GameObject? zudiGO, mikeGO, noahGO, zuredGO, amandaGO, maxGO;
    public GameObject? zudiIconGO, mikeIconGO, noahIconGO, zuredIconGO, amandaIconGO, maxIconGO;
    public Color particleColor = new(0.345098f, 0.941237f, 1f, 1f);
    public Anchor[] anchors = Array.Empty<Anchor>();
    public Anchor? leftAnchor, rightAnchor;
    public GameObject[] heroes = Array.Empty<GameObject>();
    public RectTransform[] heroRects = Array.Empty<RectTransform>();
    public RectTransform[] iconRects = Array.Empty<RectTransform>();
    public Image[] iconImages = Array.Empty<Image>();
    public float CENTER_POINT = -250f;
    /// <summary>
    /// A slot in the ring, not a hero id. It changes as a turn starts, whereas lastHero changes
    /// only when the ring settles.
    /// </summary>
    public int selectedHero;
    public int state = state_idle;
    public float stateTime;
    public bool zudiDisabled, mikeDisabled, noahDisabled, zuredDisabled, amandaDisabled, maxDisabled, maryDisabled;
    public Action<bool>? disabledHeroCallback;
    public int lastHero;
    public bool isDragging;
    /// <summary>
    /// Set when a touch lands while the scroll view is off, so that the drag belonging to that
    /// touch is ignored.
    /// </summary>
    public bool preventDrag;
    public bool disableDrag;
    public Vector2 touchDown;
    public bool init;

    // A touch that ended while the ring was moving: released when the ring settles.
    private bool releaseWhenSettled;

    /// <summary>
    /// Finds the slots by name, so the hierarchy has to exist and the description objects have to
    /// be assigned beforehand. The lock flags choose the active or inactive figure here; a flag set
    /// later changes IsLocked but not the figure.
    /// </summary>
    public void Init()
    {
        iconRects = new RectTransform[HeroCarouselOrder.HEROES_AMOUNT];
        iconImages = new Image[HeroCarouselOrder.HEROES_AMOUNT];
        heroes = new GameObject[HeroCarouselOrder.HEROES_AMOUNT];
        heroRects = new RectTransform[HeroCarouselOrder.HEROES_AMOUNT];
        for (int slot = 0; slot < HeroCarouselOrder.HEROES_AMOUNT; slot++)
        {
            var hero = transform.Find(HeroCarouselOrder.NameAt(slot))!.gameObject;
            var icon = hero.transform.Find("Container/icon")!;
            iconRects[slot] = (RectTransform)icon;
            iconImages[slot] = icon.gameObject.GetComponent<Image>()!;
            var group = icon.gameObject.GetComponent<CanvasGroup>() ?? icon.gameObject.AddComponent<CanvasGroup>();
            group.DOKill();
            group.alpha = 0f;
            icon.DOKill();
            icon.localScale = Vector3.Zero;
            heroes[slot] = hero;
            heroRects[slot] = (RectTransform)hero.transform;
        }
        (zudiGO, mikeGO, noahGO, zuredGO, amandaGO, maxGO) = (heroes[0], heroes[1], heroes[2], heroes[3], heroes[4], heroes[5]);
        (zudiIconGO, mikeIconGO, noahIconGO, zuredIconGO, amandaIconGO, maxIconGO) =
            (iconRects[0].gameObject, iconRects[1].gameObject, iconRects[2].gameObject, iconRects[3].gameObject, iconRects[4].gameObject, iconRects[5].gameObject);

        anchors = new Anchor[HeroCarouselOrder.HEROES_AMOUNT];
        // Six places 500 apart, from x = 250 to 2750. Index 3, at 1750, is the middle and the only
        // one at full scale.
        for (int i = 0; i < anchors.Length; i++) anchors[i] = new Anchor(250f + 500f * i, i == 3 ? 1f : 0.5f);
        CENTER_POINT = -250f;
        var own = (RectTransform)transform;
        own.anchoredPosition = new Vector2(-250f, -450f);
        own.sizeDelta = new Vector2(3000f, 900f);
        leftAnchor = anchors[0];
        rightAnchor = anchors[5];
        HeroesRect ??= own;
        parent = transform.parent;
        scrollView ??= parent?.gameObject.GetComponent<ScrollRect>();

        for (int slot = 0; slot < HeroCarouselOrder.HEROES_AMOUNT; slot++)
        {
            bool locked = IsLocked(slot);
            var container = heroes[slot].transform.Find("Container")!;
            container.Find("active")?.gameObject.SetActive(!locked);
            container.Find("inactive")?.gameObject.SetActive(locked);
            if (locked) container.Find("shadow")?.gameObject.SetActive(false);
        }

        superpowerNameText = superpowerDescription?.transform.Find("Description/Name")?.gameObject.GetComponent<Text>();
        superpowerDescriptionText = superpowerDescription?.transform.Find("Description/Text")?.gameObject.GetComponent<Text>();
        superpowerImage = superpowerDescription?.transform.Find("Description/Icon")?.gameObject.GetComponent<Image>();
        superpowerDisabledDescriptionText = superpowerDisabledDescription?.transform.Find("Name")?.gameObject.GetComponent<Text>();

        var pdm = PlayerDataManager.instance;
        if (pdm is not null && pdm.getCurrHero() > 5)
        {
            pdm.setCurrHero(HeroCarouselOrder.ZUDI_REF);
            world.Log.Info("FIXING HERO");
        }
        int current = pdm?.getCurrHero() ?? HeroCarouselOrder.ZUDI_REF;
        if (current >= 0)
        {
            int slot = HeroCarouselOrder.SlotOf(current);
            // An unknown or locked hero falls back to the ZUDI slot. Only the display changes
            // here; Start stores the result.
            if (slot < 0 || IsLocked(slot)) slot = HeroCarouselOrder.ZUDI;
            setSelectedHero(slot);
        }
        init = true;
        state = state_idle;
    }

    /// <summary>
    /// Expects Init to have picked a slot. It stores a fallback choice, if there was one, and gives
    /// the callback its first lock state.
    /// </summary>
    protected override void Start() => SaveSelectedHero(selectedHero);

    public void setDisabledHero(int heroId)
    {
        switch (heroId)
        {
            case HeroCarouselOrder.MAX_REF: maxDisabled = true; break;
            case HeroCarouselOrder.ZUDI_REF: zudiDisabled = true; break;
            case HeroCarouselOrder.AMANDA_REF: amandaDisabled = true; break;
            case HeroCarouselOrder.NOAH_REF: noahDisabled = true; break;
            case HeroCarouselOrder.MIKE_REF: mikeDisabled = true; break;
            case HeroCarouselOrder.ZURED_REF: zuredDisabled = true; break;
            case HeroCarouselOrder.MARY_REF: maryDisabled = true; break;
        }
    }

    public void setDisabledHeroCallback(Action<bool>? callback) => disabledHeroCallback = callback;

    /// <summary>
    /// Sets the flag alone. While it is set, the drag handlers return at once and setSelectedHero
    /// leaves the scroll view as it is.
    /// </summary>
    public void DisableDrag(bool value) => disableDrag = value;

    /// <summary>Whether the hero of a slot (0 to 6) is locked.</summary>
    public bool IsLocked(int slot) => slot switch
    {
        HeroCarouselOrder.ZUDI => zudiDisabled,
        HeroCarouselOrder.MIKE => mikeDisabled,
        HeroCarouselOrder.NOAH => noahDisabled,
        HeroCarouselOrder.ZURED => zuredDisabled,
        HeroCarouselOrder.AMANDA => amandaDisabled,
        HeroCarouselOrder.MAX => maxDisabled,
        HeroCarouselOrder.MARY => maryDisabled,
        _ => false,
    };

    /// <summary>
    /// Puts the ring at rest on a slot and fills in the texts. Init uses it for the first layout
    /// and Update at the end of a turn, when the snap overwrites whatever the tweens left.
    /// </summary>
    public void setSelectedHero(int slot)
    {
        // The finger was lifted during the turn, so the block is cleared before the check below.
        // With the finger still down, preventDrag stays set and OnScrollTouchUp re-enables the
        // scroll view instead.
        if (releaseWhenSettled)
        {
            releaseWhenSettled = false;
            preventDrag = false;
        }
        // The scroll view stays off while the screen has switched drags off.
        if (!preventDrag && !disableDrag && scrollView is not null) scrollView.enabled = true;
        selectedHero = lastHero = slot;
        // Three heroes go left of the middle and two go right. With slot 0 chosen, slots 3, 4 and
        // 5 take anchors 0 to 2, slot 0 takes anchor 3, and slots 1 and 2 take 4 and 5.
        for (int d = -3; d <= 2; d++) setHeroAnchor(HeroCarouselOrder.Wrap(slot, d), d + 3);

        superpowerDescription?.transform.GetChild(2).gameObject.SetActive(true);
        superpowerDisabledDescription?.SetActive(false);
        int heroId = HeroCarouselOrder.HeroAt(slot);
        if (heroNameText is not null) heroNameText.text = (Text(MISC, "hero." + heroId + ".name") ?? "").ToUpperInvariant();

        // A locked hero gets the unlock text and returns early, so no badge pops up and the
        // particles keep the alpha of 0 that MoveHero gave them.
        if (IsLocked(slot))
        {
            superpowerDescription?.transform.GetChild(2).gameObject.SetActive(false);
            superpowerDisabledDescription?.SetActive(true);
            int level = HeroCarouselOrder.UnlockLevelAt(slot);
            if (level > 0 && superpowerDisabledDescriptionText is not null)
                superpowerDisabledDescriptionText.text = LocaleManager.instance?.format(TABLE, "lockedsuperpower.title", level) ?? "";
            return;
        }

        var badge = iconRects[slot];
        var group = badge.gameObject.GetComponent<CanvasGroup>()!;
        group.DOKill();
        group.alpha = 0f;
        group.DOFade(1f, BADGE_FADE_TIME).SetEase(Ease.OutExpo);
        badge.DOKill();
        badge.localScale = Vector3.Zero;
        badge.DOScale(1f, anim_time).SetEase(Ease.OutExpo);
        if (superpowerNameText is not null) superpowerNameText.text = Text(MISC, "hero." + heroId + ".superpower.name") ?? "";
        if (superpowerDescriptionText is not null) superpowerDescriptionText.text = Text(MISC, "hero." + heroId + ".superpower.description") ?? "";
        // heroesData is indexed by slot, unlike the text keys, which use the hero id.
        if (superpowerImage is not null && slot < heroesData.Count) superpowerImage.sprite = heroesData[slot].superpowerIcon;
        SetParticleAlpha(1f);
    }

    /// <summary>
    /// Called as a turn starts, so the choice is stored before the animation ends, even for a
    /// locked hero. The callback runs whether or not anything was stored.
    /// </summary>
    public void SaveSelectedHero(int slot)
    {
        // Only a change is stored: every opening of the screen would otherwise rewrite the record.
        int hero = HeroCarouselOrder.HeroAt(slot);
        var pdm = PlayerDataManager.instance;
        if (pdm is not null && pdm.getCurrHero() != hero) pdm.setCurrHero(hero);
        disabledHeroCallback?.Invoke(IsLocked(slot));
    }

    /// <summary>
    /// Kills the tweens first so that none carries the hero off the anchor afterwards. Only x is
    /// set; the height stays.
    /// </summary>
    public void setHeroAnchor(int slot, int anchor)
    {
        var rt = heroRects[slot];
        rt.DOKill();
        rt.anchoredPosition = new Vector2(anchors[anchor].posX, rt.anchoredPosition.Y);
        float s = anchors[anchor].scale;
        rt.localScale = new Vector3(s, s, 1f);
    }

    public void rightButtonPressed()
    {
        if (state != state_idle) return;
        CommonSoundsManager.instance?.characterSelectionButtonPressed();
        // Off until setSelectedHero turns it back on, so that the ring cannot be dragged while its
        // heroes are tweened.
        if (scrollView is not null) scrollView.enabled = false;
        // The moves come before selectedHero changes, because MoveHero works out each hero's
        // present place from it. Pressing right slides the heroes left, which brings the next slot
        // to the middle.
        for (int s = 0; s < HeroCarouselOrder.HEROES_AMOUNT; s++) moveHeroLeft(s, anim_time);
        selectedHero = HeroCarouselOrder.Wrap(selectedHero, 1);
        stateTime = 0f;
        state = state_moving;
        SaveSelectedHero(selectedHero);
    }

    public void leftButtonPressed()
    {
        if (state != state_idle) return;
        CommonSoundsManager.instance?.characterSelectionButtonPressed();
        if (scrollView is not null) scrollView.enabled = false;
        for (int s = 0; s < HeroCarouselOrder.HEROES_AMOUNT; s++) moveHeroRight(s, anim_time);
        selectedHero = HeroCarouselOrder.Wrap(selectedHero, -1);
        stateTime = 0f;
        state = state_moving;
        SaveSelectedHero(selectedHero);
    }

    public void moveHeroLeft(int slot, float t) => MoveHero(slot, t, -1);

    public void moveHeroRight(int slot, float t) => MoveHero(slot, t, 1);

    private void MoveHero(int slot, float t, int step)
    {
        SetParticleAlpha(0f);
        var badge = iconRects[lastHero];
        var group = badge.gameObject.GetComponent<CanvasGroup>()!;
        group.DOKill();
        group.DOFade(0f, t);
        badge.DOKill();
        badge.DOScale(0.5f, 2f * t);
        // Present anchor index of the slot. With selectedHero 4, slot 5 gives 5 - 4 + 3 = 4, and a
        // step of -1 sends it to anchor 3, the middle.
        int k = HeroCarouselOrder.Wrap(slot - selectedHero + 3);
        // The hero at the edge holds its place and jumps to the other edge when the ring settles.
        int target = step < 0 ? (k == 0 ? 0 : k - 1) : (k == 5 ? 5 : k + 1);
        var rt = heroRects[slot];
        rt.DOKill();
        rt.DOAnchorPosX(anchors[target].posX, t).SetEase(Ease.OutSine);
        rt.DOScale(anchors[target].scale, t);
        current_timer = t;
    }

    protected override void Update()
    {
        if (state != state_moving) return;
        stateTime += world.Time.deltaTime;
        // The small allowance lets a sum of frame times that rounding leaves just short of
        // current_timer still end the turn.
        if (stateTime + 1e-5f < current_timer) return;
        state = state_idle;
        setSelectedHero(selectedHero);
    }

    // ---- dragging ----------------------------------------------------------------------------

    public void OnScrollTouchDown()
    {
        if (disableDrag) return;
        if (scrollView is not null && !scrollView.enabled) preventDrag = true;
    }

    public void OnScrollTouchUp()
    {
        if (disableDrag || !preventDrag) return;
        if (state == state_idle)
        {
            // preventDrag stays set until the delay runs out, so an end-drag event arriving before
            // then is still ignored. disableDrag is checked again because it may have changed in
            // the meantime.
            world.Scheduler.Delay(TOUCH_RELEASE_DELAY, () =>
            {
                if (scrollView is not null && !disableDrag) scrollView.enabled = true;
                preventDrag = false;
            }, this);
            return;
        }
        // Lifted before the ring settled: without this the next touch would be swallowed too.
        releaseWhenSettled = true;
    }

    public void OnBeginDrag()
    {
        if (disableDrag || preventDrag || isDragging || HeroesRect is null) return;
        SetParticleAlpha(0f);
        touchDown = HeroesRect.anchoredPosition;
        isDragging = true;
    }

    public void OnDrag()
    {
        if (disableDrag || !isDragging || HeroesRect is null) return;
        float x = HeroesRect.anchoredPosition.X;
        // The scale falls from 1 at the centre to 0.5 at a distance of 500 and stays there: at x =
        // 0 the distance is 250, giving 1 - 0.5 * 0.5 = 0.75.
        float s = 1f - 0.5f * MathF.Min(1f, MathF.Abs(x - CENTER_POINT) / DRAG_RANGE);
        heroRects[selectedHero].DOScale(s, anim_time);
        iconRects[selectedHero].DOScale(s, anim_time);
    }

    public void OnEndDrag()
    {
        // A drag whose begin was ignored has no start point to turn from.
        if (disableDrag || preventDrag || !isDragging || HeroesRect is null) return;
        if (scrollView is not null) scrollView.enabled = false;
        isDragging = false;
        float a = HeroesRect.anchoredPosition.X;
        float shift = a - touchDown.X;
        // Hands the drag offset from the ring to the heroes so that nothing jumps. A ring dragged
        // from -250 to -50 adds 200 to each hero, and putting the ring back at -250 then leaves
        // them in place on screen.
        foreach (var rt in heroRects)
        {
            rt.DOKill();
            rt.anchoredPosition += new Vector2(shift, 0f);
        }
        HeroesRect.anchoredPosition = new Vector2(CENTER_POINT, HeroesRect.anchoredPosition.Y);
        float p = MathF.Abs(a - CENTER_POINT) / DRAG_RANGE;
        // Compared with the centre, not with where the drag began; an end exactly on the centre
        // counts as left.
        bool right = a > CENTER_POINT;
        StartCoroutine(TurnAfterDrag(p, right));
    }

    /// <summary>
    /// Waits one frame, then turns the ring as the arrow methods do, but for a time that shrinks
    /// with the distance already dragged.
    /// </summary>
    private IEnumerator TurnAfterDrag(float p, bool right)
    {
        yield return null;
        // A longer drag leaves less to animate: p = 0.4 gives 0.6 * 0.35 + 0.05 = 0.26 seconds.
        // From p = 1 on only the 0.05 remains, so the duration never reaches zero.
        float t = (1f - MathF.Min(1f, p)) * anim_time + DRAG_MIN_TIME;
        CommonSoundsManager.instance?.characterSelectionButtonPressed();
        for (int s = 0; s < HeroCarouselOrder.HEROES_AMOUNT; s++)
        {
            if (right) moveHeroRight(s, t);
            else moveHeroLeft(s, t);
        }
        selectedHero = HeroCarouselOrder.Wrap(selectedHero, right ? -1 : 1);
        state = state_moving;
        stateTime = 0f;
        SaveSelectedHero(selectedHero);
    }

    private void SetParticleAlpha(float a)
    {
        if (particles is not null) particles.color = particleColor.WithAlpha(a);
    }

    private static string? Text(string table, string key) => LocaleManager.instance?.get(table, key);
}
