using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// What the hero and villain galleries share: a vertical list of banners under <see cref="view"/>
/// that slide in from one side each time the gallery comes into view, banners locked greyed with the
/// level that opens them, and a description popup on a tap of an open banner.
/// </summary>
public abstract class CharacterGallery : TabView
{
    public const string TABLE = "characters_tab";
    public const float SLIDE_TIME = 0.3f;
    public const float SLIDE_STAGGER = 0.07f;

    public TabbedContainer? parentTabbedContainer;
    public Color lockedColor = new(0.79f, 0.79f, 0.79f, 1f);
    public RectTransform? view;
    public ScrollRectNested? _scrollView;
    public List<RectTransform> _transforms = new();
    public Action<bool>? popupCallback;

    /// <summary>The banners' names under "List", in list order.</summary>
    protected abstract string[] Banners { get; }

    /// <summary>The character id each banner opens, in list order.</summary>
    protected abstract int[] Ids { get; }

    protected abstract float SlideFrom { get; }

    protected abstract string PopupTemplate { get; }

    protected abstract void LockBanners();

    public void SetPopupCallback(Action<bool>? callback) => popupCallback = callback;

    public override void Init()
    {
        parentTabbedContainer?.AddListener(0, focused =>
        {
            if (focused) ListEnterAnimation();
        });
        _transforms.Clear();
        foreach (var name in Banners)
            if (Banner(name) is { } b) _transforms.Add(b);
        LockBanners();
        for (int i = 0; i < _transforms.Count; i++)
        {
            int id = Ids[i];
            var button = _transforms[i].Find("button")?.gameObject.GetComponent<Button>();
            button?.onClick.AddListener(() => BannerClicked(id));
        }
        if (GameParams.TABLET_LAYOUT) TabletLayout();
        _scrollView = gameObject.GetComponentInChildren<ScrollRectNested>(true);
        if (_scrollView is not null)
        {
            _scrollView.StopMovement();
            if (_scrollView.content is not null) _scrollView.content.anchoredPosition = Vector2.Zero;
        }
        SlideIn();
    }

    protected virtual void TabletLayout()
    {
        if (view is null) return;
        view.offsetMin = new Vector2(view.offsetMin.X, -230);
        view.offsetMax = new Vector2(view.offsetMax.X, 220);
        view.sizeDelta = new Vector2(1543, view.sizeDelta.Y);
        view.localScale = new Vector3(0.7f, 0.7f, 1f);
    }

    /// <summary>The "Container" of a banner: what slides, locks and takes the tap.</summary>
    public RectTransform? Banner(string name) => view?.Find("List/" + name + "/Container") as RectTransform;

    public void ListEnterAnimation()
    {
        if (_scrollView is null) return;
        _scrollView.StopMovement();
        if (_scrollView.content is not null) _scrollView.content.anchoredPosition = Vector2.Zero;
        foreach (var t in _transforms) t.gameObject.SetActive(true);
        SlideIn();
    }

    private void SlideIn()
    {
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            t.DOKill();
            t.anchoredPosition = new Vector2(SlideFrom, 0);
            t.DOAnchorPosX(0f, SLIDE_TIME).SetDelay(SLIDE_STAGGER * i);
        }
    }

    /// <summary>Greys a banner, names the level that opens it and takes away its tap.</summary>
    protected void LockBanner(RectTransform banner, string lockedKey, int level)
    {
        banner.Find("bg")?.gameObject.SetActive(false);
        banner.Find("locked_bg")?.gameObject.SetActive(true);
        banner.Find("icon")?.gameObject.SetActive(false);
        banner.Find("button")?.gameObject.SetActive(false);
        var description = banner.Find("description")?.gameObject;
        if (description is not null)
        {
            if (description.GetComponent<LocaleAttachment>() is { } attachment) attachment.enabled = false;
            if (description.GetComponent<Text>() is { } text)
            {
                text.text = LocaleManager.instance?.format(TABLE, lockedKey, level) ?? "";
                text.color = lockedColor;
            }
        }
        if (banner.Find("name")?.gameObject.GetComponent<Text>() is { } name) name.color = lockedColor;
    }

    protected void BannerClicked(int id)
    {
        popupCallback?.Invoke(true);
        var go = world.Templates.Instantiate(PopupTemplate);
        go.SetActive(false);
        var popup = go.GetComponent<PopupTransitions>()!;
        InitPopup(popup, id);
        popup.fadeOutCallback = () =>
        {
            go.SetActive(false);
            DestroyImmediate(go);
            popupCallback?.Invoke(false);
        };
        go.SetActive(true);
    }

    protected abstract void InitPopup(PopupTransitions popup, int id);
}
