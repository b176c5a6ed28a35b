/*
 * Plays one short seeded script twice, first through the host's command-line entry point and then
 * through the in-process test fixture, each with its own data folder under one temporary root.
 * Both runs share the seed and the steps, so the two stored players are expected to match. Each
 * folder is then reopened through a new key-value store, and the two records are compared as one
 * line of text.
 */
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Desktop.Tests.Hosting;

/// <summary>The host and the whole-game test fixture build the same game: one script played through each ends in the same stored record.</summary>
public class HostAndFixtureTests
{
    private const int Seed = 11;

    private const string Steps = """
        wait 1
        autoplay
        wait-name "Continue Button" 60
        click-name "Continue Button"
        wait 8
        """;

    [Fact]
    public void A_scripted_run_through_the_host_and_through_the_fixture_store_the_same_player_record()
    {
        var root = Path.Combine(Path.GetTempPath(), "caprivolt-same-" + Guid.NewGuid().ToString("N"));
        try
        {
            var hostData = Path.Combine(root, "host");
            var scriptFile = Path.Combine(root, "steps.txt");
            Directory.CreateDirectory(root);
            File.WriteAllText(scriptFile, Steps);
            var error = new StringWriter();
            int code = Program.Run(["--headless", "--seed", $"{Seed}", "--data-dir", hostData, "--script", scriptFile], TextWriter.Null, error);
            // The host's error text becomes the assertion message, so a failed step is named in
            // the test output.
            Assert.True(code == 0, error.ToString());

            var fixtureData = Path.Combine(root, "fixture");
            // The game is disposed at the end of this statement, before its folder is read back
            // below.
            using (var game = new TestGame(new TestGame.Setup { Seed = Seed, DataFolder = fixtureData, SignedIn = false, InMemoryCloud = false }))
                game.Script(Steps);

            var fromHost = StoredPlayer(hostData);
            var fromFixture = StoredPlayer(fixtureData);
            // Without this check, two runs that both stayed on level 1 would compare equal and
            // pass.
            Assert.True(fromHost.currLevel >= 2, "the host did not win level 1: " + Summary(fromHost));
            Assert.Equal(Summary(fromHost), Summary(fromFixture));
        }
        finally
        {
            // A file still held open must not turn a finished test into a failure during cleanup.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    private static PlayerDataGO StoredPlayer(string dataFolder)
    {
        using var w = new World();
        var store = new KeyValueStore(dataFolder, w.Log);
        return PlayerDataGO.FromJson(store.GetString(PlayerDataManager.key_player_data_anonymnous))
            ?? throw new InvalidOperationException($"no player record in {dataFolder}");
    }

    // Everything the run decided; the user ids and dates differ between two sign-ins.
    private static string Summary(PlayerDataGO p)
        => $"level {p.currLevel}, coins {p.coins}, lives {p.lives}, scores [{string.Join(",", p.levels)}]";
}
