using System.Globalization;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Cloud;

namespace Caprivolt.Bench.Window;

/// <summary>
/// The data folder the window measurements start from (bench/Window/compare.sh): a player on level <see cref="Level"/>
/// (past the tutorials, so the menu and the level stand idle) and 150 players in the local cloud for
/// the world leaderboard.
/// </summary>
public static class WindowData
{
    public const int Level = 21;

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "device_id"), "windowbench1");
        var p = new PlayerDataGO
        {
            levelChestTutorialComplete = true, starChestTutorialComplete = true, currLevel = Level, dataStamp = 1000,
            totalStars = 57, location = "Lima", name = "Bench", coins = 500, lives = 5,
        };
        for (int i = 1; i < Level; i++) p.levels.Add(5000L);
        var store = new KeyValueStore(folder);
        store.SetString("key_player_data_anonymous", p.ToJson());
        store.Save();
        using var db = new CloudDatabase(Path.Combine(folder, "cloud.sqlite"));
        db.Open();
        string[] places = { "Lima", "Quito", "Madrid", "Paris" };
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < 150; i++)
        {
            var doc = new CloudDocument();
            doc.Set("name", CloudValue.Text("Hero " + i.ToString(CultureInfo.InvariantCulture)));
            doc.Set("totalStars", CloudValue.Integer(300 - i * 2));
            doc.Set("currLevel", CloudValue.Integer(40));
            doc.Set("location", CloudValue.Text(places[i % places.Length]));
            doc.Set("teamName", CloudValue.Text(i % 3 == 0 ? "Night Owls " : ""));
            doc.Set("teamIcon", CloudValue.Text(i % 3 == 0 ? "icon_" + (i % 12).ToString(CultureInfo.InvariantCulture) : ""));
            doc.Set("lastUpdate", CloudValue.Timestamp(now - 86_400_000));
            doc.Set("completelevels", CloudValue.Array(Enumerable.Range(0, 20).Select(l => CloudValue.Integer(1000 + 37 * l))));
            db.Set("players;player" + i.ToString("000", CultureInfo.InvariantCulture), doc);
        }
    }
}
