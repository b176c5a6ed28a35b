using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The hero carousel of the retry popups: one item per carousel slot (the shared carousel order),
/// the chosen one in the middle at full size, its neighbours at ±400 and smaller. The selector's
/// arrows and a sideways drag of the strip move it one hero at a time; while a locked hero is in
/// the middle its avatar is greyed and Retry cannot be pressed. It sits on the strip's scroll view
/// and takes the strip's touches and drags.
/// </summary>
public sealed class HeroCarousel : BaseBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float CURRENT_ITEM_SCALE = 1.0f;
    public const float OTHER_ITEM_SCALE = 0.8f;
    public const float NEIGHBOUR_X = 400f;
    public const float OUTSIDE_X = 800f;
    public const float SLIDE_TIME = 0.3f;
    public const float BACKGROUND_FADE_TIME = 0.2f;
    public const float SETTLE_TIME = 0.3f;
    public const string AvatarName = "Avatar";
    public const string ActiveBackgroundName = "active background";
    public const string LockName = "Lock";

    public static readonly Color LockedAvatar = new(120 / 255f, 120 / 255f, 120 / 255f, 1f);

    public HorizontalSelector? horizontalSelector;
    public Transform? heroScroll;
    public Button? button;
    public ScrollRect? scrollView;
    public RectTransform? heroesRect;
    public readonly List<RectTransform> items = new();
    public int currentItem;
    public bool disableDrag;
    public bool isDragging;
    public bool preventDrag;
    public Vector3 touchDown;

    /// <summary>The hero of the item in the middle.</summary>
    public int currentHero => HeroCarouselOrder.HeroAt(Math.Clamp(currentItem, 0, HeroCarouselOrder.Count - 1));

    public static bool Unlocked(int heroId) => PlayerDataManager.instance?.isHeroUnlocked(heroId) ?? false;

    public bool currentUnlocked => Unlocked(currentHero);

    private int Count => items.Count;

    private int Wrap(int i) => Count == 0 ? 0 : ((i % Count) + Count) % Count;

    /// <summary>Items collected and placed around the current hero (the popup calls it when it starts).</summary>
    public void Setup()
    {
        items.Clear();
        if (heroScroll is not null)
            foreach (Transform child in heroScroll)
            {
                items.Add((RectTransform)child);
                child.gameObject.SetActive(false);
            }
        if (Count == 0) return;
        var pdm = PlayerDataManager.instance;
        int slot = pdm is null ? -1 : HeroCarouselOrder.SlotOf(pdm.getCurrHero());
        if (slot >= 0 && slot < Count) currentItem = slot;
        currentItem = Wrap(currentItem);
        for (int i = 0; i < Count && i < HeroCarouselOrder.Count; i++)
        {
            bool open = Unlocked(HeroCarouselOrder.HeroAt(i));
            if (!open && Avatar(items[i]) is { } avatar) avatar.color = LockedAvatar;
            items[i].Find(LockName)?.gameObject.SetActive(!open);
            SetBackground(items[i], 0f);
        }
        Place(items[currentItem], 0f, CURRENT_ITEM_SCALE);
        SetBackground(items[currentItem], currentUnlocked ? 1f : 0f);
        Place(items[Wrap(currentItem - 1)], -NEIGHBOUR_X, OTHER_ITEM_SCALE);
        Place(items[Wrap(currentItem + 1)], NEIGHBOUR_X, OTHER_ITEM_SCALE);
        if (button is not null) button.interactable = currentUnlocked;
    }

    /// <summary>The selector shows the current hero and its moves drive the carousel.</summary>
    public void ConnectSelector()
    {
        if (horizontalSelector is null) return;
        horizontalSelector.currentItem = currentItem;
        horizontalSelector.Init();
        horizontalSelector.SetOnItemChangedListeners(MoveLeft, MoveRight);
    }

    private static void Place(RectTransform item, float x, float scale)
    {
        item.gameObject.SetActive(true);
        item.anchoredPosition = new Vector2(x, 0f);
        item.localScale = new Vector3(scale, scale, 1f);
    }

    private static Image? Avatar(RectTransform item) => item.Find(AvatarName)?.gameObject.GetComponent<Image>();

    private static Image? Background(RectTransform item) => item.Find(ActiveBackgroundName)?.gameObject.GetComponent<Image>();

    private static void SetBackground(RectTransform item, float alpha)
    {
        if (Background(item) is { } bg) bg.color = bg.color.WithAlpha(alpha);
    }

    private static void FadeBackground(RectTransform item, float alpha)
    {
        if (Background(item) is not { } bg) return;
        bg.DOKill();
        bg.DOFade(alpha, BACKGROUND_FADE_TIME);
    }

    /// <summary>To the hero on the left (the selector's left listener).</summary>
    public void MoveLeft() => Move(-1);

    /// <summary>To the hero on the right (the selector's right listener).</summary>
    public void MoveRight() => Move(+1);

    /// <summary>
    /// One step: the item on the far side leaves, the middle one becomes a neighbour, the new
    /// middle one grows, and a new neighbour enters from outside on the side moved to.
    /// </summary>
    private void Move(int direction)
    {
        if (Count == 0) return;
        if (button is not null) button.interactable = true;
        int c = currentItem;
        var leaving = items[Wrap(c - direction)];
        var old = items[c];
        currentItem = Wrap(c + direction);
        var now = items[currentItem];
        var entering = items[Wrap(currentItem + direction)];
        bool open = currentUnlocked;
        if (!open && button is not null) button.interactable = false;

        // A step given to an item replaces that item's earlier step still running.
        leaving.DOKill();
        leaving.DOAnchorPosX(-direction * OUTSIDE_X, SLIDE_TIME).OnComplete(() =>
        {
            if (!IsShown(leaving)) leaving.gameObject.SetActive(false);
        });

        old.DOKill();
        old.DOAnchorPosX(-direction * NEIGHBOUR_X, SLIDE_TIME);
        old.DOScale(OTHER_ITEM_SCALE, SLIDE_TIME);
        FadeBackground(old, 0f);

        now.DOKill();
        now.gameObject.SetActive(true);
        now.DOAnchorPosX(0f, SLIDE_TIME);
        now.DOScale(CURRENT_ITEM_SCALE, SLIDE_TIME);
        if (open) FadeBackground(now, 1f);

        entering.DOKill();
        entering.gameObject.SetActive(true);
        entering.anchoredPosition = new Vector2(direction * OUTSIDE_X, 0f);
        entering.DOAnchorPosX(direction * NEIGHBOUR_X, SLIDE_TIME);
        entering.DOScale(OTHER_ITEM_SCALE, SLIDE_TIME);
    }

    /// <summary>The item is the middle one or one of its neighbours now.</summary>
    private bool IsShown(RectTransform item)
    {
        int i = items.IndexOf(item);
        return i == currentItem || i == Wrap(currentItem - 1) || i == Wrap(currentItem + 1);
    }

    // ---- the strip's touches and drags -------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (disableDrag || preventDrag || isDragging || Count == 0) return;
        var now = items[currentItem];
        now.DOScale(OTHER_ITEM_SCALE, SLIDE_TIME);
        FadeBackground(now, 0f);
        if (heroesRect is not null) touchDown = new Vector3(heroesRect.anchoredPosition, 0f);
        isDragging = true;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (disableDrag || preventDrag || Count == 0) return;
        if (scrollView is not null) scrollView.enabled = false;
        isDragging = false;
        float stripX = heroesRect?.anchoredPosition.X ?? 0f;
        float d = stripX - touchDown.X;
        foreach (var i in new[] { Wrap(currentItem - 1), Wrap(currentItem + 1), currentItem })
        {
            var item = items[i];
            item.anchoredPosition = new Vector2(item.anchoredPosition.X + d, item.anchoredPosition.Y);
        }
        if (heroesRect is not null) heroesRect.anchoredPosition = new Vector2(0f, heroesRect.anchoredPosition.Y);
        if (horizontalSelector is null)
        {
            Move(stripX > 0f ? -1 : +1);
            return;
        }
        if (stripX > 0f) horizontalSelector.OnLeftButtonClicked();
        else horizontalSelector.OnRightButtonClicked();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (disableDrag) return;
        if (scrollView is not null && !scrollView.enabled) preventDrag = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (disableDrag || preventDrag) return;
        world.Scheduler.Delay(SETTLE_TIME, () =>
        {
            if (scrollView is not null) scrollView.enabled = true;
            preventDrag = false;
        }, this);
    }
}
