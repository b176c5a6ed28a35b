/*
 * Runs a text popup from fade-in to dismissal. The locale names and the close flag must be set
 * before Init, which finds the parts by child position, hides the pointers, fills the label and
 * starts the fade. SetArrowPointer and SetPopupPosition then arrange it, in that order when the
 * left arrow is used. ButtonClicked and TutorialAction fade it out and run the finished callback
 * 0.3 s later.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Menu;

/// <summary>A menu tutorial's text popup ("<b>title</b> text") with the pointers shared with the level's tutorials.</summary>
public sealed class MenuTutorialScript : BaseBehaviour
{
    public bool popupCloseButton;
    public string localeFileName = "";
    public string localeTitleKey = "";
    public string localeTextKey = "";
    public GameObject? popup, button, labelsTable, pointer;
    public Action? finishedCallback;
    public Camera? cam;
    public int currentPointer = -1;

    private CanvasGroup Root => UiFx.Group(gameObject);

    /// <summary>The text the popup's label shows.</summary>
    public string shownText => labelsTable?.transform.childCount > 0 ? labelsTable.transform.GetChild(0).gameObject.GetComponent<Text>()?.text ?? "" : "";

    protected override void Start()
    {
        cam = Camera.MainOf(world);
        UiFx.RenderThroughMainCamera(gameObject);
    }

    public void SetFinishedCallback(Action? callback) => finishedCallback = callback;

    public void Init()
    {
        // The lookups depend on the template's child order: overlay, popup, pointer under the
        // root, and labels, button under the popup.
        popup = transform.GetChild(1).gameObject;
        labelsTable = popup.transform.GetChild(0).gameObject;
        button = popup.transform.GetChild(1).gameObject;
        pointer = transform.GetChild(2).gameObject;
        Root.alpha = 0f;
        UiFx.Group(popup).alpha = 0f;
        for (int i = 0; i < 4 && i < pointer.transform.childCount; i++) pointer.transform.GetChild(i).gameObject.SetActive(false);
        var title = LocaleManager.instance?.get(localeFileName, localeTitleKey);
        // A null text falls back to its key, while a null title is simply left out of the label.
        var text = LocaleManager.instance?.get(localeFileName, localeTextKey) ?? localeTextKey;
        BuildPopup(popupCloseButton, title, text);
    }

    public void BuildPopup(bool close, string? title, string text)
    {
        if (labelsTable?.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
            label.text = string.IsNullOrEmpty(title) ? text : "<b>" + title + "</b> " + text;
        // Only ever shows the button; a false flag leaves it as the template made it, which is
        // hidden.
        if (close) button?.SetActive(true);
        FadeIn();
    }

    public void FadeIn()
    {
        // Stops a running root fade, so an old and a new tween do not both drive the alpha.
        Root.DOKill();
        Root.DOFade(1f, 0.5f);
        if (popup is not null) UiFx.Group(popup).DOFade(1f, 0.5f);
    }

    public void FadeOut()
    {
        Root.DOKill();
        Root.DOFade(0f, 0.3f);
        if (popup is not null) UiFx.Group(popup).DOFade(0f, 0.5f);
    }

    public void TutorialAction()
    {
        FadeOut();
        // The delay equals the root's fade-out time. The callback is read when it ends, so one set
        // in the meantime is the one that runs.
        world.Scheduler.Delay(0.3f, () => finishedCallback?.Invoke(), this);
    }

    public void ButtonClicked() => TutorialAction();

    public void SetArrowPointer(int k)
    {
        // Stored even when no child matches, since SetPopupPosition reads it. A pointer shown
        // earlier stays shown.
        currentPointer = k;
        if (pointer is not null && k >= 0 && k < pointer.transform.childCount) pointer.transform.GetChild(k).gameObject.SetActive(true);
    }

    public void SetHandPointer() => SetArrowPointer(TutorialScript.HAND_POINTER);

    /// <summary>Places the popup by a world height: at the centre, or above or below the point with its own half height as the gap.</summary>
    public void SetPopupPosition(float y, TutorialStep.PopupPosition position)
    {
        if (popup is null) return;
        var rt = (RectTransform)popup.transform;
        if (position == TutorialStep.PopupPosition.Center)
        {
            rt.anchoredPosition = Vector2.Zero;
            return;
        }
        // Covers a call made before Start has set the camera.
        cam ??= Camera.MainOf(world);
        if (cam is null) return;
        float h = rt.rect.height;
        float f = GetComponent<Canvas>()?.scaleFactor ?? 1f;
        var world3 = new Vector3(0, position == TutorialStep.PopupPosition.Top ? y + 1.5f : y - 1.5f, 1);
        var s = cam.WorldToScreenPoint(world3);
        // Pixels from the screen centre, divided by the canvas scale, give canvas units: at screen
        // height 1600, scale 2 and s.Y 1200, p.Y is (1200 - 800) / 2 = 200.
        var p = new Vector2((s.X - world.Screen.width * 0.5f) / f, (s.Y - world.Screen.height * 0.5f) / f);
        // With h 300, Top adds 150, and below subtracts 150, or 350 when the left arrow is
        // current. That pointer must therefore be set before this call.
        float offset = position == TutorialStep.PopupPosition.Top ? h * 0.5f
            : currentPointer == TutorialScript.ARROW_LEFT ? -(h * 0.5f + 200f) : -h * 0.5f;
        rt.anchoredPosition = new Vector2(p.X, p.Y + offset);
    }
}
