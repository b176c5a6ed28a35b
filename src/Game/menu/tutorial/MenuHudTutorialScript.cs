using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's pointer tutorial: a dimming overlay with one pointer at a fixed spot for each kind
/// (the chests, the daily reward icon, the menu's and the pre-level screen's Play buttons).
/// </summary>
public sealed class MenuHudTutorialScript : BaseBehaviour
{
    public enum Type { StarsChest = 0, LevelChest = 1, PlayButton = 2, DailyReward = 3 }

    /// <summary>Under the pre-level screen's lifted Play button (15), so the button shows above the dimming.</summary>
    public const int PLAYSCREEN_SORTING_ORDER = 14;
    public const int PLAYSCREEN_POINTER_SORTING_ORDER = 16;

    public GameObject? pointer;
    public Action? finishedCallback;
    public Camera? cam;
    public int currentPointer;

    private CanvasGroup Root => UiFx.Group(gameObject);

    protected override void Start()
    {
        cam = Camera.MainOf(world);
        UiFx.RenderThroughMainCamera(gameObject);
    }

    public void SetFinishedCallback(Action? callback) => finishedCallback = callback;

    public void InitStarsChestTutorial() => Place(new Vector2(240, -300), new Vector2(200, -450), lean: -35f);

    public void InitLevelChestTutorial() => Place(new Vector2(-240, -300), new Vector2(-200, -450), lean: 35f);

    // Our reward icon heads the column on the left, so its spot is the mirror of the right-hand one.
    public void InitDailyRewardTutorial() => Place(new Vector2(-440, -550), new Vector2(-415, -650), lean: 0f);

    public void InitPlayButtonTutorial() => PlacePlay();

    public void InitPlayScreenButtonTutorial()
    {
        PlacePlay();
        // The level-start tie: the lifted Play (15) must draw above this overlay, the pointer above Play.
        if (GetComponent<Canvas>() is { } canvas) canvas.sortingOrder = PLAYSCREEN_SORTING_ORDER;
        if (pointer is not null && pointer.transform.childCount > 1)
        {
            var hand = pointer.transform.GetChild(1).gameObject;
            var c = hand.GetComponent<Canvas>() ?? hand.AddComponent<Canvas>();
            c.overrideSorting = true;
            c.sortingOrder = PLAYSCREEN_POINTER_SORTING_ORDER;
        }
    }

    private void PlacePlay()
    {
        var rt = PointerRect(1);
        if (rt is null) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        float y = 800f;
        if (ScreenAreaManager.instance is { } area && area.HasNotch()) y += area.GetBottomMargin();
        rt.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>The arrow at a spot below the top edge, less the notch; <paramref name="lean"/> turns it towards a chest beside it.</summary>
    private void Place(Vector2 tablet, Vector2 phone, float lean)
    {
        var rt = PointerRect(0);
        if (rt is null) return;
        var at = GameParams.TABLET_LAYOUT ? tablet : phone;
        if (ScreenAreaManager.instance is { } area && area.HasNotch()) at.Y -= area.GetTopMargin();
        rt.anchoredPosition = at;
        pointer!.transform.GetChild(0).localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean * MathF.PI / 180f);
    }

    /// <summary>Takes the pointer, shows child <paramref name="child"/> fading in and returns the pointer's rectangle.</summary>
    private RectTransform? PointerRect(int child)
    {
        pointer = transform.childCount > 1 ? transform.GetChild(1).gameObject : null;
        if (pointer is null || pointer.transform.childCount <= child) return null;
        var shown = pointer.transform.GetChild(child).gameObject;
        shown.SetActive(true);
        if (shown.GetComponent<Image>() is { } img)
        {
            img.color = img.color.WithAlpha(0f);
            img.DOFade(1f, 0.25f);
        }
        return (RectTransform)pointer.transform;
    }

    public void Init()
    {
        Root.alpha = 0f;
        FadeIn();
    }

    public void FadeIn()
    {
        Root.DOKill();
        Root.DOFade(1f, 0.5f);
        PointerImage()?.DOFade(1f, 0.3f);
    }

    public void FadeOut()
    {
        Root.DOKill();
        Root.DOFade(0f, 0.3f);
        PointerImage()?.DOFade(0f, 0.2f);
    }

    private Image? PointerImage()
        => pointer is not null && pointer.transform.childCount > 0 ? pointer.transform.GetChild(0).gameObject.GetComponent<Image>() : null;

    public void TutorialAction()
    {
        FadeOut();
        world.Scheduler.Delay(0.3f, () => finishedCallback?.Invoke(), this);
    }

    public void ButtonClicked() => TutorialAction();
}
