/*
 * Plays levels in the full game to check where the story comes in: a chat before and after level
 * 3, the news after level 4, and neither with the story off. Game sets up a player at a given
 * level, and ToCompletePopup wins the level and presses Continue on the complete popup, which is
 * where closing story scenes branch off. The tests then wait for the next level's number to show
 * that the story gave control back.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Story;

/// <summary>The story around a level through the whole game, with the story switched on.</summary>
public class StoryLevelFlowTests
{
    private static TestGame Game(int level) => new(new TestGame.Setup
    {
        Seed = 3,
        Player = p => { p.currLevel = level; p.currHero = 1; },
        // The intro has been seen: these players are past it.
        Before = g =>
        {
            GameParams.GAME_INTRO_AND_DIALOGUES_ENABLED = true;
            // Without this mark the story switch could send the player to the intro first, and the
            // level under test would not open directly.
            g.Store.SetInt(FirstIntroScene.key_intro_seen, 1);
        },
    });

    private static void ToCompletePopup(TestGame game)
    {
        // Expects a level ready to be played, so callers first get past its opening chat or wait
        // for it to start.
        game.Script("autoplay");
        game.Until(() => game.IsActive("Level Complete Popup/Layout/Continue Button"), 30, "the complete popup");
        game.Seconds(2.5f);
        game.Press("Level Complete Popup/Layout/Continue Button");
    }

    [Fact]
    public void Level_3_opens_with_its_chat_then_the_intro_and_after_the_win_ends_with_its_chat_before_the_next_level()
    {
        using var game = Game(3);
        game.Until(() => game.IsActive("Dialog Popup/background"), 30, "the opening chat");
        // The chat must hold back the level intro, which comes up after Continue is pressed.
        Assert.False(game.IsActive("Level Screen/Game Intro"));
        var begin = game.Find("Dialog Popup")!.GetComponent<LevelDialogPopup>()!;
        Assert.Equal(LevelDialogPopup.BEGIN_LEVEL_DIALOG, begin.type);
        game.Seconds(1.2f);
        game.Press("Dialog Popup/Skip Button");
        game.Seconds(0.6f);
        game.Press("Dialog Popup/Continue Button");
        game.Until(() => game.IsActive("Level Screen/Game Intro"), 5, "the level intro");
        game.Seconds(1.2f);
        // The opening popup has to be gone by now; otherwise the lookup of the closing chat, under
        // the same name, could find the old one.
        Assert.Null(game.Find("Dialog Popup"));

        ToCompletePopup(game);
        game.Until(() => game.IsActive("Dialog Popup/background"), 5, "the closing chat");
        var end = game.Find("Dialog Popup")!.GetComponent<LevelDialogPopup>()!;
        Assert.Equal(LevelDialogPopup.END_LEVEL_DIALOG, end.type);
        game.Seconds(1.2f);
        game.Press("Dialog Popup/Skip Button");
        game.Seconds(0.6f);
        game.Press("Dialog Popup/Continue Button");
        var events = game.Analytics.Named("dialogue").Select(e => (string)e["dialogue_id"]!).ToList();
        // Compares the whole list, so a dialogue logged twice or out of order fails too.
        Assert.Equal(new[] { "level_3_begin_dialogue", "level_3_end_dialogue" }, events);
        game.Until(() => GameScript.instance is { CURRENT_LEVEL: 4 }, 30, "level 4");
    }

    [Fact]
    public void Level_4_ends_with_the_news_and_the_broadcast_leads_on()
    {
        using var game = Game(4);
        game.Until(() => GameScript.instance is { levelStarted: true }, 30, "level 4");
        Assert.Null(game.Find("Dialog Popup"));
        ToCompletePopup(game);
        game.Until(() => game.IsActive("News Presenter/Text Box/Text"), 5, "the news");
        var news = game.Find("News Presenter")!.GetComponent<NewsPresenter>()!;
        Assert.True(news.guyAvatar!.gameObject.activeSelf);
        game.Seconds(1.2f);
        game.Press("News Presenter/Skip Button");
        Assert.Equal("level_4_news", Assert.Single(game.Analytics.Named("animation_view"))["animation_id"]);
        game.Until(() => GameScript.instance is { CURRENT_LEVEL: 5 }, 30, "level 5");
    }

    [Fact]
    public void With_the_story_off_level_3_has_no_chat_and_the_win_goes_straight_on()
    {
        // Same seed, level and hero as Game(3) but with the story switch left alone, so a missing
        // chat is down to the switch.
        using var game = new TestGame(new TestGame.Setup { Seed = 3, Player = p => { p.currLevel = 3; p.currHero = 1; } });
        game.Until(() => game.IsActive("Level Screen/Game Intro"), 30, "the level intro");
        Assert.Null(game.Find("Dialog Popup"));
        ToCompletePopup(game);
        // A few frames give a closing chat the chance to open, so that its absence means
        // something.
        game.Frames(5);
        Assert.Null(game.Find("Dialog Popup"));
        game.Until(() => GameScript.instance is { CURRENT_LEVEL: 4 }, 30, "level 4");
    }
}
