using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Story;

/// <summary>
/// A new player with the story on presses Skip at one moment of the intro's first 20 s, then goes on
/// as a player would (Skip while it shows, else a tap): every moment leads to a playable level 1.
/// </summary>
public class IntroSkipTests
{
    private const string Skip = "Skip Canvas/Skip Button";

    public static TheoryData<float> Moments()
    {
        var d = new TheoryData<float>();
        for (int k = 0; k <= 40; k++) d.Add(k * 0.5f);
        return d;
    }

    private static TestGame NewPlayer() => new(new TestGame.Setup { Seed = 3, Before = _ => GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = true });

    private static FirstIntroScene? Intro(TestGame g)
    {
        g.World.MakeCurrent();
        return g.Find("Intro Scene")?.GetComponent<FirstIntroScene>();
    }

    /// <summary>The skip button is in view (not slid out past the screen's right edge) and takes presses.</summary>
    private static bool SkipShown(TestGame g)
    {
        var b = g.Find(Skip);
        if (b is null || !b.activeInHierarchy || b.GetComponent<Engine.UI.Button>() is not { interactable: true }) return false;
        return ((RectTransform)b.transform).anchoredPosition.X < FirstIntroScene.SKIP_HIDDEN_X / 2 && g.PointOf(Skip).X < g.World.Screen.width;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_skip_at_any_moment_of_the_first_20_seconds_leads_to_a_playable_level_1(float moment)
    {
        using var g = NewPlayer();
        g.UntilScene(FirstIntroScene.SceneName, 40f);
        g.Until(() => Intro(g) is { } i && i.timer >= moment, moment + 5f, "the moment");
        // Where the button has slid out, the player waits for it to come back.
        g.UntilOnScreen(Skip, 10f);
        g.Press(Skip);

        for (int step = 0; step < 200 && g.World.Scenes.GetSceneByName(FirstIntroScene.SceneName) is not null; step++)
        {
            g.Seconds(0.5f);
            if (Intro(g) is not { } intro) continue;
            if (SkipShown(g)) g.Press(Skip);
            else if (intro.tapArea is { interactable: true }) g.Press("Tap Canvas/Tap Area");
        }
        Assert.Null(g.World.Scenes.GetSceneByName(FirstIntroScene.SceneName));
        g.UntilScene(GameScenes.GameScreen, 20f);
        g.Until(() => GameScript.instance is { levelStarted: true }, 20f, "level 1");
        Assert.Equal(1, GameScript.instance!.CURRENT_LEVEL);
        // Playable: the board takes a move.
        g.Script("autoplay 1");
    }

    [Fact]
    public void The_intro_shows_one_skip_the_skip_title_slides_in_and_the_tap_hint_shows_only_while_a_tap_goes_on()
    {
        using var g = NewPlayer();
        g.UntilScene(FirstIntroScene.SceneName, 40f);
        var intro = Intro(g)!;
        g.Until(() => intro.timer >= 2f, 5f, "two seconds");
        var title = (RectTransform)g.Find("Skip Canvas/Skip Strip/Skip Title")!.transform;
        Assert.Equal(-128f, title.anchoredPosition.X, 1);
        Assert.False(g.IsActive("Tap Canvas/Tap Hint"));

        g.Press(Skip);
        g.Until(() => intro.CURRENT_SCENE == 2, 5f, "the news");
        var news = intro.newsPresenter!;
        g.Until(() => !news.textAnimating && !news.skipLock && intro.tapArea!.interactable, 10f, "a line read");
        g.Seconds(1.5f);
        Assert.True(g.IsActive("Tap Canvas/Tap Hint"));
        Assert.Single(g.World.FindObjectsOfType<Engine.UI.Button>(false), b => b.gameObject.name == "Skip Button");
        g.Press("Tap Canvas/Tap Area");
        Assert.True(news.textAnimating);
        Assert.False(g.IsActive("Tap Canvas/Tap Hint"));
    }

    [Fact]
    public void A_player_who_quits_during_the_intro_starts_in_level_1_next_time()
    {
        using var g = NewPlayer();
        g.UntilScene(FirstIntroScene.SceneName, 40f);
        g.Seconds(3f);
        g.Restart();
        g.UntilScene(GameScenes.GameScreen, 40f);
        Assert.Null(g.World.Scenes.GetSceneByName(FirstIntroScene.SceneName));
    }
}

/// <summary>The intro opened directly (a developer's --scene) starts the services first, so it shows texts, not keys.</summary>
public class IntroOpenedDirectlyTests
{
    [Fact]
    public void Opened_before_the_start_up_it_comes_back_with_its_texts()
    {
        using var g = new TestGame(new TestGame.Setup { Seed = 3, Scene = FirstIntroScene.SceneName, Before = _ => GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = true });
        g.UntilScene(GameScenes.StartupScene, 5f);
        g.UntilScene(FirstIntroScene.SceneName, 40f);
        g.Until(() => g.TextAt("Skip Canvas/Skip Button/Label") is { } t && t != "intro.skip", 10f, "the skip label's text");
        Assert.Equal("Skip", g.TextAt("Skip Canvas/Skip Button/Label"), StringComparer.OrdinalIgnoreCase);
        Assert.NotEqual("intro.opening", g.TextAt("Intro Canvas/Opening/Caption/Text"));
    }
}
