/*
 * Drives the daily-tasks icon, popup and cards through clicks and stepped time, and compares what
 * they show with the real task manager's state. The nested Screen starts the manager, lets a test
 * alter its tasks, and only then builds the menu, so the cards are drawn from the altered state.
 * It also records the menu's two callbacks, coin flights and menu input, and leaves the end of a
 * flight to the test. Tests of a single card or of the countdown text need no Screen.
 */
using System.Numerics;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Tasks;

/// <summary>The daily-tasks icon, popup and cards on a small menu canvas over the real task manager.</summary>
public class DailyTasksScreenTests
{
    /// <summary>The started task manager (shipped definitions, Monday 12:00 local), a menu canvas and the tasks on it.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly TasksRig Rig;
        public readonly GameObject Canvas;
        /// <summary>
        /// One entry per coin flight the menu asks for, holding the position it was given.
        /// </summary>
        public readonly List<Vector2> Flights = new();
        /// <summary>
        /// Values passed to the menu's input callback in order: false when the popup locks the
        /// menu, true when it is released.
        /// </summary>
        public readonly List<bool> MenuInput = new();
        public DailyTasksMenu? Menu;
        /// <summary>
        /// Ends the latest flight. It is kept rather than called, so a test can look at the popup
        /// while the coins are still in the air.
        /// </summary>
        public Action? FinishFlight;

        /// <summary>
        /// The before action runs after the manager has started with its tasks and before anything
        /// is drawn. Changes made there are what Build shows.
        /// </summary>
        public Screen(Action<TasksRig>? before = null)
        {
            Rig = new TasksRig();
            // Set before the tasks start, because the tests compare English titles and labels.
            DeviceLanguage.Set("English");
            Rig.Started();
            Rig.Sync.Step(4);
            before?.Invoke(Rig);
            Canvas = UiBuilder.Canvas("Menu Canvas", 0);
        }

        public DailyTasksMenu Build()
        {
            // Create returns null when the server time is unknown, hence the check. Popup, Hud and
            // Card depend on Menu, so Build has to come before them.
            Menu = DailyTasksMenu.Create(Canvas.transform, null, (at, finished) => { Flights.Add(at); FinishFlight = finished; }, MenuInput.Add);
            Assert.NotNull(Menu);
            return Menu!;
        }

        public DailyTasksPopup Popup => Menu!.popup!;

        public DailyTasksHud Hud => Menu!.hud!;

        /// <summary>
        /// Cards are named after their task id. Single throws unless exactly one card has the name,
        /// so a duplicate fails the test as well.
        /// </summary>
        public DailyTaskItem Card(string name) => Popup.itemList.Single(go => go.name == name).GetComponent<DailyTaskItem>()!;

        /// <summary>
        /// Gives null when the path or its Text is missing, so a comparison with an empty string
        /// also proves that the label exists.
        /// </summary>
        public static string? TextOf(Component c, string path) => c.transform.Find(path)?.gameObject.GetComponent<Text>()?.text;

        /// <summary>
        /// Reads the object's own switch, not its parents', so a part can count as shown while the
        /// popup around it is closed. A missing path counts as hidden.
        /// </summary>
        public static bool Shown(Component c, string path) => c.transform.Find(path)?.gameObject.activeSelf ?? false;

        public void Seconds(float s) => Rig.Sync.Seconds(s);

        /// <summary>
        /// Goes through a pointer click on the icon, as a player would, then allows a second for
        /// the popup to open.
        /// </summary>
        public void Open()
        {
            RigPointer.Click(Hud.gameObject);
            Seconds(1f);
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Makes a card in a bare world without a task manager. The templates must be registered in
    /// that same world before one can be instantiated by path.
    /// </summary>
    private static DailyTaskItem NewCard(World w)
    {
        DailyTasksTemplates.RegisterAll(w.Templates);
        return w.Templates.Instantiate(DailyTasksTemplates.CardPath).GetComponent<DailyTaskItem>()!;
    }

    /// <summary>
    /// The knob is 450 wide when full: 3 of 10 gives 450 * 3 / 10 = 135. Progress past the target
    /// is capped in both the knob and the text, so 12 of 10 looks like 10 of 10.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 135f, "3/10", true)]
    [InlineData(0, 4, 0f, "0/4", true)]
    [InlineData(10, 10, 450f, "10/10", false)]
    [InlineData(12, 10, 450f, "10/10", false)]
    public void A_card_shows_its_progress_as_a_knob_of_current_over_target_or_its_claim_button_once_reached(int current, int target, float knob, string bar, bool open)
    {
        using var w = new World();
        var card = NewCard(w);
        card.Init("t", null, "Fire 3 rockets", current, target, 25, new DateTime(2025, 3, 10, 13, 0, 0));
        var k = (RectTransform)card.transform.Find("container/progressbar/knob")!;
        Assert.Equal(new Vector2(knob, 128f), k.sizeDelta);
        Assert.Equal(bar, Screen.TextOf(card, "container/progressbar/level"));
        Assert.Equal("FIRE 3 ROCKETS", Screen.TextOf(card, "container/title"));
        Assert.Equal(open, Screen.Shown(card, "container/progress"));
        Assert.Equal(!open, Screen.Shown(card, "container/claim_button"));
        Assert.Equal(!open, card.IsCompleted());
        // The reward is written in two places, beside the progress while the task is open and on
        // the claim button once it is reached.
        Assert.Equal("x 25", Screen.TextOf(card, open ? "container/progress/coins/amount" : "container/claim_button/button/coins/amount"));
    }

    [Fact]
    public void A_card_of_a_window_ending_in_2100_or_later_shows_no_countdown()
    {
        using var w = new World();
        var card = NewCard(w);
        card.Init("t", null, "x", 0, 1, 50, new DateTime(2125, 3, 10, 12, 0, 0));
        Assert.False(Screen.Shown(card, "container/progress/time"));
        // Called directly to show that the card ignores the update itself, and does not merely
        // hide the label.
        card.UpdateCountdown("05h 00m");
        Assert.Equal("", Screen.TextOf(card, DailyTaskItem.TimeLabelPath));
    }

    /// <summary>
    /// Smaller units are cut off, not rounded: 3 h 4 min 59 s reads 03h 04m. Days are not padded
    /// while the other units take two digits, minutes stay as 00m below one minute, and negative
    /// time counts as zero.
    /// </summary>
    [Theory]
    [InlineData(2 * 86400 + 5 * 3600 + 59, "2d 05h")]
    [InlineData(45 * 60 + 7, "45m 07s")]
    [InlineData(3 * 3600 + 4 * 60 + 59, "03h 04m")]
    [InlineData(59, "00m 59s")]
    [InlineData(0, "00m 00s")]
    [InlineData(-30, "00m 00s")]
    public void The_countdown_shows_the_two_largest_units_and_zero_once_the_time_is_up(int seconds, string text)
        => Assert.Equal(text, DailyTasksPopup.Countdown(TimeSpan.FromSeconds(seconds), "d", "h", "m", "s"));

    [Fact]
    public void The_popup_has_a_card_per_task_with_titles_coins_and_countdowns_in_a_list_sized_to_them_and_new_tasks_turn_the_alert_on()
    {
        using var s = new Screen();
        s.Build();
        var p = s.Popup;
        Assert.False(p.gameObject.activeSelf);
        Assert.Equal(5, p.itemList.Count);
        // 390 per card plus a fixed 230, so five cards make the list 2180 high.
        Assert.Equal(new Vector2(880, 390 * 5 + 230), p.container!.sizeDelta);
        Assert.Equal(s.Rig.Tasks.getTasks().Select(t => t.id!), p.itemList.Select(go => go.name));
        Assert.Equal("first_win", p.itemList[0].name);

        var starter = s.Card("first_win");
        Assert.Equal("WIN 1 LEVEL", Screen.TextOf(starter, "container/title"));
        Assert.Equal("0/1", Screen.TextOf(starter, "container/progressbar/level"));
        Assert.Equal("x 50", Screen.TextOf(starter, "container/progress/coins/amount"));
        // The starter task has no end, so its card carries no countdown.
        Assert.False(Screen.Shown(starter, "container/progress/time"));
        Assert.Equal("tasks/trophy", starter.transform.Find("container/icon")!.gameObject.GetComponent<Image>()!.sprite!.name);

        var hourly = s.Card(s.Rig.Slot(60)!.id!);
        // Slots are looked up by window length in minutes. From Monday 12:00 the hourly window
        // ends at 13:00, the daily one (1440) at midnight, and the three-day one (4320) at
        // Thursday 00:00, which is 60 hours or 2d 12h away.
        Assert.Equal("01h 00m", Screen.TextOf(hourly, DailyTaskItem.TimeLabelPath));
        Assert.Equal("12h 00m", Screen.TextOf(s.Card(s.Rig.Slot(1440)!.id!), DailyTaskItem.TimeLabelPath));
        Assert.Equal("2d 12h", Screen.TextOf(s.Card(s.Rig.Slot(4320)!.id!), DailyTaskItem.TimeLabelPath));

        // Newly drawn tasks raise the alert, while the claim badge stays off because none of them
        // is completed yet.
        Assert.True(s.Hud.notificationActive);
        Assert.True(s.Hud.alert!.activeSelf);
        Assert.False(s.Hud.button!.activeSelf);
    }

    [Fact]
    public void Every_shipped_icon_name_is_a_picture_the_popup_holds()
    {
        using var s = new Screen();
        s.Build();
        var names = s.Popup.taskSprites.Select(x => x.name).ToHashSet();
        Assert.All(s.Rig.Tasks.tasksConfig.tasks!, d => Assert.Contains(d.iconUrl!, names));
        // Matching names are not enough: a picture that could not be found would carry the
        // library's missing-sprite name.
        Assert.DoesNotContain(s.Popup.taskSprites, x => x.name == Engine.World2D.SpriteLibrary.MissingSpriteName);
    }

    [Fact]
    public void Pressing_the_icon_opens_the_popup_with_the_menu_locked_and_closing_it_hides_it_unlocks_and_clears_the_alert()
    {
        using var s = new Screen();
        s.Build();
        s.Open();
        Assert.True(s.Popup.gameObject.activeSelf);
        Assert.Equal([false], s.MenuInput);

        s.Popup.CloseButtonClicked();
        s.Seconds(0.5f);
        Assert.False(s.Popup.gameObject.activeSelf);
        // Exactly one lock and one release. A further call in either direction would fail here.
        Assert.Equal([false, true], s.MenuInput);
        Assert.False(s.Hud.alert!.activeSelf);
        Assert.False(s.Hud.notificationActive);
    }

    [Fact]
    public void A_completed_card_shows_its_claim_and_the_icon_badge_reads_claim()
    {
        using var s = new Screen(r =>
        {
            // Progress and status are both set by hand, since this bypasses the manager's own
            // counting. Build then draws the card as claimable.
            var t = r.Slot(1440)!;
            t.currProgress = t.maxProgress;
            t.status = TaskGO.status_completed;
        });
        s.Build();
        var id = s.Rig.Slot(1440)!.id!;
        Assert.True(s.Card(id).IsCompleted());
        Assert.True(s.Hud.button!.activeSelf);
        Assert.Equal("Claim!", Screen.TextOf(s.Hud.button.GetComponent<RectTransform>()!, "Label"));
    }

    [Fact]
    public void The_claim_badge_keeps_its_place_and_text_after_true_and_stays_hidden_after_false()
    {
        using var s = new Screen();
        s.Build();
        var hud = s.Hud;
        // No task is completed here, so the badge starts hidden and is switched on by hand to see
        // what true does to a visible badge.
        hud.button!.SetActive(true);
        hud.UnclaimedItems(true);
        Assert.True(hud.button.activeSelf);
        hud.UnclaimedItems(false);
        // True does not bring the badge back after false has hidden it; it only leaves a visible
        // one as it is.
        hud.UnclaimedItems(true);
        Assert.False(hud.button.activeSelf);
        // The badge is hidden at this point, so the search has to include inactive objects to find
        // its label.
        Assert.Equal("Claim!", hud.button.GetComponentInChildren<Text>(includeInactive: true)!.text);
    }

    [Fact]
    public void A_claim_pays_flies_the_coins_and_turns_the_card_into_the_countdown_to_the_slots_next_task()
    {
        using var s = new Screen(r =>
        {
            var t = r.Slot(1440)!;
            t.currProgress = t.maxProgress;
            t.status = TaskGO.status_completed;
        });
        s.Build();
        s.Open();
        var id = s.Rig.Slot(1440)!.id!;
        // Reward and balance are read before the click, because the claim closes the task and
        // changes the coins.
        int coins = s.Rig.Tasks.getReward(id)!.coins;
        long before = s.Rig.Player.coins;
        var card = s.Card(id);

        RigPointer.Click(card.transform.Find("container/claim_button/button")!.gameObject);

        // The coins are paid and the task is closed at the click, before the flight ends, so the
        // payment does not depend on the animation finishing.
        Assert.Equal(before + coins, s.Rig.Player.coins);
        Assert.Equal(TaskGO.status_closed, s.Rig.Slot(1440)!.status);
        Assert.Single(s.Flights);
        // While the coins fly the popup takes no input and does not scroll. The flight's callback
        // gives both back, so a flight that never reported its end would leave the popup locked.
        Assert.False(s.Popup.canvasGroup!.interactable);
        Assert.False(s.Popup.scrollView!.vertical);
        s.FinishFlight!();
        Assert.True(s.Popup.canvasGroup.interactable);
        Assert.True(s.Popup.scrollView.vertical);

        s.Seconds(1.2f);
        // The same card object is reused and still answers to the claimed task's id, although it
        // now shows the countdown.
        Assert.Same(card, s.Card(id));
        Assert.True(card.placeholder);
        Assert.False(card.IsCompleted());
        Assert.Equal("NEXT TASK IN", Screen.TextOf(card, "container/title"));
        Assert.True(Screen.Shown(card, "container/countdown"));
        Assert.False(Screen.Shown(card, "container/progressbar"));
        // The next daily task comes at midnight, twelve hours after the rig's noon.
        Assert.Equal("12h 00m", Screen.TextOf(card, DailyTaskItem.CountdownTimePath));
        Assert.Equal(0f, ((RectTransform)card.transform.Find("container")!).anchoredPosition.X, 1);

        // The button gave its one press: a second press pays nothing more.
        Assert.False(s.Rig.Tasks.claimReward(id));
        Assert.Equal(before + coins, s.Rig.Player.coins);
    }

    [Fact]
    public void Claiming_the_never_ending_task_slides_its_card_away_and_the_list_is_one_card_shorter_when_shown_again()
    {
        using var s = new Screen(r =>
        {
            var t = r.Slot(0)!;
            t.currProgress = 1;
            t.status = TaskGO.status_completed;
        });
        s.Build();
        s.Open();
        RigPointer.Click(s.Card("first_win").transform.Find("container/claim_button/button")!.gameObject);
        s.FinishFlight!();
        s.Seconds(1f);
        var card = s.Card("first_win");
        Assert.True(card.claimed);
        // The container has slid 1000 units sideways out of view, but the card is still in the
        // list. It is dropped when the popup is shown again.
        Assert.Equal(1000f, ((RectTransform)card.transform.Find("container")!).anchoredPosition.X, 1);

        s.Popup.CloseButtonClicked();
        s.Seconds(0.5f);
        s.Open();
        Assert.Equal(4, s.Popup.itemList.Count);
        Assert.DoesNotContain(s.Popup.itemList, go => go.name == "first_win");
        // Four cards give 390 * 4 + 230 = 1790, one card height less than before.
        Assert.Equal(new Vector2(880, 390 * 4 + 230), s.Popup.container!.sizeDelta);
    }

    [Fact]
    public void A_window_that_ends_times_the_card_out_closes_its_task_and_puts_the_newly_drawn_task_in_its_place_after_a_second()
    {
        using var s = new Screen();
        s.Build();
        s.Open();
        var old = s.Rig.Slot(60)!;
        var card = s.Card(old.id!);
        // Taken before the window ends, because the old card is replaced and the new one must
        // stand at the same index.
        int place = card.transform.GetSiblingIndex();

        // 0.4 s past the end of the hourly window that closed at 13:00.
        s.Rig.At(new DateTime(2025, 3, 10, 13, 0, 0, DateTimeKind.Unspecified).AddMilliseconds(400));
        // First stage: the old task is closed and its successor drawn, with an end at 14:00. The
        // new card is checked only after the further wait below.
        s.Seconds(1.05f);
        Assert.Equal(TaskGO.status_closed, old.status);
        Assert.DoesNotContain(old, s.Popup.tasksList);
        var fresh = s.Rig.Slot(60)!;
        Assert.NotSame(old, fresh);
        Assert.Equal(new DateTime(2025, 3, 10, 14, 0, 0), fresh.endDate);

        s.Seconds(1.1f);
        var replacement = s.Popup.container!.GetChild(place).gameObject.GetComponent<DailyTaskItem>()!;
        Assert.Equal(fresh.id, replacement.id);
        Assert.Equal(5, s.Popup.itemList.Count);
        // The new task must have one card, not one in the old place and another appended to the
        // list.
        Assert.Equal(1, s.Popup.itemList.Count(go => go.GetComponent<DailyTaskItem>()!.id == fresh.id));
        Assert.Contains(fresh, s.Popup.tasksList);
        Assert.Equal("01h 00m", Screen.TextOf(replacement, DailyTaskItem.TimeLabelPath));
    }

    [Fact]
    public void A_window_that_ends_with_nothing_to_draw_leaves_a_placeholder_countdown_card()
    {
        using var s = new Screen();
        s.Build();
        s.Open();
        var old = s.Rig.Slot(4320)!;
        int place = s.Card(old.id!).transform.GetSiblingIndex();
        s.Rig.At(new DateTime(2025, 3, 13, 0, 0, 30)); // a Thursday: the three-day slot draws nothing
        s.Seconds(2.2f);
        var left = s.Popup.container!.GetChild(place).gameObject;
        Assert.Equal(DailyTasksPopup.PlaceholderName, left.name);
        // The placeholder stands for no task, so it sits in the container but not in itemList.
        // That leaves four of five, even though the jump also ended the hourly and daily windows,
        // whose cards are replaced.
        Assert.DoesNotContain(left, s.Popup.itemList);
        Assert.Equal(4, s.Popup.itemList.Count);
        Assert.Equal("NEXT TASK IN", Screen.TextOf(left.GetComponent<DailyTaskItem>()!, "container/title"));
        int cards = s.Popup.container.childCount;
        s.Seconds(5f);
        // Five more seconds must not add or remove cards, so the ended window is not handled again
        // and again while its slot stays empty.
        Assert.Equal(cards, s.Popup.container.childCount);
        Assert.DoesNotContain(s.Rig.World.Log.Entries, e => e.Message.Contains("building from null"));
    }

    [Fact]
    public void The_icon_wobbles_while_its_alert_is_on_and_plays_its_idle_beat_every_three_seconds()
    {
        using var s = new Screen();
        s.Build();
        var animator = s.Hud.GetComponent<DailyTasksIconAnimator>()!;
        Assert.Equal(DailyTasksIconAnimator.StateFull, animator.state);
        // Sampled a fifth of a second in, while the wobble has the icon turned away from zero.
        s.Seconds(0.2f);
        Assert.NotEqual(0f, s.Hud.transform.GetChild(2).localEulerAngles.Z);

        s.Hud.SetNotificationIcon(false);
        Assert.Equal(DailyTasksIconAnimator.StateIdle, animator.state);
        s.Seconds(3.1f);
        Assert.Equal(DailyTasksIconAnimator.StateIdle, animator.state);
        // With the alert off the icon must come to rest upright, here to within two decimals, and
        // not stop at a tilted angle.
        Assert.Equal(0f, s.Hud.transform.GetChild(2).localEulerAngles.Z, 2);
    }

    [Fact]
    public void Without_the_server_time_the_menu_builds_no_tasks()
    {
        // The time becomes unknown after the tasks have started, so the manager already has tasks
        // and the missing clock alone stops the menu.
        using var s = new Screen(r => r.Clock.SetServerTime(TasksRig.Start, known: false));
        // Create is called directly because Build asserts that a menu comes back. The canvas must
        // also be left without an icon.
        Assert.Null(DailyTasksMenu.Create(s.Canvas.transform, null, (_, f) => f(), _ => { }));
        Assert.Null(s.Canvas.transform.Find("Daily Tasks Hud"));
    }
}
