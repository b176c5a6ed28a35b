/*
 * Checks the chat popup of a level: how taps bring in bubbles, how Skip shows the rest at once,
 * and how Continue hands control back. Open feeds the popup its lines through the resource path it
 * reads for level 8, then the tests press its background and buttons at set times.
 * CURRENT_CHAT_BUBBLE counts the bubbles entered, _dialogChats holds the bubbles made from the
 * lines and dialogsInScene those on show. Type 1 is a dialogue before a level and type 2 one after
 * it, and they differ in when Continue calls back.
 */
using Caprivolt.Engine;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game.Tests.Story;

/// <summary>The level chat: bubbles by taps, the skip restack, Continue by kind.</summary>
public class LevelDialogPopupTests
{
    private const string Root = "Dialog Popup";

    private static readonly (string, string)[] Five =
    {
        ("hero.1", "one"), ("villain.0", "two"), ("hero.1", "three"), ("villain.0", "four"), ("hero.1", "five"),
    };

    private static (StoryRig rig, LevelDialogPopup popup) Open(int type, params (string, string)[] lines)
    {
        // Level and type here must match those given to SetLevelDialog below, or the popup would
        // look for its lines under another path.
        var path = GameDialogsManager.ResourcePath(8, type)!;
        var rig = new StoryRig(new() { [path] = StoryRig.Lines(lines) });
        var go = rig.Open(StoryTemplates.DialogPopupPath);
        var popup = go.GetComponent<LevelDialogPopup>()!;
        popup.SetLevelDialog(8, type);
        rig.game.Frames(1);
        return (rig, popup);
    }

    private static void Tap(StoryRig rig) => rig.game.Press(Root + "/background");

    private static float Y(GameObject bubble) => ((RectTransform)bubble.transform).anchoredPosition.Y;

    [Fact]
    public void Taps_in_the_first_second_are_ignored_then_a_tap_enters_the_next_bubble_and_one_soon_after_is_dropped()
    {
        var (rig, popup) = Open(2, Five);
        using var _ = rig;
        rig.game.Seconds(0.6f);
        Assert.Equal(1, popup.CURRENT_CHAT_BUBBLE);
        // This tap comes 0.6 s in and is ignored; the next, at 1.2 s, is past the first second and
        // counts.
        Tap(rig);
        Assert.Equal(1, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(0.6f);
        Tap(rig);
        Assert.Equal(2, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(0.2f);
        // Only 0.2 s after the tap that counted, so it is dropped; 0.5 s later the popup listens
        // again.
        Tap(rig);
        Assert.Equal(2, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(0.5f);
        Tap(rig);
        Assert.Equal(3, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(0.5f);
        // A new bubble enters at 0 and lifts the earlier ones by 265, so after three the first
        // stands at 530.
        Assert.Equal(new[] { 2 * 265f, 265f, 0f }, popup.dialogsInScene.Select(b => b.anchoredPosition.Y));
        Assert.Equal(0f, popup.dialogsInScene[^1].anchoredPosition.X);
    }

    [Fact]
    public void After_the_last_bubble_taps_do_nothing_the_skip_button_leaves_and_continue_arrives_a_second_later()
    {
        var (rig, popup) = Open(2, ("hero.1", "a"), ("villain.0", "b"), ("hero.1", "c"));
        using var _ = rig;
        rig.game.Seconds(1.1f);
        Tap(rig);
        rig.game.Seconds(0.6f);
        Tap(rig);
        Assert.Equal(3, popup.CURRENT_CHAT_BUBBLE);
        Assert.True(popup.chatSequenceCompleted);
        // The short re-open after the last bubble must not bring the tap area back.
        rig.game.Seconds(0.6f);
        Assert.False(popup.tapAreaResponds);
        Tap(rig);
        Assert.Equal(3, popup.CURRENT_CHAT_BUBBLE);
        // The third argument is a tolerance of 1 unit. At this point Skip has moved away while
        // Continue still waits below the screen at -200; one more second brings it to 280.
        Assert.Equal(128f, popup.skipButton!.anchoredPosition.Y, 1f);
        Assert.Equal(-200f, popup.continueButton!.anchoredPosition.Y, 1f);
        rig.game.Seconds(1f);
        Assert.Equal(280f, popup.continueButton.anchoredPosition.Y, 1f);
    }

    [Fact]
    public void Skip_after_the_first_of_five_stacks_all_five_first_on_top_and_continue_reports_the_skip()
    {
        var (rig, popup) = Open(2, Five);
        using var _ = rig;
        rig.game.Seconds(1.1f);
        rig.game.Press(Root + "/Skip Button");
        rig.game.Seconds(0.5f);
        Assert.Equal(5, popup.dialogsInScene.Count);
        // Four bubbles had not been tapped in yet. Skip gives them the places they would have had:
        // 1060 for the first, down by 265 a bubble to 0 for the last.
        Assert.Equal(new[] { 4 * 265f, 3 * 265f, 2 * 265f, 265f, 0f }, popup._dialogChats.Select(Y));
        Assert.All(popup._dialogChats, b => Assert.True(b.activeSelf));
        rig.game.Seconds(0.3f);
        bool finished = false;
        popup.finishedCallback = () => finished = true;
        rig.game.Press(Root + "/Continue Button");
        // No time passes between the press and this check: an end dialogue calls back at once,
        // unlike the begin dialogue below.
        Assert.True(finished);
        var e = Assert.Single(rig.Events("dialogue"));
        Assert.Equal(("1", "level_8_end_dialogue"), (e["skip"], e["dialogue_id"]));
    }

    [Fact]
    public void A_begin_dialogue_calls_the_button_callback_at_once_and_the_finished_callback_a_second_later()
    {
        var (rig, popup) = Open(1, ("hero.1", "a"));
        using var _ = rig;
        int button = 0, finished = 0;
        popup.SetButtonCallback(() => button++);
        popup.SetOnFinishedCallback(() => finished++);
        // A single bubble needs neither tap nor skip: the chat completes by itself and Continue
        // has arrived by now.
        rig.game.Seconds(2.6f);
        // Taken before the press, because afterwards the button leaves with the popup and its old
        // place could not be looked up.
        var p = rig.game.PointOf(Root + "/Continue Button");
        rig.game.Press(Root + "/Continue Button");
        Assert.Equal((1, 0), (button, finished));
        // The checks at 0.9 s and 1.1 s bracket the one-second delay of the finished callback.
        rig.game.Seconds(0.9f);
        Assert.Equal(0, finished);
        rig.game.Seconds(0.2f);
        Assert.Equal(1, finished);
        // The popup has left the screen: a second tap where its button was reaches nothing of it.
        rig.game.TapAt(p);
        rig.game.Seconds(1.2f);
        Assert.Equal((1, 1), (button, finished));
        Assert.Equal("0", Assert.Single(rig.Events("dialogue"))["skip"]);
    }

    [Fact]
    public void Presenters_get_no_bubble_villains_show_their_first_name_and_unknown_ids_a_plain_bubble()
    {
        var (rig, popup) = Open(2, ("presenter_1", "news"), ("villain.7", "x"), ("hero.9", "y"), ("hero.2", "z"));
        using var _ = rig;
        // Four lines make three bubbles, so the indexes below are one less than the line's own:
        // _dialogChats[0] is villain.7.
        Assert.Equal(3, popup._dialogChats.Count);
        Assert.Equal("Hayley", popup._dialogChats[0].transform.Find("Layout/Username")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal("", popup._dialogChats[1].transform.Find("Layout/Username")!.GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(Color.white, popup._dialogChats[1].transform.Find("Layout/Bubble/Message")!.GetComponent<Engine.UI.Text>()!.color);
        Assert.Equal(LevelDialogPopup.TextColors["hero.2"], popup._dialogChats[2].transform.Find("Layout/Bubble/Message")!.GetComponent<Engine.UI.Text>()!.color);
        // Reading time is 0.8 s plus 0.05 s a character, and "z" has one.
        Assert.Equal(0.8f + 0.05f, popup._dialogChats[2].GetComponent<DialogChat>()!.chatBubbleDuration, 4);
    }

    [Fact]
    public void A_dialogue_without_bubbles_ends_cleanly_with_continue()
    {
        var (rig, popup) = Open(2, ("presenter_1", "only the news"));
        using var _ = rig;
        rig.game.Seconds(1.1f);
        Tap(rig);
        Assert.True(popup.chatSequenceCompleted);
        // With just a presenter's line no bubble ever enters, yet the sequence must count as
        // completed or Continue would not come and the player would be stuck.
        Assert.Equal(0, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(1.6f);
        bool finished = false;
        popup.finishedCallback = () => finished = true;
        rig.game.Press(Root + "/Continue Button");
        Assert.True(finished);
    }

    [Fact]
    public void The_timed_next_bubble_waits_the_last_bubble_s_reading_time()
    {
        var (rig, popup) = Open(2, ("hero.1", "0123456789"), ("villain.0", "b"));
        using var _ = rig;
        rig.game.Seconds(0.6f);
        // Ten characters take 0.8 + 10 * 0.05 = 1.3 s to read, so the next bubble is still missing
        // after 1.2 s and there after 1.4 s.
        popup.StartCoroutine(popup.DelayedDialogAppear());
        rig.game.Seconds(1.2f);
        Assert.Equal(1, popup.CURRENT_CHAT_BUBBLE);
        rig.game.Seconds(0.2f);
        Assert.Equal(2, popup.CURRENT_CHAT_BUBBLE);
    }

    /// <summary>
    /// The "3" case matters because .NET's enum parsing also accepts numbers, which would turn a
    /// stray digit into some avatar. Null and empty ids must give unavailable and not throw.
    /// </summary>
    [Theory]
    [InlineData("determined", AvatarExpression.determined)]
    [InlineData("presenter_serious", AvatarExpression.presenter_serious)]
    [InlineData("presenter_sad", AvatarExpression.unavailable)]
    [InlineData("3", AvatarExpression.unavailable)]
    [InlineData("", AvatarExpression.unavailable)]
    [InlineData(null, AvatarExpression.unavailable)]
    public void Expression_ids_map_to_their_avatar_by_name_and_anything_else_is_unavailable(string? id, AvatarExpression expected)
        => Assert.Equal(expected, LevelDialogPopup.ConvertToEnum(id));
}
