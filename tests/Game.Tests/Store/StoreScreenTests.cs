/*
 * Opens the store popup in a running game and checks what the player sees and what is counted:
 * card texts, the placeholder, button states, result popups and the stored attempt and success
 * counters. StoreGame's options decide which products are on sale and how a purchase is answered,
 * and Open brings the popup up and waits out its fade. Cards are then read and pressed through
 * scene paths, so renaming an object in the template breaks these tests. The language test needs
 * no game and reads the packaged property files directly.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.RewardsStore;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Store;

/// <summary>The store screen in the store popup: its cards, the placeholder, the purchase counters and result popups.</summary>
public sealed class StoreScreenTests
{
    private const string Screen = "Store Popup/" + StoreScreen.PATH;
    /// <summary>
    /// Cards are addressed by name below this container, so Cards + "/bundle2/Layout/Button" is the
    /// buy button of the second bundle.
    /// </summary>
    private const string Cards = Screen + "/" + StoreScreen.CONTAINER;

    private static StoreScreen Open(StoreGame s, Action? purchased = null)
    {
        StorePopup.Open(s.World, purchased);
        // Steps a little past the fade, so that the popup is fully in before a test reads or
        // presses anything.
        s.game.Seconds(PopupTransitions.FadeInTime + 0.1f);
        return s.game.Find(Screen)!.GetComponent<StoreScreen>()!;
    }

    private static string? Text(StoreGame s, string card, string path) => s.game.TextAt($"{Cards}/{card}/Layout/{path}");

    /// <summary>
    /// Reads one parameter of the latest purchase_attempt event. Single fails if the parameter is
    /// absent or there twice, and the name is returned with the value so that a failed comparison
    /// shows which parameter was wrong.
    /// </summary>
    private static (int value, string name) Param(StoreGame s, string name)
    {
        var e = s.game.Analytics.Named("purchase_attempt").Last();
        return (Convert.ToInt32(e.parameters.Single(p => p.Key == name).Value, System.Globalization.CultureInfo.InvariantCulture), name);
    }

    [Theory]
    [InlineData("bundle1", "x1", null, "60", "$1.99")]
    [InlineData("bundle2", "x1", "6h", "200", "$4.99")]
    [InlineData("bundle6", "x30", "48h", "3600", "$59.99")]
    [InlineData("coins1", null, null, "130", "$0.99")]
    [InlineData("coins6", null, null, "9000", "$39.99")]
    public void Each_card_shows_its_prize_and_its_store_price(string card, string? items, string? hours, string coins, string price)
    {
        // A null in a row stands for a part the card does not have: coins1 must give no text for
        // any item row, and bundle1 has items but no lives row.
        using var s = new StoreGame();
        var screen = Open(s);
        Assert.True(screen.init);
        // Six bundles and six coin packs. The screen is only marked init when the filling got
        // through them all.
        Assert.Equal(12, screen.filledCards);
        // A bundle gives the same count of all seven items, so one expected text serves every row;
        // bundle6 shows x30 seven times.
        foreach (var row in new[] { "rocket", "bomb", "ball", "hammer", "shuriken", "battery", "anvil" })
            Assert.Equal(items, Text(s, card, $"Items/{row}/amount"));
        Assert.Equal(hours is not null, s.game.IsActive($"{Cards}/{card}/Layout/Items/lives"));
        if (hours is not null) Assert.Equal(hours, Text(s, card, "Items/lives/amount"));
        Assert.Equal(coins, Text(s, card, "Coins/Label/Text"));
        Assert.Equal(price, Text(s, card, "Button/Text"));
        Assert.False(s.game.IsActive(Screen + "/" + StoreScreen.PLACEHOLDER));
    }

    [Fact]
    public void No_part_of_a_card_overlaps_another_and_every_text_fits_its_box_at_the_catalogue_s_counts()
    {
        using var s = new StoreGame();
        Open(s);
        var world = s.game.World;
        var problems = new List<string>();
        // Turns a position into an object name: 0 to 5 become bundle1 to bundle6, and 6 to 11
        // become coins1 to coins6. It relies on CardKeys listing the bundles first.
        foreach (var card in StoreScreen.CardKeys.Select((_, i) => i < 6 ? "bundle" + (i + 1) : "coins" + (i - 5)))
        {
            var layout = s.game.Find($"{Cards}/{card}/Layout")!;
            var parts = new List<(string name, Rect rect)>();
            void Add(string path)
            {
                // Parts that are absent or inactive are left out, such as the lives row of a
                // bundle without lives, since they cannot collide with anything on screen.
                if (layout.transform.Find(path) is { } t && t.gameObject.activeInHierarchy && Engine.Hosting.SceneTree.ScreenRect(world, t.gameObject) is { } r)
                    parts.Add((path, r));
            }
            Add("Name");
            Add("Art");
            Add("Coins/Icon");
            Add("Coins/Label");
            Add("Button");
            if (layout.transform.Find("Items") is { } items)
                for (int i = 0; i < items.childCount; i++)
                {
                    // Slot and amount go in as separate parts, so a wide amount such as x30 is
                    // caught when it runs into its own slot or into a neighbouring row.
                    Add("Items/" + items.GetChild(i).gameObject.name + "/Slot");
                    Add("Items/" + items.GetChild(i).gameObject.name + "/amount");
                }
            // Starting b after a compares each pair once and no part with itself; five parts give
            // ten comparisons.
            for (int a = 0; a < parts.Count; a++)
                for (int b = a + 1; b < parts.Count; b++)
                    if (parts[a].rect.Overlaps(parts[b].rect)) problems.Add($"{card}: {parts[a].name} overlaps {parts[b].name}");
            problems.AddRange(TextFit.Problems(layout));
        }
        // Problems are gathered over all cards and joined, so one failing run lists every overlap
        // and misfit at once.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // The counts that ran into their neighbours are there.
        Assert.Equal(("x30", "48h"), (Text(s, "bundle6", "Items/anvil/amount"), Text(s, "bundle6", "Items/lives/amount")));
    }

    [Fact]
    public void A_row_shows_its_own_count_and_a_row_of_0_keeps_the_templates_text()
    {
        // The doubled braces insert the product id and the single ones stay as JSON. The hammer's
        // count is left out on purpose, to give a row of 0.
        var list = $$"""[ { "bundleName": "{{IAPManager.STORE_ID_BUNDLE_3}}", "powerup2": 3, "powerup3": 2, "coins": 10 } ]""";
        using var s = new StoreGame(overrides: w =>
        {
            var resources = w.Service<GameResources>();
            // Only the prize list is replaced; every other path still goes to the game's own
            // resources, which the rest of the game needs to load.
            w.SetService<PackagedText.Reader>(path => path == IAPManager.prizes_resource ? list : resources.LoadText(path));
        });
        Open(s);
        // powerup2 fills the shuriken row and powerup3 the battery row. The hammer row has no
        // count and still shows x0.
        Assert.Equal(("x3", "x2", "x0"), (Text(s, "bundle3", "Items/shuriken/amount"), Text(s, "bundle3", "Items/battery/amount"), Text(s, "bundle3", "Items/hammer/amount")));
        Assert.False(s.game.IsActive($"{Cards}/bundle3/Layout/Items/lives"));
    }

    [Theory]
    [InlineData("coins6", 11)]
    [InlineData("bundle1", 0)]
    public void A_card_whose_product_is_not_on_sale_stops_the_filling_and_shows_the_placeholder(string missing, int filled)
    {
        using var s = new StoreGame(o => { o.query = "missing"; o.missing = [missing]; });
        var screen = Open(s);
        // Cards are filled in order up to the missing one: coins6 is the twelfth, so 11 are
        // filled, while bundle1 is the first, so none are.
        Assert.Equal(filled, screen.filledCards);
        Assert.False(screen.init);
        Assert.True(s.game.IsActive(Screen + "/" + StoreScreen.PLACEHOLDER));
        Assert.False(s.game.IsActive(Cards));
        // Cards filled before the stop keep their texts although the container is hidden, so
        // coins5 can still be read here.
        if (filled > 0) Assert.Equal("$19.99", Text(s, "coins5", "Button/Text"));
    }

    [Fact]
    public void With_no_catalogue_the_placeholder_shows()
    {
        // The store service becomes ready even so; just its product list stays empty, which leaves
        // the screen nothing to fill a card from.
        using var s = new StoreGame(o => o.setup = "never", waitForCatalogue: false);
        var screen = Open(s);
        Assert.Equal(0, screen.filledCards);
        Assert.Equal("Store unavailable", s.game.TextAt(Screen + "/" + StoreScreen.PLACEHOLDER + "/Panel/Title"));
    }

    public static TheoryData<string> Languages => new() { "English", "Spanish", "French", "German" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_the_store_and_the_coin_popup_show_exists_in_each_language(string language)
    {
        var keys = new List<(string table, string key)> { ("game_screen", "storepopup.title"), ("popups", "simplepopup.button.ok"), ("popups", "buypopup.booster") };
        // The names come from the screen's own list, so a card added there fails this test until
        // it has a name in all four languages.
        keys.AddRange(StoreScreen.CardKeys.Select(k => ("popups", "store." + k)));
        foreach (var k in new[] { "unavailable", "cancelled", "error" })
        {
            keys.Add(("popups", $"store.{k}.title"));
            keys.Add(("popups", $"store.{k}.message"));
        }
        for (int i = 0; i < 3; i++) keys.Add(("misc", $"booster{i}.name"));
        // Powerups need a name and a description, while boosters are checked for a name only.
        for (int i = 0; i < 4; i++)
        {
            keys.Add(("misc", $"powerup{i}.name"));
            keys.Add(("misc", $"powerup{i}.description"));
        }
        foreach (var table in keys.Select(k => k.table).Distinct())
        {
            // Each table has one file per language, such as popups_French.properties, which is why
            // the keys are grouped by table.
            var file = Path.Combine(PackagedText.DataRoot!, "localization", $"{table}_{language}.properties");
            var map = PropertiesFile.Parse(File.ReadAllText(file));
            // A missing key gives null and so fails in the same way as a blank text, with the file
            // and key named in the message.
            foreach (var (_, key) in keys.Where(k => k.table == table))
                Assert.False(string.IsNullOrWhiteSpace(map.GetValueOrDefault(key)), $"{table}_{language}: {key}");
        }
    }

    [Fact]
    public void After_the_first_bundle_is_bought_its_card_is_hidden_when_the_store_is_next_shown_or_enabled()
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        var screen = Open(s);
        s.game.Press($"{Cards}/bundle1/Layout/Button");
        s.game.Frames(4);
        Assert.True(s.Pdm.isBeginnersBundlePurchased());
        // The purchase alone does not hide the card. It goes only when the screen is enabled
        // again, which the off and on below brings about.
        Assert.True(s.game.IsActive($"{Cards}/bundle1"));
        screen.gameObject.SetActive(false);
        screen.gameObject.SetActive(true);
        Assert.False(s.game.IsActive($"{Cards}/bundle1"));
        Assert.Equal(new System.Numerics.Vector2(1080, 4850), ((RectTransform)s.game.Find(Cards)!.transform).sizeDelta);
        // The cards close up: the second bundle takes the first one's place at the top.
        Assert.Equal(-StoreScreenTemplate.PaddingTop, ((RectTransform)s.game.Find($"{Cards}/bundle2")!.transform).anchoredPosition.Y);
        // coins6 is the twelfth card, with eleven above it. With bundle1 hidden ten are left above
        // it, hence ten card heights and ten gaps below the top padding.
        Assert.Equal(-StoreScreenTemplate.PaddingTop - 10 * (StoreScreenTemplate.CardHeight + StoreScreenTemplate.Spacing),
            ((RectTransform)s.game.Find($"{Cards}/coins6")!.transform).anchoredPosition.Y);
    }

    [Fact]
    public void A_purchase_from_a_card_counts_its_attempt_and_success_and_runs_the_owners_callback()
    {
        using var s = new StoreGame(o => o.sheet = "buy");
        int completed = 0;
        Open(s, () => completed++);
        long coins = s.Coins;
        s.game.Press($"{Cards}/bundle2/Layout/Button");
        s.game.Frames(4);
        Assert.Equal(coins + 200, s.Coins);
        Assert.Equal(1, completed);
        // The popup's own coin label must follow the purchase too, going from 500 to 700 while it
        // stays open.
        Assert.Equal((coins + 200).ToString(System.Globalization.CultureInfo.InvariantCulture), s.game.TextAt("Store Popup/Layout/Coins/Text"));
        Assert.Equal((1, 1), (s.game.Store.GetInt("attempt_purchases_bundle_2"), s.game.Store.GetInt("completed_purchases_bundle_2")));
        // The count is already 1 on the first purchase, so prev_attempts includes the attempt
        // being reported. The success count beside it is 1 as well, so the event is sent after the
        // answer.
        Assert.Equal((1, "prev_attempts"), Param(s, "prev_attempts"));
        Assert.Equal((1, "successfull_purchases"), Param(s, "successfull_purchases"));
        // StoreGame starts its player at level 20.
        Assert.Equal((20, "level"), Param(s, "level"));
    }

    [Theory]
    [InlineData("cancel", StoreTemplates.PURCHASE_CANCELLED_POPUP, "Purchase Canceled")]
    [InlineData("fail:6", StoreTemplates.PURCHASE_ERROR_POPUP, "Purchase Error")]
    public void A_purchase_that_fails_shows_its_popup_and_still_counts_an_attempt(string sheet, string template, string popup)
    {
        _ = template;
        using var s = new StoreGame(o => o.sheet = sheet);
        int completed = 0;
        Open(s, () => completed++);
        s.game.Press($"{Cards}/bundle2/Layout/Button");
        s.game.Frames(4);
        Assert.True(s.game.IsActive(popup + "/Layout/Button"));
        Assert.Equal(0, completed);
        // An attempt counts whatever its outcome; only a purchase that went through raises the
        // completed counter.
        Assert.Equal((1, 0), (s.game.Store.GetInt("attempt_purchases_bundle_2"), s.game.Store.GetInt("completed_purchases_bundle_2")));
        Assert.Equal((1, "prev_attempts"), Param(s, "prev_attempts"));
        Assert.Equal((0, "successfull_purchases"), Param(s, "successfull_purchases"));
        // The result popup has to fade in before its button is pressed.
        s.game.Seconds(PopupTransitions.FadeInTime);
        s.game.Press(popup + "/Layout/Button");
        s.game.Seconds(1);
        Assert.Null(s.game.Find(popup));
    }

    [Theory]
    [InlineData("pending", 0)]
    [InlineData("buy", 90)]
    public void A_purchase_without_an_answer_yet_shows_its_card_waiting_and_takes_no_second_press(string sheet, int delayFrames)
    {
        using var s = new StoreGame(o =>
        {
            o.sheet = sheet;
            o.pendingSeconds = 2;
            // The two rows hold the answer back in different ways: the pending one by two seconds,
            // the other by 90 frames after a normal buy. A 0 leaves the usual delay as it is.
            if (delayFrames > 0) o.answerDelayFrames = delayFrames;
        });
        var screen = Open(s);
        long coins = s.Coins;
        const string button = Cards + "/bundle2/Layout/Button";
        const string other = Cards + "/bundle3/Layout/Button";
        s.game.Press(button);
        // Ten frames are well short of both delays, so the card is seen while it still waits.
        s.game.Frames(10);
        Assert.Equal(IAPManager.product_bundle_2, screen.waitingFor);
        Assert.Equal(StoreScreen.WAITING_LABEL, s.game.TextAt(button + "/Text"));
        Assert.False(s.game.Find(button)!.GetComponent<Engine.UI.Button>()!.interactable);
        // A player pressing again, on this card or another, starts nothing.
        s.game.Press(button);
        s.game.Press(other);
        s.game.Frames(10);
        Assert.Equal(StoreScreen.WAITING_LABEL, s.game.TextAt(button + "/Text"));
        // waitingFor goes back to null once the answer is in, whichever way it was delayed.
        s.game.Until(() => screen.waitingFor is null, limit: 10, what: "the purchase's answer");
        Assert.Equal("$4.99", s.game.TextAt(button + "/Text"));
        Assert.True(s.game.Find(button)!.GetComponent<Engine.UI.Button>()!.interactable);
        Assert.True(s.game.Find(other)!.GetComponent<Engine.UI.Button>()!.interactable);
        Assert.Equal(coins + 200, s.Coins);
        // Three presses so far but one attempt: the second press on bundle2 was not counted, and
        // the zero for bundle3 shows that the other card started nothing either.
        Assert.Equal((1, 1), (s.game.Store.GetInt("attempt_purchases_bundle_2"), s.game.Store.GetInt("completed_purchases_bundle_2")));
        Assert.Equal(0, s.game.Store.GetInt("attempt_purchases_bundle_3"));
        s.game.Seconds(1);
        // A second purchase sent to billing would have been refused and shown this popup.
        Assert.Null(s.game.Find("Purchase Error"));
        // The card takes a press again.
        s.game.Press(button);
        s.game.Until(() => screen.waitingFor is null, limit: 10, what: "the second purchase's answer");
        Assert.Equal(coins + 400, s.Coins);
    }

    [Fact]
    public void The_answer_of_a_purchase_is_counted_after_its_screen_is_gone()
    {
        using var s = new StoreGame();
        // The owner's callback throws if it is run, and the grant and the counter below must come
        // out right all the same.
        var screen = Open(s, () => throw new InvalidOperationException("the screen is gone"));
        s.game.Press($"{Cards}/bundle2/Layout/Button");
        s.game.Frames(2);
        // The popup goes while the billing sheet is still open, and the frames after it let the
        // removal take effect before the sheet is answered.
        EngineObject.Destroy(s.game.Find("Store Popup"));
        s.game.Frames(2);
        long coins = s.Coins;
        s.PressSheet(buy: true);
        Assert.Equal(coins + 200, s.Coins);
        Assert.Equal(1, s.game.Store.GetInt("completed_purchases_bundle_2"));
        _ = screen;
    }
}
