/*
 * Tests the debug console through its fields, switches and buttons, mostly with stub import tools
 * whose answers a test controls. DebugConsole opens the scene and waits for start-up to settle; a
 * test then edits or presses, lets some frames pass and looks at the player record, the store and
 * the list of visible panels. Comparing that whole list also proves that no other result panel is
 * up. Imports show the wait panel first, so those tests check the state before and after the
 * answer.
 */
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.DevTools;
using Caprivolt.Game.Social;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.DevTools;

/// <summary>The debug console: saving the record and the switches, erasing, the imports and their panels.</summary>
public class DebugScreenTests
{
    private const string Content = DebugConsole.Content;

    /// <summary>
    /// The bad inputs are an empty text, letters, a number above the 32-bit limit of 2,147,483,647,
    /// a fraction, a day that does not exist and a date in the wrong order without seconds.
    /// </summary>
    [Theory]
    [InlineData("coins", "")]
    [InlineData("lives", "abc")]
    [InlineData("lives", "3000000000")]
    [InlineData("currentLevel", "12.5")]
    [InlineData("infiniteLives", "31-02-2025 10:00:00")]
    [InlineData("infiniteLives", "2025-01-01 10:00")]
    public void A_field_that_does_not_read_abandons_the_save_with_nothing_applied_and_no_panel(string field, string text)
    {
        using var _ = new CultureScope();
        using var c = new DebugConsole(p => p.coins = 250);
        var before = c.Record.ToJson();
        // A valid edit and a switch are set along with the bad field, to prove that a save applies
        // everything or nothing. In the coins case the bad text overwrites this one.
        c.Field("coins").text = "999";
        c.Switch("releaseMode").isOn = true;
        c.Field(field).text = text;
        c.Press(Content + "Save Button");
        // Comparing the whole record as JSON also catches a change to a field that the test does
        // not name.
        Assert.Equal(before, c.Record.ToJson());
        Assert.Empty(c.Panels());
        Assert.False(GameParams.RELEASE_MODE);
    }

    /// <summary>
    /// The hero, name and star total are not editable here and must keep their values. The
    /// untouched powerup2 must come back from its field as the same 4.
    /// </summary>
    [Fact]
    public void A_good_save_copies_exactly_the_fields_of_the_table_and_shows_the_ok_panel()
    {
        using var _ = new CultureScope();
        using var c = new DebugConsole(p =>
        {
            p.currHero = 3;
            p.name = "Tester";
            p.coins = 250;
            p.powerup2 = 4;
            p.totalStars = 31;
        });
        // Read once the console has settled, so the save is the one change that can raise the
        // stamp.
        long stamp = c.Record.dataStamp;
        c.Field("coins").text = "777";
        c.Field("lives").text = "9";
        c.Field("currentLevel").text = "42";
        c.Field("infiniteLives").text = "10-03-2025 12:30:00";
        c.Switch("hero3Unlocked").isOn = true;
        c.Switch("beginnersChestPurchased").isOn = true;
        c.Press(Content + "Save Button");

        var p = c.Record;
        Assert.Equal((777L, 9L, 42L, 4L), (p.coins, p.lives, p.currLevel, p.powerup2));
        // The field is read day first and as UTC: 10-03-2025 is 10 March.
        Assert.Equal(new DateTime(2025, 3, 10, 12, 30, 0, DateTimeKind.Utc), p.infiniteLivesTimeout);
        Assert.True(p.hero3Unlocked && p.beginnersBundlePurchased);
        Assert.Equal((3L, "Tester", 31L), (p.currHero, p.name, p.totalStars));
        Assert.Equal(stamp + 1, p.dataStamp);
        Assert.Equal(["OK Panel"], c.Panels());
        // The save must reach the store as well as the record in memory.
        var stored = PlayerDataGO.FromJson(c.game.Store.GetString(PlayerDataManager.key_player_data_anonymnous, ""));
        Assert.Equal(777, stored!.coins);

        c.Press(DebugConsole.C + "OK Panel/Close Button");
        Assert.Empty(c.Panels());
    }

    /// <summary>
    /// Both switches are changed in one save. Release mode is applied first, and with it on the
    /// packaged-levels choice is skipped, so its key must be absent from the store and not merely
    /// hold another value.
    /// </summary>
    [Fact]
    public void Release_mode_saved_on_comes_first_so_the_packaged_levels_switch_is_not_stored()
    {
        using var c = new DebugConsole();
        c.Switch("releaseMode").isOn = true;
        c.Switch("loadLevelsFromAPK").isOn = false;
        c.Press(Content + "Save Button");
        Assert.True(GameParams.RELEASE_MODE);
        Assert.False(GameParams.FORCE_APK_LEVELS);
        Assert.False(c.game.Store.HasKey(PlayerDataManager.key_load_levels_from_apk));
    }

    [Fact]
    public void Saved_off_the_packaged_levels_switch_is_stored_and_an_imported_level_set_is_read_from_the_data_folder()
    {
        using var c = new DebugConsole();
        c.Switch("loadLevelsFromAPK").isOn = false;
        c.Switch("dynDifficult").isOn = false;
        c.Switch("smartIapDebugger").isOn = true;
        c.Press(Content + "Save Button");
        // The default of -1 shows that a 0 was really stored.
        Assert.Equal(0, c.game.Store.GetInt(PlayerDataManager.key_load_levels_from_apk, -1));
        Assert.False(DynamicDifficultyManager.instance!.moduleEnabled);
        Assert.True(SmartIAPDebugger.instance!.debuggerEnabled);

        var data = PackagedDataFolder();
        Directory.CreateDirectory(Path.Combine(c.game.DataFolder, "levels"));
        // Depends on the exact text "moves":20, in the shipped level. If that changes, Replace
        // finds nothing and the final check fails.
        var level = File.ReadAllText(Path.Combine(data, "Data", "levels", "1.json")).Replace("\"moves\":20,", "\"moves\":33,", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(c.game.DataFolder, "levels", "1.json"), level);
        // The loader is given this folder as its data source, so the piece catalogues go there
        // along with the level.
        foreach (var catalogue in new[] { "specialPiecesInfo.json", "normalPiecesInfo.json" })
            File.Copy(Path.Combine(data, "Data", catalogue), Path.Combine(c.game.DataFolder, catalogue));
        var loaded = LevelDataLoader.LoadDataFromJson(1, playerSignedIn: true, writableDataFolder: c.game.DataFolder);
        Assert.Equal(33, loaded!.level.moves);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent contains data/Data, but returns the
    /// outer data folder, so callers add "Data" themselves.
    /// </summary>
    private static string PackagedDataFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "data", "Data"))) return Path.Combine(d.FullName, "data");
        throw new DirectoryNotFoundException("data");
    }

    /// <summary>
    /// The erased record takes the old stamp plus one, not a fresh stamp, which lets it win over
    /// older copies in the next merge.
    /// </summary>
    [Fact]
    public void Erase_all_gives_a_fresh_record_that_wins_the_next_merge_resets_the_counters_and_leaves_both_panels_up()
    {
        using var c = new DebugConsole(p =>
        {
            p.coins = 900;
            p.lastLevelsAttempts = [2L, 3L];
        }, g =>
        {
            // Keys 0 and 499 are the ends of the range that is erased; 500 lies just past it and
            // must survive.
            g.Store.SetInt(DynamicDifficultyManager.AttemptKey(0), 4);
            g.Store.SetInt(DynamicDifficultyManager.AttemptKey(499), 4);
            g.Store.SetInt(DynamicDifficultyManager.AttemptKey(500), 4);
            g.Store.SetInt("current_attempts_value", 3);
            g.Store.SetInt("replay_adjust_value", 2);
        });
        long stamp = c.Record.dataStamp;
        c.Press(Content + "Erase Button");

        var p = c.Record;
        Assert.Equal(stamp + 1, p.dataStamp);
        // Compared with a new record and not a fixed number, so a changed starting amount does not
        // break the test.
        Assert.Equal(new PlayerDataGO().coins, p.coins);
        Assert.Empty(p.lastLevelsAttempts);
        Assert.False(c.game.Store.HasKey(DynamicDifficultyManager.AttemptKey(0)));
        Assert.False(c.game.Store.HasKey(DynamicDifficultyManager.AttemptKey(499)));
        Assert.True(c.game.Store.HasKey(DynamicDifficultyManager.AttemptKey(500)));
        Assert.False(c.game.Store.HasKey("current_attempts_value"));
        Assert.False(c.game.Store.HasKey("replay_adjust_value"));
        Assert.Equal(-1, p.activeSmartIapOfferItem);
        Assert.Equal(["OK Panel", "Data Erased Panel"], c.Panels());
        // The fields on screen must be refreshed too, or the next save would write the old values
        // back.
        Assert.Equal(p.coins.ToString(System.Globalization.CultureInfo.CurrentCulture), c.Field("coins").text);
    }

    /// <summary>
    /// Code 3 means success and 0 to 2 mean failure. A code outside that range closes the wait
    /// panel and shows no result.
    /// </summary>
    [Theory]
    [InlineData(0, "NOK Panel")]
    [InlineData(1, "NOK Panel")]
    [InlineData(2, "NOK Panel")]
    [InlineData(3, "OK Panel")]
    [InlineData(7, null)]
    [InlineData(-1, null)]
    public void The_level_import_runs_after_the_wait_panel_is_drawn_and_its_code_picks_the_panel(int code, string? panel)
    {
        using var c = new DebugConsole();
        c.imports.levelCode = code;
        // Filled in after the press. The callback captures the variable and not its value, so when
        // the import runs it compares with the frame of the press.
        int shown = -1;
        // The stub evaluates this at the moment the import runs: the wait panel must be up and at
        // least one frame must have passed, or the player would never see it.
        c.imports.atLevelRun = () => c.game.IsActive(DebugConsole.C + "Wait Panel") && c.game.World.Time.frameCount > shown;
        c.PressRow("Import Levels Button");
        Assert.Equal(["Wait Panel"], c.Panels());
        shown = c.game.World.Time.frameCount;
        // Nothing may start within the press itself.
        Assert.Empty(c.imports.started);
        c.game.Seconds(0.2f);
        Assert.Equal(["levels"], c.imports.started);
        Assert.True(c.imports.sawAtLevelRun);
        Assert.Equal(panel is null ? [] : [panel], c.Panels());
    }

    /// <summary>
    /// A second import after the exception proves that the console no longer considers itself busy.
    /// </summary>
    [Fact]
    public void A_level_import_that_throws_shows_the_failure_panel_and_frees_the_next_import()
    {
        using var c = new DebugConsole();
        c.imports.levelsThrow = true;
        c.PressRow("Import Levels Button");
        c.game.Seconds(0.2f);
        Assert.Equal(["NOK Panel"], c.Panels());
        // The failure panel has to be closed before another row is pressed.
        c.Press(DebugConsole.C + "NOK Panel/Close Button");
        c.PressRow("Import Store Button");
        c.game.Frames(1);
        Assert.Equal(["levels", "store"], c.imports.started);
        Assert.Equal(["OK Panel"], c.Panels());
    }

    /// <summary>
    /// These names must match the ones that the stub records in its started list, because the test
    /// compares the two.
    /// </summary>
    public static TheoryData<string> SheetImports => new() { "texts", "words", "difficulty", "store", "scores", "tasks" };

    /// <summary>
    /// The last arm serves "tasks" but also takes any unknown name, so a new kind needs its own arm
    /// or it would press the tasks button.
    /// </summary>
    private static void StartSheet(DebugConsole c, string kind) => c.PressRow(kind switch
    {
        "texts" => "Import Texts Button",
        "words" => "Import Words Button",
        "difficulty" => "Import Difficulty Button",
        "store" => "Import Store Button",
        "scores" => "Import Scores Button",
        _ => "Import Tasks Button",
    });

    [Theory]
    [MemberData(nameof(SheetImports))]
    public void A_sheet_import_shows_the_wait_panel_until_it_answers_then_ok_or_not(string kind)
    {
        using var c = new DebugConsole();
        // With no answer set, the stub keeps the import open until the test calls pending, which
        // allows a check that the wait panel stays up.
        c.imports.answer = null;
        StartSheet(c, kind);
        c.game.Frames(3);
        Assert.Equal([kind], c.imports.started);
        Assert.Equal(["Wait Panel"], c.Panels());
        c.imports.pending!(false);
        c.game.Frames(1);
        Assert.Equal(["NOK Panel"], c.Panels());
        c.Press(DebugConsole.C + "NOK Panel/Close Button");

        // From here the stub answers by itself. The second run also proves that a failed import
        // does not block the next one.
        c.imports.answer = true;
        StartSheet(c, kind);
        c.game.Frames(1);
        Assert.Equal(["OK Panel"], c.Panels());
    }

    [Fact]
    public void While_an_import_runs_the_wait_panel_takes_every_press_and_no_second_import_starts()
    {
        using var c = new DebugConsole();
        c.imports.answer = null;
        c.PressRow("Import Tasks Button");
        c.game.Frames(2);
        long coins = c.Record.coins;
        // An unsaved edit: if the save button could still be reached, the record's coins would
        // change to 5.
        c.Field("coins").text = "5";
        // ShowRow sets the scroll position directly, so it can bring a row into view even while
        // the wait panel takes the presses.
        c.game.TapWhere(c.ShowRow("Save Button"));
        c.game.TapWhere(DebugConsole.C + "Back Button");
        c.game.Frames(2);
        // Still being in the console shows that the back button was not reached either.
        Assert.Equal(GameScenes.DebugConsole, c.game.ActiveScene);
        Assert.Equal(coins, c.Record.coins);

        c.game.TapWhere(c.ShowRow("Import Texts Button"));
        c.game.TapWhere(c.ShowRow("Import Levels Button"));
        c.game.Seconds(0.3f);
        Assert.Equal(["tasks"], c.imports.started);
        Assert.Equal(["Wait Panel"], c.Panels());

        // Answers the tasks import first; the line after it sets the reply for the texts import
        // started below.
        c.imports.pending!(true);
        c.imports.answer = true;
        c.game.Frames(1);
        c.Press(DebugConsole.C + "OK Panel/Close Button");
        c.PressRow("Import Texts Button");
        Assert.Equal(["tasks", "texts"], c.imports.started);
    }

    [Fact]
    public void Without_the_import_tools_a_button_shows_the_failure_panel()
    {
        // Builds the game directly, because DebugConsole either installs the stubs or keeps the
        // game's own tools, and this case needs neither.
        using var game = new TestGame(new TestGame.Setup
        {
            Scene = GameScenes.DebugConsole,
            Before = _ => GameParams.RELEASE_MODE = false,
            Overrides = w => w.RemoveService(typeof(IDebugImports)),
        });
        game.Until(() => game.IsActive(DebugConsole.Content + "coins/Input"));
        game.Press(DebugConsole.ShowRow(game, "Import Store Button"));
        game.Frames(1);
        Assert.True(game.IsActive(DebugConsole.C + "NOK Panel"));
        // The wait panel must not stay behind, as there is no import whose answer would close it.
        Assert.False(game.IsActive(DebugConsole.C + "Wait Panel"));
    }

    /// <summary>
    /// An empty text counts as acceptable.
    /// </summary>
    [Theory]
    [InlineData("", "Word OK Panel")]
    [InlineData("a clean sentence", "Word OK Panel")]
    public void The_word_check_shows_exactly_one_of_its_panels(string text, string panel)
    {
        using var c = new DebugConsole();
        c.M.cursedWords!.text = text;
        c.PressRow("Check Word Button");
        c.game.Frames(1);
        Assert.Equal([panel], c.Panels());
        // Takes the word from the game's own list, so none is written here. If the list has no
        // word longer than two letters, the second half is skipped.
        var words = CurseWordsManager.curseWordsArray.FirstOrDefault(w => w.Length > 2);
        if (words is null) return;
        // Both cases passed the check above, so it is the OK panel that has to be closed.
        c.Press(DebugConsole.C + "Word OK Panel/Close Button");
        c.M.cursedWords.text = words;
        c.PressRow("Check Word Button");
        c.game.Frames(1);
        Assert.Equal(["Word NOK Panel"], c.Panels());
    }

    /// <summary>
    /// An edit that can't be read, such as 31 February, is replaced by the last good text; one that
    /// can be read stays as typed.
    /// </summary>
    [Theory]
    [InlineData("31-02-2025 10:00:00", "01-01-2030 08:00:00")]
    [InlineData("tomorrow", "01-01-2030 08:00:00")]
    [InlineData("05-06-2031 07:08:09", "05-06-2031 07:08:09")]
    public void The_date_field_puts_back_its_text_when_an_edit_does_not_read(string typed, string kept)
    {
        using var _ = new CultureScope();
        using var c = new DebugConsole(p => p.infiniteLivesTimeout = new DateTime(2030, 1, 1, 8, 0, 0, DateTimeKind.Utc));
        // The UTC time is shown without conversion to local time: 08:00 stays 08:00:00.
        Assert.Equal("01-01-2030 08:00:00", c.Field("infiniteLives").text);
        c.game.Script($"fill \"{Content}infiniteLives/Input\" \"{typed}\"");
        Assert.Equal(kept, c.Field("infiniteLives").text);
    }

    [Fact]
    public void The_resets_of_rewards_and_videos_change_the_record_in_memory_only()
    {
        var day = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        using var c = new DebugConsole(p =>
        {
            p.lastDailyRewardObtained = day;
            p.menuScreenLastVideoTime = day;
            p.noMoreMovesPopupLastVideoTime = day;
        });
        // Taken after the start-up's own saves have settled, so a difference later on could come
        // only from the resets.
        var stored = c.game.Store.GetString(PlayerDataManager.key_player_data_anonymnous, "");
        c.M.ResetDailyReward();
        c.M.ResetRewardedVideos();
        var p = c.Record;
        // A reset puts each date back to the default DateTime, the start of year 1.
        Assert.Equal((default(DateTime), default(DateTime), default(DateTime)), (p.lastDailyRewardObtained, p.menuScreenLastVideoTime, p.noMoreMovesPopupLastVideoTime));
        Assert.Equal(stored, c.game.Store.GetString(PlayerDataManager.key_player_data_anonymnous, ""));
        Assert.Empty(c.Panels());
    }

    /// <summary>
    /// The scaler's match value is 0 for width and 1 for height.
    /// </summary>
    [Fact]
    public void On_a_tablet_shaped_screen_the_console_matches_height()
    {
        using var c = new DebugConsole();
        Assert.Equal(0f, c.M.mainScaler!.matchWidthOrHeight);
        // Changing the flag is followed by leaving and reopening the console, so the layout is
        // checked on a newly loaded screen.
        GameParams.TABLET_LAYOUT = true;
        c.Press(DebugConsole.C + "Back Button");
        c.game.UntilScene(GameScenes.MenuScreen);
        c.game.World.Scenes.LoadScene(GameScenes.DebugConsole);
        c.game.Frames(2);
        // M looks the screen up again on each use, so this reads the reopened console and not the
        // one that was left.
        Assert.Equal(1f, c.M.mainScaler!.matchWidthOrHeight);
    }
}
