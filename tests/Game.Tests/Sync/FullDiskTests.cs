using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform;

namespace Caprivolt.Game.Tests.Sync;

/// <summary>
/// Wins made while the disk refuses every save (as a full disk does): they are kept, nothing of
/// them reaches the cloud before the disk, the player is told once, and once space returns each
/// win is stored and uploaded once.
/// </summary>
public class FullDiskTests
{
    private const string LevelLabel = "Level Screen/Upper HUD/main_panel/level_title";
    private const string ContinueButton = "Level Complete Popup/Layout/Continue Button";
    private const string PopupButton = SaveGuard.PopupName + "/Layout/Button";

    private sealed record OnDisk(long CurrentLevel, int[] Won, int[] Queued, int[] InCloud);

    /// <summary>What a fresh start on the folder would find.</summary>
    private static OnDisk Read(string folder)
    {
        var store = new KeyValueStore(folder);
        var record = PlayerDataGO.FromJson(store.GetString(PlayerDataManager.key_player_data_anonymnous))!;
        var won = record.levels.Select((score, i) => (score: Convert.ToInt64(score, CultureInfo.InvariantCulture), level: i + 1))
            .Where(x => x.score >= 0).Select(x => x.level).ToArray();
        var queued = Newtonsoft.Json.Linq.JArray.Parse(store.GetString(CompletedLevelsManager.key_unsaved_list, "[]"))
            .Select(e => (int)e["level"]!).ToArray();
        using var db = new CloudDatabase(Path.Combine(folder, PlatformServices.CloudFileName));
        db.Open();
        var inCloud = db.List($"{CompletedLevelsManager.collection};{record.playerId};{CompletedLevelsManager.sub_collection}")
            .Select(d => int.Parse(d.id, CultureInfo.InvariantCulture)).Order().ToArray();
        return new OnDisk(record.currLevel, won, queued, inCloud);
    }

    private static void Win(TestGame game, int level)
    {
        game.Until(() => game.TextAt(LevelLabel)?.EndsWith(" " + level, StringComparison.Ordinal) == true, 40, $"level {level}");
        game.Seconds(3);
        game.Script("autoplay");
        game.Until(() => game.IsActive(ContinueButton), 60, $"the popup of level {level}");
        game.Seconds(1);
    }

    [Fact]
    public void Wins_made_while_saves_fail_are_kept_told_once_uploaded_after_the_disk_and_stored_once_when_space_returns()
    {
        using var game = new TestGame(new TestGame.Setup
        {
            Seed = 3,
            InMemoryCloud = false,
            Player = p =>
            {
                TestPlayers.PastMenuTutorials(p);
                p.coins = 500;
            },
        });
        Win(game, 1);
        int refused = 0;
        game.Store.OnSaveStage = stage =>
        {
            if (stage != KeyValueStore.SaveStage.TempPartlyWritten) return;
            refused++;
            throw new IOException("No space left on device");
        };
        game.Press(ContinueButton);

        // The next level's first save fails: the player is told there, in the game's popup.
        game.Until(() => game.IsActive(PopupButton), 20, "the save-failed popup");
        Assert.Equal("Progress not saved", game.TextAt(SaveGuard.PopupName + "/Layout/Title"));
        game.Seconds(1);
        game.Press(PopupButton);
        game.Until(() => game.Find(SaveGuard.PopupName) is null, 5, "the popup to close");

        Win(game, 2);
        game.Press(ContinueButton);
        Win(game, 3);
        game.Press(ContinueButton);
        Win(game, 4);
        game.Seconds(15);
        Assert.Null(game.Find(SaveGuard.PopupName));
        Assert.True(refused > 3, $"only {refused} saves were refused");

        // The disk holds level 1 only, and so does the cloud: nothing went up ahead of the disk.
        var during = Read(game.DataFolder);
        Assert.Equal([1], during.Won);
        Assert.Equal([1], during.InCloud);

        game.Store.OnSaveStage = null;
        game.Seconds(SaveGuard.RetrySeconds + 1);
        Assert.False(game.Store.SaveFailing);
        var saved = Read(game.DataFolder);
        Assert.Equal([1, 2, 3, 4], saved.Won);
        Assert.Equal(saved.Queued.Distinct().Count(), saved.Queued.Length);

        game.Until(() => Read(game.DataFolder) is { Queued.Length: 0 }, 60, "the queue to drain");
        var after = Read(game.DataFolder);
        Assert.Equal([1, 2, 3, 4], after.InCloud);
        Assert.Equal([1, 2, 3, 4], after.Won);
        Assert.Null(game.Find(SaveGuard.PopupName));

        game.Restart();
        Assert.Equal(5, Read(game.DataFolder).CurrentLevel);
    }
}
