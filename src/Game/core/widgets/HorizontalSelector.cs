using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// A left/right carousel over the children of <see cref="listParent"/>: one item shown at a time,
/// stepping slides the shown item out and the next one in, wrapping at both ends.
/// </summary>
public sealed class HorizontalSelector : MonoBehaviour
{
    public const float SLIDE_TIME = 0.25f;

    public Transform? listParent;
    public List<RectTransform> items = new();
    public int currentItem;
    public float itemWidth;
    public Action? toLeftCallback;
    public Action? toRightCallback;

    protected override void Start() => Init();

    /// <summary>Collects the items and shows the current one.</summary>
    public void Init()
    {
        items.Clear();
        if (listParent is null) return;
        foreach (Transform child in listParent) items.Add((RectTransform)child);
        foreach (var item in items) item.gameObject.SetActive(false);
        if (items.Count == 0) return;
        currentItem = Math.Clamp(currentItem, 0, items.Count - 1);
        var shown = items[currentItem];
        itemWidth = shown.rect.width;
        shown.gameObject.SetActive(true);
        shown.anchoredPosition = Vector2.Zero;
    }

    public void OnLeftButtonClicked()
    {
        toLeftCallback?.Invoke();
        Step(-1);
    }

    public void OnRightButtonClicked()
    {
        toRightCallback?.Invoke();
        Step(+1);
    }

    /// <summary>The shown item leaves towards the side opposite the step; the next one comes from the other side.</summary>
    private void Step(int direction)
    {
        if (items.Count == 0) return;
        var leaving = items[currentItem];
        leaving.DOAnchorPosX(-direction * itemWidth, SLIDE_TIME).OnComplete(() => leaving.gameObject.SetActive(false));
        currentItem = (currentItem + direction + items.Count) % items.Count;
        var coming = items[currentItem];
        coming.DOKill();
        coming.gameObject.SetActive(true);
        coming.anchoredPosition = new Vector2(direction * itemWidth, coming.anchoredPosition.Y);
        coming.DOAnchorPosX(0, SLIDE_TIME);
    }

    public int GetSelectedIndex() => currentItem;

    /// <summary>The text of the shown item's label.</summary>
    public string? GetSelectedItem()
        => items.Count == 0 ? null : items[currentItem].GetComponentInChildren<Text>(includeInactive: true)?.text;

    /// <summary>Sets the item shown first; call before the selector builds itself.</summary>
    public void SetItem(int index) => currentItem = index;

    public void SetOnItemChangedListeners(Action left, Action right)
    {
        toLeftCallback = left;
        toRightCallback = right;
    }
}
