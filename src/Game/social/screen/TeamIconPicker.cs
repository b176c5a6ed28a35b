/*
 * Offers the team icons as a grid of buttons and reports the chosen index through buttonCallback.
 * Start opens the popup, then uses the first child of listParent as the template for the rest, so
 * that child must exist or no buttons are set up. OnButtonClicked passes the index on and fades
 * the popup out; closing fades it out without a call.
 */
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Social;

/// <summary>The popup that offers every team icon as a button; a choice closes it.</summary>
public sealed class TeamIconPicker : PopupTransitions
{
    public const float SCROLL_OFF_SECONDS = 0.2f;

    public Transform? listParent;
    public ScrollRect? scrollView;
    public Action<int>? buttonCallback;

    protected override void Start()
    {
        if (scrollView is not null)
        {
            // Off while the popup jumps in, so its first frames take no drag.
            scrollView.enabled = false;
            var view = scrollView;
            // The view may be destroyed before the delay ends, so it is tested again then.
            world.Scheduler.Delay(SCROLL_OFF_SECONDS, () => { if (view) view.enabled = true; }, this);
        }
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
        var sprites = TeamsManager.instance?.teamIconSprites ?? new List<Sprite>();
        if (listParent is null || listParent.childCount == 0) return;
        var template = listParent.GetChild(0).gameObject;
        SetUp(template, 0, sprites);
        // Button 0 is the template itself, so copies start at 1; five sprites make four copies.
        for (int n = 1; n < sprites.Count; n++) SetUp(Instantiate(template, listParent), n, sprites);
    }

    private void SetUp(GameObject button, int n, List<Sprite> sprites)
    {
        if (button.transform is RectTransform rt)
        {
            rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 1f);
            rt.anchoredPosition = TeamTemplates.PickerCell(n);
        }
        if (button.transform.childCount > 0 && button.transform.GetChild(0).gameObject.GetComponent<Image>() is { } picture && n < sprites.Count)
        {
            picture.sprite = sprites[n];
            picture.SetNativeSize();
        }
        var b = button.GetComponent<Button>();
        // Clears handlers first so that a button reports its own n alone, even if it was copied
        // from one already set up.
        b?.onClick.RemoveAllListeners();
        b?.onClick.AddListener(() => OnButtonClicked(n));
    }

    public void OnButtonClicked(int icon)
    {
        // Input is switched off before the callback, so a second tap during the fade cannot choose
        // again.
        if (canvasGroup is not null) canvasGroup.interactable = false;
        buttonCallback?.Invoke(icon);
        FadeOut();
    }

    public void OnCloseButtonClicked() => FadeOut();

    public void SetButtonCallback(Action<int>? callback) => buttonCallback = callback;
}
