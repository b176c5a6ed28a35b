/*
 * Checks that a paid purchase survives the game being stopped at an awkward frame. A full run
 * first measures the frame on which the buy button is let go; then a series of runs, each on its
 * own data folder, is stopped at frames around that point. Two further runs reopen each folder,
 * and the stored coins, purchase count, cloud documents and the billing store's file are read
 * between them. Whether the first run left a payment in that file decides what the later runs must
 * show.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Platform.Billing;
using Caprivolt.Platform.Cloud;
using Caprivolt.Platform;

namespace Caprivolt.Desktop.Tests;

/// <summary>
/// A purchase of the second bundle made by the real host, headless, and cut off by its frame limit
/// at each frame around it; the next runs on the same data folder grant it exactly once and put
/// it in the cloud once, however the first run ended.
/// </summary>
public sealed partial class StoreReliabilityTests : IDisposable
{
    private const long StartCoins = 500;
    /// <summary>
    /// Has to equal what the bundle really grants; the calibration run below fails first if the two
    /// drift apart.
    /// </summary>
    private const long Bundle2Coins = 200;

    private readonly string root = Path.Combine(Path.GetTempPath(), "caprivolt-store-" + Guid.NewGuid().ToString("N"));

    public StoreReliabilityTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    private const string BuyScript = """
        wait-until "Main Menu/Bottom HUD/store Button" 30
        wait 2
        click "Main Menu/Bottom HUD/store Button"
        wait-until "Main Menu/Menu Container/View/Store Panel/Container/bundle2/Layout/Button"
        wait 1
        click "Main Menu/Menu Container/View/Store Panel/Container/bundle2/Layout/Button"
        wait 2
        quit
        """;

    private const string ReopenScript = """
        wait-until "Main Menu/Bottom HUD/store Button" 30
        wait 3
        quit
        """;

    /// <summary>A data folder with a player on level 20 (so the game opens on the menu) and the first run's billing switches.</summary>
    private string Folder(string name, string switches)
    {
        var data = Path.Combine(root, name);
        Directory.CreateDirectory(data);
        var store = new KeyValueStore(data);
        // The tutorials are marked complete and the coins set to a known amount, so the balance
        // can be compared exactly later.
        store.SetString(PlayerDataManager.key_player_data_anonymnous, new PlayerDataGO { levelChestTutorialComplete = true, starChestTutorialComplete = true, name = "Tester", currLevel = 20, coins = StartCoins }.ToJson());
        Assert.True(store.Save());
        File.WriteAllText(Path.Combine(data, LocalBilling.SwitchFileName), switches);
        return data;
    }

    private static (int code, string output, string error) Host(string data, string script, int? frames = null)
    {
        // One data folder is used for up to three runs, so each script gets a name of its own.
        var scriptPath = Path.Combine(data, "steps-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(scriptPath, script);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "caprivolt.dll"));
        foreach (var a in new[] { "--headless", "--seed", "5", "--data-dir", data, "--script", scriptPath }) psi.ArgumentList.Add(a);
        // Without a number the run goes on until the script ends; with one, the host stops at that
        // frame even in the middle of a step.
        if (frames is { } n)
        {
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
        }
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a child blocked on a full pipe would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the host did not exit");
        }
        return (p.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// The group captures the frame count, not the step count, for the calibration.
    /// </summary>
    [GeneratedRegex(@"script passed \(\d+ steps, (\d+) frames\)")]
    private static partial Regex Passed();

    /// <summary>
    /// Call this only after the host has exited, as it opens the same store and cloud files. Grants
    /// come from the player record, documents from the cloud, and paid from the billing store's own
    /// file, so the three can disagree after a cut.
    /// </summary>
    private static (long coins, int grants, int documents, bool paid) Read(string data)
    {
        var store = new KeyValueStore(data);
        var record = PlayerDataGO.FromJson(store.GetString(PlayerDataManager.key_player_data_anonymnous))!;
        // A run stopped before any purchase may have no billing file; that reads as not paid.
        var purchases = File.Exists(Path.Combine(data, LocalBilling.StoreFileName)) ? File.ReadAllText(Path.Combine(data, LocalBilling.StoreFileName)) : "";
        using var db = new CloudDatabase(Path.Combine(data, PlatformServices.CloudFileName));
        db.Open();
        // No player in the cloud yet gives zero documents, while more than one makes
        // SingleOrDefault throw and fails the test.
        var player = db.List("players").Select(p => p.id).SingleOrDefault();
        int documents = player is null ? 0 : db.List($"purchases;{player};purchase").Count;
        return (record.coins, (int)record.totalPurchases, documents, purchases.Contains("bundle2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_purchase_cut_off_at_any_frame_is_granted_exactly_once_by_the_next_runs()
    {
        // A whole run tells on which frame the buy button is let go: two seconds before its end.
        var calibration = Folder("calibration", """{ "sheet": "buy", "answerDelayFrames": 2 }""");
        var (code, output, error) = Host(calibration, BuyScript);
        Assert.True(code == 0, error);
        // The script's last wait is 2 seconds, 120 frames at 60 a second. A run reported as 700
        // frames would put the release at frame 580.
        int released = int.Parse(Passed().Match(output).Groups[1].Value, CultureInfo.InvariantCulture) - 120;
        Assert.Equal((StartCoins + Bundle2Coins, 1), (Read(calibration).coins, Read(calibration).grants));

        var cuts = new List<(string switches, int frame)>();
        // The offsets count from the release: -2 stops the run before the button is let go, 30
        // well after the answer, which is delayed by 2 frames. These seven cuts and the five below
        // make 12 runs.
        foreach (int d in new[] { -2, 0, 1, 2, 3, 6, 30 }) cuts.Add(("""{ "sheet": "buy", "consume": "never", "answerDelayFrames": 2 }""", released + d));
        foreach (int d in new[] { 2, 3, 4, 5, 8 }) cuts.Add(("""{ "sheet": "buy", "answerDelayFrames": 2 }""", released + d));

        var results = new (int frame, string switches, (long, int, int, bool) first, (long, int, int, bool) second, (long, int, int, bool) third)[cuts.Count];
        // Each cut has its own folder and writes only its own slot in results, so the tasks need
        // no lock. The limit of three holds down the number of game processes running at once.
        Parallel.For(0, cuts.Count, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i =>
        {
            var (switches, frame) = cuts[i];
            var data = Folder("cut-" + i, switches);
            // The exit code is ignored here, because a run stopped by the frame limit before its
            // script is done counts as failed.
            Host(data, BuyScript, frame);
            var first = Read(data);
            // The next runs have the store's usual switches.
            File.Delete(Path.Combine(data, LocalBilling.SwitchFileName));
            var again = Host(data, ReopenScript);
            Assert.True(again.code == 0, again.error);
            var second = Read(data);
            var third = Host(data, ReopenScript);
            Assert.True(third.code == 0, third.error);
            results[i] = (frame, switches, first, second, Read(data));
        });

        foreach (var (frame, switches, first, second, third) in results)
        {
            var (_, _, _, paid) = first;
            // Without a payment the balance must stay at 500; with one it must be 700, however far
            // the first run got with granting it.
            long expected = paid ? StartCoins + Bundle2Coins : StartCoins;
            var why = $"cut at frame {frame} (button let go at {released}) with {switches}: first {first}, second {second}";
            // After the second run the player record and the cloud must agree: one grant and one
            // document if paid, none if not.
            Assert.True(second == (expected, paid ? 1 : 0, paid ? 1 : 0, paid), why);
            // Comparing the third run with the second catches a purchase that is granted again on
            // every start.
            Assert.True(third == second, why + $", third {third}");
        }
        // The cuts reach both sides of the payment.
        Assert.Contains(results, r => !r.first.Item4);
        // At least one cut must leave a payment not yet granted, the state from which the next run
        // has to recover. If timing changes moved all cuts past it, the loop above would pass
        // without testing that.
        Assert.Contains(results, r => r.first.Item4 && r.first.Item2 == 0);
    }
}
