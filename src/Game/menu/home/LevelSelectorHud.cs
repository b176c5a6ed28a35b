using System.Collections;
using System.Numerics;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The home page's strip of level buttons: every level up to the larger of 200 and the player's
/// level, plus two. The item in the middle is focused; tapping another item brings it to the middle,
/// tapping the middle one plays it. After a won level the strip first shows the level just played
/// and glides to the new current level when the menu says so. Only the items near the middle are
/// switched on, so the strip costs a few items a frame however long it is.
/// </summary>
public sealed class LevelSelectorHud : MonoBehaviour
{
    public const string ITEM_TEMPLATE = "Menu Prefabs/Level Selector Item";
    public const string LOCK_SEQUENCE = "lock_seq";
    public const int MIN_ITEMS_LEVEL = 200;
    public const int EXTRA_ITEMS = 2;
    public const float TAP_CENTRE_TIME = 0.2f;
    public const float GLIDE_TIME = 0.4f;
    public const float RESCALE_TIME = 0.3f;
    public const float AFTER_WIN_LAST_SCALE = 1.25f;
    public const float AFTER_WIN_CURRENT_SCALE = 0.85f;
    public const int TUTORIAL_SORTING_ORDER = 15;

    /// <summary>Items on either side of the middle kept switched on (the screen shows about two and a half).</summary>
    public const int VISIBLE_SIDE_ITEMS = 4;

    public GameObject? container;
    public string selectorTemplate = ITEM_TEMPLATE;
    public Action<int>? buttonClickedCallback;
    public int leftPad = 436;
    public int currentCenteredItem;
    public float itemWidth = 220f;
    public Sprite? amandaUnlock, mikeUnlock, noahUnlock, maxUnlock, zuredUnlock;
    public GameObject? playButton;
    public int currentLevel;
    public RectTransform? contentRect;
    public RectTransform? lastLevelSelectorRect, currentLevelSelectorRect;
    public List<LevelSelectorItem> itemsList = new();
    public bool interactable = true;

    /// <summary>The strip's scroll view, canvas and hit tester (set in the template).</summary>
    public ScrollRect? scrollView;
    public Canvas? canvas;
    public GraphicRaycaster? raycaster;

    /// <summary>True once every item exists and the first centring ran.</summary>
    public bool built { get; private set; }

    private int shownFrom = -1, shownTo = -1;

    private static readonly (int level, int hero)[] heroMarkers =
    {
        (15, HeroCarouselOrder.MIKE_REF), (26, HeroCarouselOrder.NOAH_REF), (44, HeroCarouselOrder.ZURED_REF),
        (69, HeroCarouselOrder.AMANDA_REF), (98, HeroCarouselOrder.MAX_REF),
    };

    protected override void Start()
    {
        scrollView?.onValueChanged.AddListener(_ => OnScrollUpdated());
        StartCoroutine(BuildStrip());
    }

    public void SetButtonClickedCallback(Action<int>? callback) => buttonClickedCallback = callback;

    private IEnumerator BuildStrip()
    {
        contentRect = container!.transform as RectTransform;
        currentLevel = PlayerLevel.Current();
        var load = LevelLoadParams.Ensure();
        bool afterWin = load.nextLevel && load.earnedStars >= 1;
        int last = Math.Max(MIN_ITEMS_LEVEL, currentLevel) + EXTRA_ITEMS;
        var scores = LevelScoresManager.instance;
        for (int level = 1; level < currentLevel; level++)
            Add(level).InitPlayedLevel(level, scores?.GetStarsForLevel(level) ?? 0, OnButtonClicked, IsBattleLevel(level));

        // The level just played is shown enlarged and centred; a replay names an earlier level than the one before the current.
        int shownLevel = afterWin ? AfterWinLevel(load.lastPlayedLevel) : 0;
        if (shownLevel > 0)
        {
            lastLevelSelectorRect = (RectTransform)itemsList[shownLevel - 1].transform;
            lastLevelSelectorRect.localScale = new Vector3(AFTER_WIN_LAST_SCALE, AFTER_WIN_LAST_SCALE, 1f);
        }

        var current = Add(currentLevel);
        current.InitCurrentLevel(currentLevel, OnButtonClicked, IsBattleLevel(currentLevel));
        if (afterWin)
        {
            currentLevelSelectorRect = (RectTransform)current.transform;
            currentLevelSelectorRect.localScale = new Vector3(AFTER_WIN_CURRENT_SCALE, AFTER_WIN_CURRENT_SCALE, 1f);
        }
        playButton = current.gameObject;
        if (HasHeroUnlockForLevel(currentLevel)) current.SetHeroUnlock(GetSpriteForHeroUnlock(currentLevel));

        for (int level = currentLevel + 1; level <= last; level++)
        {
            var item = Add(level);
            item.InitNextLevel(level, IsBattleLevel(level));
            if (HasHeroUnlockForLevel(level)) item.SetHeroUnlock(GetSpriteForHeroUnlock(level));
        }
        contentRect!.sizeDelta = new Vector2(leftPad * 2 + itemsList.Count * itemWidth, contentRect.sizeDelta.Y);

        yield return new WaitForEndOfFrame();

        if (afterWin)
        {
            int centred = shownLevel > 0 ? shownLevel : Math.Max(1, load.lastPlayedLevel);
            currentCenteredItem = centred;
            ClampToItem(centred - 1, 0);
            SetInteractable(false);
        }
        else ClampToItem(currentLevel - 1, 0);
        // The scroll view reports a move only from its second frame on; a strip already in place reports none.
        OnScrollUpdated();
        built = true;
    }

    /// <summary>The passed level to show after a win: the level played when it lies before the current one, else the one before.</summary>
    private int AfterWinLevel(int lastPlayed)
    {
        if (lastPlayed >= 1 && lastPlayed < currentLevel) return lastPlayed;
        return currentLevel > 1 ? currentLevel - 1 : 0;
    }

    private LevelSelectorItem Add(int level)
    {
        var go = world.Templates.Instantiate(selectorTemplate, container!.transform, active: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(ItemX(level - 1), 0f);
        var item = go.GetComponent<LevelSelectorItem>()!;
        itemsList.Add(item);
        return item;
    }

    /// <summary>The item's x inside the content: from the left pad at a pitch of the item width.</summary>
    public float ItemX(int index) => leftPad + itemWidth * 0.5f + index * itemWidth;

    /// <summary>The content x that puts the item at <paramref name="index"/> in the middle.</summary>
    public float CentringTarget(int index) => itemWidth * 0.5f - ItemX(index) + leftPad;

    public void OnButtonClicked(int level)
    {
        if (level != currentCenteredItem)
        {
            ClampToItem(level - 1, TAP_CENTRE_TIME);
            return;
        }
        buttonClickedCallback?.Invoke(level);
    }

    public void OnScrollUpdated()
    {
        if (contentRect is null) return;
        int n = (int)Math.Round(-contentRect.anchoredPosition.X / itemWidth, MidpointRounding.ToEven) + 1;
        if (n != currentCenteredItem)
        {
            SetPlayButton(currentCenteredItem, n);
            currentCenteredItem = n;
        }
        Cull();
    }

    public void ClampToItem(int index, float duration)
    {
        if (contentRect is null || index < 0 || index >= itemsList.Count) return;
        float target = CentringTarget(index);
        if (duration > 0f)
        {
            LockHud(duration);
            contentRect.DOKill();
            contentRect.DOAnchorPosX(target, duration);
            return;
        }
        contentRect.anchoredPosition = new Vector2(target, contentRect.anchoredPosition.Y);
    }

    public void CenterToCurrentLevel()
    {
        if (currentLevelSelectorRect is not null) currentLevelSelectorRect.DOScale(1f, RESCALE_TIME);
        if (lastLevelSelectorRect is not null) lastLevelSelectorRect.DOScale(1f, RESCALE_TIME);
        if (contentRect is null) return;
        contentRect.DOKill();
        contentRect.DOAnchorPosX(CentringTarget(currentLevel - 1), GLIDE_TIME).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (interactable) SetInteractable(true);
        });
    }

    public void LockHud(float duration)
    {
        DOTween.Kill(LOCK_SEQUENCE);
        if (interactable) SetInteractable(false);
        DOTween.Sequence().SetId(LOCK_SEQUENCE).AppendInterval(duration).AppendCallback(() => SetInteractable(true));
    }

    public void SetInteractable(bool value)
    {
        interactable = value;
        if (raycaster is not null) raycaster.enabled = value;
    }

    public void PlayButtonTutorial(bool active)
    {
        if (scrollView is not null) scrollView.horizontal = !active;
        if (canvas is not null)
        {
            canvas.overrideSorting = active;
            canvas.sortingOrder = active ? TUTORIAL_SORTING_ORDER : 0;
        }
        if (playButton is null) return;
        var group = playButton.GetComponent<CanvasGroup>() ?? playButton.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = active;
        // The item takes touches itself while the locked menu has switched the strip's hit test off.
        var itemCanvas = playButton.GetComponent<Canvas>() ?? playButton.AddComponent<Canvas>();
        itemCanvas.overrideSorting = active;
        itemCanvas.sortingOrder = active ? TUTORIAL_SORTING_ORDER : 0;
        (playButton.GetComponent<GraphicRaycaster>() ?? playButton.AddComponent<GraphicRaycaster>()).enabled = active;
    }

    public bool HasHeroUnlockForLevel(int level)
    {
        foreach (var (l, hero) in heroMarkers)
            if (l == level) return !(PlayerDataManager.instance?.isHeroUnlocked(hero) ?? false);
        return false;
    }

    public Sprite? GetSpriteForHeroUnlock(int level) => level switch
    {
        15 => mikeUnlock,
        26 => noahUnlock,
        44 => zuredUnlock,
        69 => amandaUnlock,
        98 => maxUnlock,
        _ => null,
    };

    public bool IsBattleLevel(int level) => LevelLoadParams.IsBattleLevel(level);

    public void SetPlayButton(int last, int item)
    {
        if (last > 0 && last <= itemsList.Count) itemsList[last - 1].Focus(false);
        if (item > 0 && item <= itemsList.Count) itemsList[item - 1].Focus(true);
    }

    /// <summary>Switches on the items near the middle of the strip and off the rest.</summary>
    private void Cull()
    {
        if (contentRect is null || itemsList.Count == 0) return;
        int middle = (int)MathF.Round(-contentRect.anchoredPosition.X / itemWidth);
        int from = Math.Clamp(middle - VISIBLE_SIDE_ITEMS, 0, itemsList.Count - 1);
        int to = Math.Clamp(middle + VISIBLE_SIDE_ITEMS, 0, itemsList.Count - 1);
        if (from == shownFrom && to == shownTo) return;
        int lo = shownFrom < 0 ? from : Math.Min(from, shownFrom);
        int hi = shownTo < 0 ? to : Math.Max(to, shownTo);
        for (int i = lo; i <= hi; i++)
        {
            var go = itemsList[i].gameObject;
            bool on = i >= from && i <= to;
            if (go.activeSelf != on) go.SetActive(on);
        }
        shownFrom = from;
        shownTo = to;
    }
}
