/*
 * Builds the news broadcast's object tree in code and wires it to a NewsPresenter on the root.
 * Build fills the presenter's figure, label, sound and skip button fields, connects the tap area
 * and skip button to its handlers, and returns the root without starting anything. The caller
 * still has to choose a dialogue through Init or InitVignetteNews. Presenter makes the two
 * figures, both inactive, for the broadcast to pick from.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>"Dialogs/News Presenter": the studio, the two presenters behind the desk, the text box and the skip controls.</summary>
internal static class NewsTemplate
{
    public const float PRESENTER_UNIT = 130f;

    public static GameObject Build()
    {
        var root = UiBuilder.Canvas("News Presenter", StoryTemplates.SORTING_ORDER);
        var news = root.AddComponent<NewsPresenter>();

        UiBuilder.Picture(UiBuilder.Stretch(root.transform, "Studio"), "story/presenter/studio").raycastTarget = true;
        var bottom = new Vector2(0.5f, 0f);
        news.girlAvatar = Presenter(root.transform, "Girl Presenter", "story/presenter_1");
        news.guyAvatar = Presenter(root.transform, "Guy Presenter", "story/presenter_2");
        // The desk comes after the figures so it lies over them: it spans 700 to 1000 from the
        // bottom while they start at 900, so it covers their lowest 100 units.
        UiBuilder.Anchored(root.transform, "Desk", bottom, new Vector2(0.5f, 0f), new Vector2(0, 700), new Vector2(1000, 300))
            .AddComponent<Image>().sprite = UiBuilder.Art(root.world, "story/presenter/desk");

        var channel = UiBuilder.Anchored(root.transform, "Ticker", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(1080, 120));
        UiBuilder.Picture(channel, "story/presenter/ticker");
        UiBuilder.Label(UiBuilder.Anchored(channel.transform, "Live", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(280, 100)),
            UiBuilder.Text("popups", "news.live"), 52, UiBuilder.Ink);
        UiBuilder.Label(UiBuilder.Anchored(channel.transform, "Channel", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(320, 0), new Vector2(740, 100)),
            UiBuilder.Text("popups", "news.channel"), 50, Color.white, TextAnchor.MiddleLeft);

        var box = UiBuilder.Anchored(root.transform, "Text Box", bottom, new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(980, 420));
        LevelPopupParts.Sliced(box, "story/presenter/text_box");
        var labelGo = UiBuilder.Box(box.transform, "Text", Vector2.Zero, new Vector2(900, 360));
        // The typewriter paints its characters white, so the box is dark.
        var label = UiBuilder.Label(labelGo, "", 48, Color.white, TextAnchor.MiddleCenter);
        label.supportRichText = true;
        var entry = labelGo.AddComponent<LayoutElement>();
        // A starting width; NewsPresenter.Start replaces it with one taken from the canvas. The
        // typer finds this element on its own object, so both must stay on the label.
        entry.preferredWidth = 900;
        labelGo.AddComponent<RollingTextFade>();
        news.textLabel = label;

        var area = UiBuilder.Stretch(root.transform, "Skip Area");
        // Fully transparent: the picture is there to catch taps over the whole screen, not to be
        // seen.
        var areaImage = UiBuilder.Picture(area, "core/white", new Color(1, 1, 1, 0));
        areaImage.raycastTarget = true;
        var areaButton = area.AddComponent<Button>();
        areaButton.targetGraphic = areaImage;
        areaButton.onClick.AddListener(news.OnSkipAreaClicked);

        // Added after the full-screen tap area so that the area does not cover it. It spans 300 to
        // 400 below the top edge, just clear of the ticker, which ends at 280.
        var skip = UiBuilder.Anchored(root.transform, "Skip Button", new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-150, -350), new Vector2(230, 100));
        StoryTemplates.StoryButton(skip, LevelPopupParts.BlueButton, UiBuilder.Text("popups", "news.skip"), news.OnSkipButtonClicked);
        news.skipButton = skip;

        news.typingSfx = StoryTemplates.Sound(root.transform, "Typing Sound", "story/typing");
        // Loops because a line's length varies; the presenter stops it when typing ends.
        news.typingSfx.loop = true;
        news.music = StoryTemplates.Sound(root.transform, "News Music", "music/news");
        news.music.loop = true;
        return root;
    }

    private static SkeletonGraphic Presenter(Transform parent, string name, string figure)
    {
        var go = UiBuilder.Anchored(parent, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 900), new Vector2(500, 600));
        var sg = go.AddComponent<SkeletonGraphic>();
        sg.unitSize = PRESENTER_UNIT;
        sg.Initialize(figure);
        // NewsPresenter.Load activates the figure that the first line calls for.
        go.SetActive(false);
        return sg;
    }
}
