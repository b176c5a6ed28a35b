/*
 * Activates and deactivates the children of a scroll view by their distance from the view. Init
 * finds the scroll view, subscribes OnScroll, collects the items and runs a first pass; that pass
 * has DisableGridComponents measure the margins and switch the layout off. Every later scroll
 * event only compares positions. Init has to run when the items exist, so it is started a frame
 * late, either by Start or, with InitByUser set, by an owner such as PlayersTab.
 */
using System.Collections;
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>
/// Keeps only the items of a scroll view near its visible area active, so a long list draws a few
/// cards. The content's layout is switched off after one measurement, so deactivating items never
/// makes the list lay itself out again while scrolling.
/// </summary>
public sealed class ScrollViewOcclusion : BaseBehaviour
{
    public bool InitByUser;
    public bool OnlyVisiblePanel;

    private ScrollRect? scrollRect;
    private RectTransform? viewRect;
    private ContentSizeFitter? sizeFitter;
    private VerticalLayoutGroup? verticalLayout;
    private HorizontalLayoutGroup? horizontalLayout;
    private bool _isVertical, _isHorizontal;
    /// <summary>
    /// Largest distance from the view's pivot, per axis, at which an item stays active.
    /// </summary>
    public float _disableMarginX, _disableMarginY;
    public bool hasDisabledGridComponents;
    public List<RectTransform> items = new();

    protected override void Start()
    {
        if (!InitByUser) StartCoroutine(InitNextFrame());
    }

    protected override void OnEnable()
    {
        // Does nothing before Init, as scrollRect is still null; afterwards it brings the items up
        // to date with the current scroll position.
        if (scrollRect?.content is { } c) OnScroll(c.anchoredPosition);
    }

    public IEnumerator InitNextFrame()
    {
        yield return null;
        Init();
    }

    public void Init()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (scrollRect is null)
        {
            world.Log.Error($"ScrollViewOcclusion: no scroll view on '{name}'");
            return;
        }
        viewRect = (RectTransform)scrollRect.transform;
        // Removing first keeps a single subscription when Init runs again, as it does after
        // ContentChangedListener.
        scrollRect.onValueChanged.RemoveListener(OnScroll);
        scrollRect.onValueChanged.AddListener(OnScroll);
        _isHorizontal = scrollRect.horizontal;
        _isVertical = scrollRect.vertical;
        CollectItems();
        var content = scrollRect.content;
        verticalLayout = content?.GetComponent<VerticalLayoutGroup>();
        horizontalLayout = content?.GetComponent<HorizontalLayoutGroup>();
        sizeFitter = content?.GetComponent<ContentSizeFitter>();
        OnScroll(content?.anchoredPosition ?? Vector2.Zero);
    }

    /// <summary>
    /// Takes direct children only, including inactive ones, so items hidden by an earlier pass are
    /// found again.
    /// </summary>
    private void CollectItems()
    {
        items.Clear();
        if (scrollRect?.content is not { } content) return;
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i) is RectTransform rt) items.Add(rt);
    }

    public void DisableGridComponents()
    {
        // Without items there is nothing to measure, so after one more try the flag stays false
        // and the next OnScroll attempts it again.
        if (items.Count == 0)
        {
            world.Log.Warning("ScrollViewOcclusion: NO ITEMS FOUND");
            CollectItems();
            if (items.Count == 0)
            {
                world.Log.Warning("ScrollViewOcclusion: NO ITEMS FOUND AGAIN");
                return;
            }
        }
        var view = viewRect!;
        // The first item's size stands for all of them. With items 200 high and a view 1000 high
        // with pivot 0.5, the margin is 200 + 500 = 700: the view's edge lies at 500, and items
        // stay active up to one item height beyond it.
        if (_isVertical) _disableMarginY = items[0].sizeDelta.Y + (OnlyVisiblePanel ? 0 : view.rect.height * view.pivot.Y);
        if (_isHorizontal) _disableMarginX = items[0].sizeDelta.X + (OnlyVisiblePanel ? 0 : view.rect.width * view.pivot.X);
        // Must precede any deactivation, since an active layout group would close the gaps left by
        // hidden items and move the rest.
        SetLayout(false);
        hasDisabledGridComponents = true;
    }

    private void SetLayout(bool on)
    {
        if (sizeFitter is not null) sizeFitter.enabled = on;
        if (verticalLayout is not null) verticalLayout.enabled = on;
        if (horizontalLayout is not null) horizontalLayout.enabled = on;
    }

    public void OnScroll(Vector2 position)
    {
        if (scrollRect is null) return;
        if (!hasDisabledGridComponents) DisableGridComponents();
        if (!hasDisabledGridComponents) return;
        var view = scrollRect.transform;
        foreach (var item in items)
        {
            if (item is null) continue;
            // Measures the item in the view's own space, so the scroll offset is already included
            // and the position argument isn't needed.
            var p = view.InverseTransformPoint(item.position);
            bool inY = -_disableMarginY <= p.Y && p.Y <= _disableMarginY;
            // One axis decides when the view scrolls one way only; with both enabled, an item must
            // be within both margins.
            if (_isVertical && !_isHorizontal) item.gameObject.SetActive(inY);
            else if (_isHorizontal && !_isVertical) item.gameObject.SetActive(-_disableMarginX < p.X && p.X < _disableMarginX);
            else if (_isVertical && _isHorizontal) item.gameObject.SetActive(inY && -_disableMarginX <= p.X && p.X <= _disableMarginX);
        }
    }

    /// <summary>Starts over after the content changed: layout back on, items collected again next frame.</summary>
    public void ContentChangedListener()
    {
        items.Clear();
        SetLayout(true);
        // Makes the next OnScroll measure the new items and switch the layout off again.
        hasDisabledGridComponents = false;
        StartCoroutine(InitNextFrame());
    }
}
