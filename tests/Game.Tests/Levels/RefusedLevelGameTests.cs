/*
 * Runs the whole game from the menu into level 20 while the reader serves a broken file for it,
 * and expects the game to return to the menu by itself. A snapshot of the store from before the
 * attempt must equal the one after it, and the player must still be on level 20.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Levels;

/// <summary>The whole game opening a level whose file the loader refuses: the level counts as missing.</summary>
public class RefusedLevelGameTests
{
    /// <summary>Every stored key and value, to compare before and after; the cloud copy's dirty mark comes and goes with the pushes.</summary>
    private static Dictionary<string, string> Snapshot(KeyValueStore s)
        => s.Keys.Where(k => k != PlayerDataManager.key_requires_cloud_save).ToDictionary(k => k, k => $"{s.GetInt(k)}|{s.GetFloat(k)}|{s.GetString(k)}");

    [Fact]
    public void A_refused_level_file_sends_the_player_back_to_the_menu_and_stores_nothing()
    {
        // Turns "moves":N into "moves":0,"Moves":N, which the loader refuses as a field given
        // twice. The error names the second spelling, "Moves".
        var broken = PackagedText.LoadFromDataFolder("Data/levels/20")!.Replace("\"moves\":", "\"moves\":0,\"Moves\":", StringComparison.Ordinal);
        using var game = new TestGame(new TestGame.Setup
        {
            Player = p => p.currLevel = 20,
            Overrides = w => w.SetService<PackagedText.Reader>(r => r == "Data/levels/20" ? broken : PackagedText.LoadFromDataFolder(r)),
        });
        game.UntilScene(GameScenes.MenuScreen);
        // Whatever the menu stores in these two seconds belongs to the "before" snapshot and is
        // not blamed on the refused level.
        game.Seconds(2);
        var before = Snapshot(game.Store);
        // Remembered so that only errors logged after this point are examined.
        int errors = game.World.Log.Errors.Count;

        LevelLoadParams.Ensure().selectedLevel = 20;
        GameLoadManager.instance!.LoadGameScreen();
        game.Until(() => game.World.Log.Contains("level 20 could not be loaded; back to the menu"), 30f, "the level's set-up to give up");
        game.UntilScene(GameScenes.MenuScreen);

        var lines = game.World.Log.Errors.Skip(errors).Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("level file ", StringComparison.Ordinal) && l.Contains("Data/levels/20.json: Moves: is given twice", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot(game.Store));
        Assert.Equal(20, PlayerDataManager.instance!.getPlayerData().currLevel);
    }
}
