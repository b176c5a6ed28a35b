/*
 * Checks the news broadcast line by line: typing, taps through Skip, the skip button, and the
 * single report made at the end. Open supplies level 14's lines and starts the presenter with
 * Init; the intro's variant starts with InitVignetteNews, stops at a checkpoint and goes on with
 * ContinueVignetteNews. A tap completes a line still being typed, and otherwise moves to the next
 * line or, after the last, ends the broadcast. The end calls onFinishedCallback and logs one
 * animation_view event, whose skip value tells the button from a tap.
 */
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.Story;

/// <summary>The news broadcast: the typewriter, taps, the skip button and its one ending.</summary>
public class NewsPresenterTests
{
    /// <summary>
    /// Exactly 25 characters, a to y, so the last has index 24; the timings below depend on this
    /// length.
    /// </summary>
    private const string Line25 = "abcdefghijklmnopqrstuvwxy";

    private static (StoryRig rig, NewsPresenter news) Open(params (string, string)[] lines)
    {
        var rig = new StoryRig(new() { [GameDialogsManager.ResourcePath(14, 3)!] = StoryRig.Lines(lines) });
        var news = rig.Open(StoryTemplates.NewsPresenterPath).GetComponent<NewsPresenter>()!;
        rig.game.Frames(1);
        news.Init(14);
        return (rig, news);
    }

    [Fact]
    public void A_25_character_line_finishes_typing_after_about_1_1_seconds()
    {
        var (rig, news) = Open(("presenter_1", Line25));
        using var _ = rig;
        var label = news.textLabel!;
        rig.game.Seconds(0.5f);
        Assert.True(news.textAnimating);
        Assert.Equal(25, label.characterCount);
        // Halfway through the 1.1 s or so, about half of the 25 characters may show; the checks at
        // 1.05 s and 1.15 s then bracket the end of typing.
        Assert.InRange(label.maxVisibleCharacters, 10, 13);
        rig.game.Seconds(0.55f);
        Assert.True(news.textAnimating);
        rig.game.Seconds(0.1f);
        Assert.False(news.textAnimating);
        Assert.Equal(999, label.maxVisibleCharacters);
        Assert.Equal(1f, label.GetCharacterAlpha(24), 2);
    }

    [Fact]
    public void A_tap_while_typing_completes_the_line_a_second_tap_within_a_second_does_nothing_then_the_next_line_shows()
    {
        var (rig, news) = Open(("presenter_1", Line25), ("presenter_1", "second"));
        using var _ = rig;
        rig.game.Seconds(0.3f);
        news.Skip();
        Assert.False(news.textAnimating);
        Assert.Equal(Line25, news.textLabel!.text);
        // A line cut short by a tap gets 9999, one that finished typing by itself gets 999; both
        // are far above any length used here.
        Assert.Equal(9999, news.textLabel.maxVisibleCharacters);
        rig.game.Seconds(0.5f);
        news.Skip();
        Assert.Equal(Line25, news.textLabel.text);
        // Now 1.1 s after the tap that completed the line, so the hold of a second is over and
        // this one moves on.
        rig.game.Seconds(0.6f);
        news.Skip();
        Assert.Equal("second", news.textLabel.text);
    }

    [Fact]
    public void The_broadcast_ends_once_after_its_last_line_however_often_it_is_tapped_or_skipped()
    {
        var (rig, news) = Open(("presenter_2", "hi"), ("presenter_1", "bye"));
        using var _ = rig;
        int finished = 0;
        news.onFinishedCallback = () => finished++;
        Assert.True(news.guyAvatar!.gameObject.activeSelf);
        Assert.False(news.girlAvatar!.gameObject.activeSelf);
        // Half a second is enough to type "hi" or "bye", so each Skip after such a wait moves on
        // and doesn't just complete the line.
        rig.game.Seconds(0.5f);
        news.Skip();
        rig.game.Seconds(0.5f);
        news.Skip();
        news.Skip();
        rig.game.Press("News Presenter/Skip Button");
        Assert.Equal(1, finished);
        var e = Assert.Single(rig.Events("animation_view"));
        // The skip value stays "0" although the button was pressed as well: the tap had already
        // ended the broadcast, and later presses neither report again nor change the report.
        Assert.Equal(("level_14_news", "0"), (e["animation_id"], e["skip"]));
    }

    [Fact]
    public void The_skip_button_ends_the_broadcast_at_once_and_says_so()
    {
        var (rig, news) = Open(("presenter_1", Line25), ("presenter_1", "more"));
        using var _ = rig;
        int finished = 0;
        news.onFinishedCallback = () => finished++;
        rig.game.Seconds(1.1f);
        rig.game.Press("News Presenter/Skip Button");
        Assert.Equal(1, finished);
        Assert.Equal("1", Assert.Single(rig.Events("animation_view"))["skip"]);
    }

    /// <summary>
    /// A null face means the current one stays. The first face's name has a space where the id has
    /// an underscore, so ids can't simply be given a new prefix.
    /// </summary>
    [Theory]
    [InlineData("presenter_uncomfortable_laugh", "face_uncomfortable laugh")]
    [InlineData("presenter_sad", "face_sad")]
    [InlineData("presenter_serious", null)]
    [InlineData("presenter_nervous_laugh", null)]
    [InlineData("angry", null)]
    public void Expressions_map_to_the_figures_faces_and_those_without_one_keep_the_face_on_show(string expression, string? face)
        => Assert.Equal(face, new NewsPresenter().ConvertExpression(expression));

    [Fact]
    public void In_the_intro_the_checkpoint_takes_the_place_of_line_5_which_shows_after_the_broadcast_resumes()
    {
        var lines = Enumerable.Range(0, 7).Select(i => ("presenter_1", "line " + i)).ToArray();
        var rig = new StoryRig(new() { [GameDialogsManager.ResourcePath(1, 4)!] = StoryRig.Lines(lines) });
        using var _ = rig;
        var news = rig.Open(StoryTemplates.NewsPresenterPath).GetComponent<NewsPresenter>()!;
        int checkpoints = 0;
        news.InitVignetteNews(() => checkpoints++, 5);
        for (int i = 0; i < 5; i++)
        {
            rig.game.Until(() => !news.textAnimating, 5f, "line " + i);
            Assert.Equal("line " + i, news.textLabel!.text);
            news.Skip();
        }
        Assert.Equal(1, checkpoints);
        Assert.Equal("line 4", news.textLabel!.text);
        news.ContinueVignetteNews();
        Assert.Equal("line 5", news.textLabel.text);
        news.onFinishedCallback = () => { };
        rig.game.Until(() => !news.textAnimating, 5f);
        news.Skip();
        rig.game.Until(() => !news.textAnimating, 5f);
        news.Skip();
        // The intro reports itself as level 0, though its lines were read from the path for level
        // 1.
        Assert.Equal("level_0_news", Assert.Single(rig.Events("animation_view"))["animation_id"]);
    }
}
