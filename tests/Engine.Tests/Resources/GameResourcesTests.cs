/*
 * Checks how packaged game files are found, read and listed by resource path, and where the
 * writable data folder and the packaged root are located. Most tests start from Packaged, which
 * lays out a small data tree in a temporary folder and returns it with a GameResources over it and
 * the log that receives its complaints. The caller owns that folder and must dispose it after the
 * last read. The final test goes through the static facade, which reaches the same object by way
 * of the world's services.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Support;
using Facade = Caprivolt.Engine.Resources;

namespace Caprivolt.Engine.Tests.Resources;

public class GameResourcesTests
{
    /// <summary>
    /// The property names match the JSON keys exactly, lower case included.
    /// </summary>
    private sealed class Level
    {
        public int number { get; set; }
        public List<int> pieces { get; set; } = new();
    }

    private static (TempFolder dir, GameResources res, Log log) Packaged()
    {
        var dir = new TempFolder();
        dir.Write("data/Data/levels/1.json", "{\"number\":1,\"pieces\":[3,4]}");
        dir.Write("data/Data/levels/2.json", "{\"number\":2,\"pieces\":[]}");
        // Cut off after the comma on purpose, so that the file exists but does not parse.
        dir.Write("data/Data/levels/10.json", "{\"number\":10,");
        dir.Write("data/Data/levels/notes.txt", "ignore me");
        dir.Write("data/localization/popups_English.properties", "title=Hello\n");
        dir.Write("data/cursewords/cursewords.txt", "a\nb\n");
        dir.Write("data/Data/LevelScores", "no extension");
        dir.Write("data/Data/both.txt", "text");
        // Shares its name with both.txt; a lookup of "Data/both" must pick the .json file.
        dir.Write("data/Data/both.json", "[1]");
        // Lies next to the data root, so a path that climbs out with ".." would reach a real file
        // if it were followed.
        dir.Write("secret.txt", "outside");
        var log = new Log();
        return (dir, new GameResources(dir.File("data"), dir.File("writable"), log), log);
    }

    /// <summary>
    /// Leading and doubled slashes are ignored, an exact name is accepted with its extension, and a
    /// name without one is completed from the files present. "Data/LevelScores" shows that a file
    /// with no extension is also found.
    /// </summary>
    [Theory]
    [InlineData("Data/levels/1", "{\"number\":1,\"pieces\":[3,4]}")]
    [InlineData("Data/levels/1.json", "{\"number\":1,\"pieces\":[3,4]}")]
    [InlineData("/Data//levels/1", "{\"number\":1,\"pieces\":[3,4]}")]
    [InlineData("localization/popups_English.properties", "title=Hello\n")]
    [InlineData("localization/popups_English", "title=Hello\n")]
    [InlineData("Data/LevelScores", "no extension")]
    [InlineData("Data/both", "[1]")]
    public void Text_is_found_by_resource_path_with_or_without_extension(string path, string expected)
    {
        var (dir, res, log) = Packaged();
        using (dir)
        {
            Assert.Equal(expected, res.LoadText(path));
            Assert.False(log.HasErrors);
        }
    }

    [Theory]
    [InlineData("Data/levels/99")]
    [InlineData("Data/Levels/1")] // names are case-sensitive, as on the device
    [InlineData("../secret")]
    [InlineData("Data/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_or_outside_path_answers_null_and_is_logged(string path)
    {
        var (dir, res, log) = Packaged();
        using (dir)
        {
            Assert.Null(res.LoadText(path));
            // Exists has to agree with LoadText, so a caller that asks first gets the same answer.
            Assert.False(res.Exists(path));
            Assert.NotEmpty(log.Warnings);
        }
    }

    [Fact]
    public void Json_is_read_into_types_and_broken_json_is_logged()
    {
        var (dir, res, log) = Packaged();
        using (dir)
        {
            var level = res.LoadJson<Level>("Data/levels/1")!;
            Assert.Equal(1, level.number);
            Assert.Equal([3, 4], level.pieces);
            // Broken JSON gives null like a missing file, but is logged as an error carrying the
            // resource path.
            Assert.Null(res.LoadJson<Level>("Data/levels/10"));
            Assert.True(log.Contains("Data/levels/10", LogLevel.Error));
            Assert.Null(res.LoadJson<Level>("Data/levels/404"));
        }
    }

    [Fact]
    public void Files_of_a_folder_are_listed_as_resource_paths()
    {
        var (dir, res, _) = Packaged();
        using (dir)
        {
            // The order is by character, not by number: "1.json" precedes "10.json" because '.'
            // sorts before '0', and "10.json" precedes "2.json".
            Assert.Equal(["Data/levels/1.json", "Data/levels/10.json", "Data/levels/2.json", "Data/levels/notes.txt"], res.ListFiles("Data/levels"));
            Assert.Contains("Data/levels/2.json", res.ListFiles("Data", recursive: true));
            // A missing folder and one outside the root both give an empty list instead of
            // throwing.
            Assert.Empty(res.ListFiles("Nothing"));
            Assert.Empty(res.ListFiles(".."));
        }
    }

    [Fact]
    public void The_writable_folder_is_created_and_the_packaged_root_found_beside_or_above_the_binaries()
    {
        using var dir = new TempFolder();
        // Neither a nor a/b exists yet, so the constructor must create the parents as well.
        var res = new GameResources(dir.File("data"), dir.File("a/b/writable"));
        Assert.True(Directory.Exists(res.DataFolder));
        Assert.Equal(Path.Combine(res.DataFolder, "levels/3.json"), res.DataPath("levels/3.json"));

        dir.Write("app/data/x.txt", "beside");
        dir.Write("data/x.txt", "above");
        Directory.CreateDirectory(dir.File("app/bin/Debug"));
        // The search climbs from the given folder and stops at the nearest "data". From
        // app/bin/Debug it goes up two levels to app/data, not on to the outer one; from "data"
        // itself, which has no "data" inside, it goes up one level and finds that same folder.
        Assert.Equal(dir.File("app/data"), GameResources.FindPackagedRoot(dir.File("app")));
        Assert.Equal(dir.File("app/data"), GameResources.FindPackagedRoot(dir.File("app/bin/Debug")));
        Assert.Equal(dir.File("data"), GameResources.FindPackagedRoot(dir.File("data")));

        // A packaged root that does not exist is accepted by the constructor; reads from it then
        // give null.
        var none = new GameResources(dir.File("no-such-data"), dir.File("w2"), new Log());
        Assert.Null(none.LoadText("Data/levels/1"));
    }

    [Fact]
    public void The_default_data_folder_follows_xdg_and_ends_in_the_app_name()
    {
        var folder = GameResources.DefaultDataFolder();
        Assert.Equal(GameResources.AppFolderName, Path.GetFileName(folder));
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The test follows the environment it runs in and does not change it. A relative
        // XDG_DATA_HOME is treated as unset, as the XDG base directory rules require.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) Assert.Equal(Path.Combine(xdg, "caprivolt"), folder);
        else Assert.EndsWith(Path.Combine(".local", "share", "caprivolt"), folder);
    }

    [Fact]
    public void The_static_facade_reads_the_world_resources()
    {
        var (dir, res, _) = Packaged();
        using (dir)
        {
            using var w = Frames.NewWorld();
            // The facade's methods take no world or resources, so the service must be set before
            // the first call.
            w.SetService(res);
            var asset = Facade.Load("Data/levels/2")!;
            // The asset's name is the file name without folder or extension.
            Assert.Equal("2", asset.name);
            Assert.Equal("{\"number\":2,\"pieces\":[]}", asset.text);
            Assert.Equal(2, Facade.LoadJson<Level>("Data/levels/2")!.number);
            Assert.Equal("a\nb\n", Facade.LoadText("cursewords/cursewords.txt"));
            Assert.Null(Facade.Load("Data/levels/404"));
            Assert.Equal(res.DataFolder, Facade.DataFolder);
        }
    }
}
