/*
 * Assembles the intro's objects in code and hands each one to the FirstIntroScene controller,
 * which then decides when they appear. Build stacks four canvases (pictures, taps, fade, skip) and
 * creates the news presenter from its template, while Vignette makes one comic panel. The opening,
 * background, vignettes, hint and presenter are left inactive for the controller to switch on.
 * Positions and slot order here are relied on by the controller's slides and lookups, so change
 * both together.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>Builds the story intro scene: the opening, the vignettes, the presenter, the fades and the skip button.</summary>
public static class IntroSceneBuilder
{
    /// <summary>
    /// The orders stack the canvases: the fade covers the pictures and the tap hint, while the skip
    /// button lies above the fade and stays visible on black.
    /// </summary>
    public const int SCENE_ORDER = 10;
    public const int TAP_ORDER = 20;
    public const int FADE_ORDER = 40;
    public const int SKIP_ORDER = 41;

    public static void Build(Engine.Scenes.Scene s)
    {
        var w = World.Current;
        // Must come before the presenter is instantiated from its template path further down.
        StoryTemplates.Register(w.Templates);
        // Makes the dialogue manager when the intro is opened directly, with no earlier scene to
        // create it.
        GameDialogsManager.Ensure();
        SceneParts.MainCamera();

        var controller = new GameObject("Intro Scene").AddComponent<FirstIntroScene>();
        var canvas = UiBuilder.Canvas("Intro Canvas", SCENE_ORDER);

        var opening = UiBuilder.Stretch(canvas.transform, "Opening");
        UiBuilder.Picture(UiBuilder.Stretch(opening.transform, "City"), "ui/level_background");
        var logo = UiBuilder.Anchored(opening.transform, "Logo", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(800, 500));
        var logoFigure = logo.AddComponent<SkeletonGraphic>();
        logoFigure.unitSize = 120f;
        logoFigure.Initialize("logo");
        // Plays once, while Zudi's idle loops.
        logoFigure.AnimationState?.SetAnimation(0, "intro", false);
        // Between the logo and Zudi's hair at the top of his bob.
        var caption = UiBuilder.Box(opening.transform, "Caption", new Vector2(0, -210), new Vector2(900, 160));
        LevelPopupParts.Sliced(caption, "story/comic_caption");
        UiBuilder.Label(UiBuilder.Stretch(caption.transform, "Text"), UiBuilder.Text("popups", "intro.opening"), 52, UiBuilder.Ink);
        var zudi = UiBuilder.Anchored(opening.transform, "Zudi", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(300, 400));
        var zudiFigure = zudi.AddComponent<SkeletonGraphic>();
        zudiFigure.unitSize = 120f;
        zudiFigure.Initialize("heroes/zudi");
        zudiFigure.AnimationState?.SetAnimation(0, "idle", true);
        var zudiRt = UiBuilder.Rect(zudi);
        // Bobs between y 160 and 200, 1.2 s each way, without end.
        zudiRt.DOAnchorPosY(200, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        opening.SetActive(false);
        controller.openingFigure = opening;

        var backdrop = UiBuilder.Stretch(canvas.transform, "Vignettes Background");
        UiBuilder.Picture(backdrop, "story/vignette_backdrop");
        backdrop.SetActive(false);
        controller.background = backdrop;

        // Slot order must stay 2, 3, 4, 5, since the controller reads slot k - 2. The heights of
        // vignettes 4 and 5 (450 and -300) are repeated in its SlideIn calls, which set the
        // position anew.
        controller.vignettes[0] = Vignette(canvas.transform, "Vignette 2", new Vector2(0, 560), "story/comic_night", "villains/adam_ite", "laugh", "intro.vignette2");
        controller.vignettes[1] = Vignette(canvas.transform, "Vignette 3", new Vector2(0, -80), "story/comic_night", "villains/bad_bob", "angry", "intro.vignette3");
        controller.vignettes[2] = Vignette(canvas.transform, "Vignette 4", new Vector2(0, 450), "story/comic_rays", "heroes/zudi", "select", "intro.vignette4");
        controller.vignettes[3] = Vignette(canvas.transform, "Vignette 5", new Vector2(0, -300), "story/comic_rays", "heroes/zudi", "great_combo", "intro.vignette5");

        var tapCanvas = UiBuilder.Canvas("Tap Canvas", TAP_ORDER);
        var tap = UiBuilder.Stretch(tapCanvas.transform, "Tap Area");
        // Fully transparent, yet still a raycast target, so the whole screen takes taps without
        // showing anything.
        var tapImage = UiBuilder.Picture(tap, "core/white", new Color(1, 1, 1, 0));
        tapImage.raycastTarget = true;
        controller.tapArea = tap.AddComponent<Button>();
        controller.tapArea.targetGraphic = tapImage;
        controller.tapArea.onClick.AddListener(controller.OnTapAreaClicked);
        var hint = UiBuilder.Anchored(tapCanvas.transform, "Tap Hint", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(640, 90));
        LevelPopupParts.Sliced(hint, "story/comic_caption");
        UiBuilder.Label(UiBuilder.Stretch(hint.transform, "Text"), UiBuilder.Text("popups", "dialoguespopup.tap"), 38, UiBuilder.Ink);
        // The hint lies over the tap area, so it lets taps through to the button behind it.
        UiFx.Group(hint).blocksRaycasts = false;
        hint.SetActive(false);
        controller.tapHint = hint;

        // The presenter's own tap area and studio would swallow the intro's taps; the intro drives it.
        var presenter = w.Templates.Instantiate(StoryTemplates.NewsPresenterPath, null);
        presenter.transform.Find("Skip Area")?.gameObject.SetActive(false);
        // One skip button: the intro's own, which the presenter follows.
        presenter.transform.Find("Skip Button")?.gameObject.SetActive(false);
        if (presenter.GetComponent<NewsPresenter>() is { } anchor) anchor.skipButton = null;
        if (presenter.transform.Find("Studio")?.GetComponent<Image>() is { } studio) studio.raycastTarget = false;
        presenter.SetActive(false);
        // The controller activates it when the news begins and again after the vignettes.
        controller.newsPresenter = presenter.GetComponent<NewsPresenter>();

        var fade = UiBuilder.Canvas("Fade Canvas", FADE_ORDER);
        // The overlay fills the screen even when faded out, so it must not block the taps meant
        // for the canvas below.
        UiFx.Group(fade).blocksRaycasts = false;
        // Starts black, so the scene is covered until the opening's fade.
        controller.overlay = UiBuilder.Picture(UiBuilder.Stretch(fade.transform, "Overlay"), "core/white", Color.black);

        var skipCanvas = UiBuilder.Canvas("Skip Canvas", SKIP_ORDER);
        // The title slides out from under the button's left edge and back.
        var strip = UiBuilder.Anchored(skipCanvas.transform, "Skip Strip", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-200, -30), new Vector2(520, 110));
        strip.AddComponent<RectMask2D>();
        // At x 600 the 330 wide title lies wholly past the strip's right edge and is clipped away;
        // the controller slides it to -128 to show it.
        var title = UiBuilder.Anchored(strip.transform, "Skip Title", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(600, 0), new Vector2(330, 90));
        LevelPopupParts.Sliced(title, "story/comic_caption");
        UiBuilder.Label(UiBuilder.Stretch(title.transform, "Text"), UiBuilder.Text("popups", "intro.skip.title"), 34, UiBuilder.Ink);
        controller.skipTitle = UiBuilder.Rect(title);
        // Parked at 256, the 200 wide button begins 56 beyond the screen's right edge.
        var skip = UiBuilder.Anchored(skipCanvas.transform, "Skip Button", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(FirstIntroScene.SKIP_HIDDEN_X, -30), new Vector2(200, 110));
        StoryTemplates.StoryButton(skip, LevelPopupParts.BlueButton, UiBuilder.Text("popups", "intro.skip"), controller.OnSkipButtonClicked);
        controller.skipButton = UiBuilder.Rect(skip);

        controller.music = StoryTemplates.Sound(controller.transform, "Intro Music", "music/intro");
        // Loops because the intro's length depends on taps and skips; the controller fades the
        // music on exit.
        controller.music.loop = true;
    }

    /// <summary>
    /// Builds one hidden comic panel. Children are drawn in the order they are added, so the art
    /// lies behind the figure and the caption in front of both.
    /// </summary>
    private static GameObject Vignette(Transform parent, string name, Vector2 at, string art, string figure, string clip, string captionKey)
    {
        var panel = UiBuilder.Box(parent, name, at, new Vector2(960, 600));
        UiFx.Group(panel);
        LevelPopupParts.Sliced(panel, "story/comic_panel");
        // 920 by 560 inside the 960 by 600 panel leaves a 20 wide frame on every side.
        UiBuilder.Picture(UiBuilder.Box(panel.transform, "Art", Vector2.Zero, new Vector2(920, 560)), art);
        var fig = UiBuilder.Anchored(panel.transform, "Figure", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(300, 420));
        var sg = fig.AddComponent<SkeletonGraphic>();
        // Small enough that a clip's highest pose stays under the caption in the panel's top corner.
        sg.unitSize = 118f;
        sg.Initialize(figure);
        // A figure without this clip is left unanimated instead of being asked for it.
        if (sg.HasAnimation(clip)) sg.AnimationState?.SetAnimation(0, clip, true);
        var caption = UiBuilder.Anchored(panel.transform, "Caption", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30, -26), new Vector2(640, 96));
        LevelPopupParts.Sliced(caption, "story/comic_caption");
        UiBuilder.Label(UiBuilder.Stretch(caption.transform, "Text"), UiBuilder.Text("popups", captionKey), 36, UiBuilder.Ink);
        // Stays hidden until the controller reaches this vignette.
        panel.SetActive(false);
        return panel;
    }
}
