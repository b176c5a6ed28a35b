/*
 * Checks that the key-value store keeps its values through restarts, interrupted saves, damaged
 * files and refused writes. A restart is played by opening a second KeyValueStore on the same
 * TempFolder, which sees only what reached the disk. WriteSet and AssertSet write and check a
 * whole numbered generation of values, so a mix of two saves would be noticed. The OnSaveStage
 * hook is called at the stages of a save, and the tests throw from it or count in it. Saving moves
 * from a partly written temp file through a backup to the replaced main file.
 */
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Engine.Tests.Support;

namespace Caprivolt.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Derived from Exception and not IOException, because Save turns an IOException into a false
    /// result but lets this one through, which cuts the save off at that stage.
    /// </summary>
    private sealed class SimulatedKill : Exception;

    /// <summary>
    /// Generation 2, for example, gives level 2, volume 0.2 and 200 coins. The key only_in_first
    /// exists in generation 1 alone, so a deletion is part of what must be kept or lost with the
    /// rest.
    /// </summary>
    private static void WriteSet(KeyValueStore s, int generation)
    {
        s.SetInt("level", generation);
        s.SetFloat("volume", generation / 10f);
        s.SetString("key_player_data_anonymous", $"{{\"coins\":{generation * 100},\"name\":\"Zoë ;|#\"}}");
        if (generation == 1) s.SetString("only_in_first", "x");
        else s.DeleteKey("only_in_first");
    }

    private static void AssertSet(KeyValueStore s, int generation)
    {
        Assert.Equal(generation, s.GetInt("level"));
        Assert.Equal(generation / 10f, s.GetFloat("volume"));
        Assert.Equal($"{{\"coins\":{generation * 100},\"name\":\"Zoë ;|#\"}}", s.GetString("key_player_data_anonymous"));
        Assert.Equal(generation == 1, s.HasKey("only_in_first"));
    }

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        using var dir = new TempFolder();
        var a = new KeyValueStore(dir.Path);
        a.SetInt("min", int.MinValue);
        a.SetInt("max", int.MaxValue);
        a.SetFloat("tenth", 0.1f);
        a.SetFloat("tiny", float.Epsilon);
        // NaN and infinity have no plain JSON number form, and int.MinValue, 0.1f and
        // float.Epsilon would show any loss of range or digits.
        a.SetFloat("nan", float.NaN);
        a.SetFloat("inf", float.NegativeInfinity);
        a.SetString("text", "line1\nline2 \"quoted\" ü €");
        a.SetString("empty", "");
        a.SetString("null", null);
        a.SetString("", "empty key");
        Assert.True(a.Save());
        Assert.False(a.IsDirty);

        var b = new KeyValueStore(dir.Path);
        Assert.Equal(int.MinValue, b.GetInt("min"));
        Assert.Equal(int.MaxValue, b.GetInt("max"));
        Assert.Equal(0.1f, b.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, b.GetFloat("tiny"));
        Assert.True(float.IsNaN(b.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, b.GetFloat("inf"));
        Assert.Equal("line1\nline2 \"quoted\" ü €", b.GetString("text"));
        // HasKey tells a stored empty string from a missing key, which GetString alone would not
        // show.
        Assert.True(b.HasKey("empty"));
        Assert.Equal("", b.GetString("null"));
        Assert.Equal("empty key", b.GetString(""));
        Assert.Equal(a.Keys, b.Keys);
    }

    [Fact]
    public void Reads_see_writes_at_once_and_unsaved_writes_are_not_on_disk()
    {
        using var dir = new TempFolder();
        var a = new KeyValueStore(dir.Path);
        a.SetInt("n", 1);
        Assert.Equal(1, a.GetInt("n"));
        Assert.True(a.HasKey("n"));
        Assert.True(a.IsDirty);
        a.Save();
        a.SetInt("n", 2);
        Assert.Equal(2, a.GetInt("n"));
        // A new store reads the file, which still holds the 1 of the last Save.
        Assert.Equal(1, new KeyValueStore(dir.Path).GetInt("n"));
    }

    [Fact]
    public void A_missing_key_or_one_of_another_type_gives_the_default()
    {
        var s = KeyValueStore.InMemory();
        s.SetString("s", "5");
        s.SetInt("i", 5);
        Assert.Equal(7, s.GetInt("missing", 7));
        // Values are not converted between types: the string "5" does not read as an int, nor the
        // int 5 as a float, so the caller's default comes back.
        Assert.Equal(0, s.GetInt("s"));
        Assert.Equal(1.5f, s.GetFloat("i", 1.5f));
        Assert.Equal("d", s.GetString("i", "d"));
        s.SetFloat("i", 2f); // a key holds one value: the last one set
        Assert.Equal(0, s.GetInt("i"));
        Assert.Equal(2f, s.GetFloat("i"));
        s.DeleteKey("i");
        Assert.False(s.HasKey("i"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
        Assert.True(s.Save()); // nothing on disk for a store in memory
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null!, 1));
    }

    // A save stopped at each of its steps, as a killed process would leave it, keeps every value
    // of the last completed save (or of the new one, once its rename has happened).
    [Theory]
    [InlineData("TempPartlyWritten", 1)]
    [InlineData("TempWritten", 1)]
    [InlineData("BackupMade", 1)]
    [InlineData("Replaced", 2)]
    public void A_save_killed_at_any_step_keeps_the_last_completed_save(string stageName, int expected)
    {
        var stage = Enum.Parse<KeyValueStore.SaveStage>(stageName);
        using var dir = new TempFolder();
        var s = new KeyValueStore(dir.Path);
        WriteSet(s, 1);
        s.Save();
        WriteSet(s, 2);
        s.OnSaveStage = at => { if (at == stage) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => s.Save());

        var log = new Log();
        var restarted = new KeyValueStore(dir.Path, log);
        AssertSet(restarted, expected);
        // Recovering from a cut-off save is normal work: it logs no error and sets no file aside
        // as corrupt.
        Assert.False(log.HasErrors);
        Assert.False(File.Exists(restarted.CorruptPath));

        // And the store goes on saving soundly from there.
        WriteSet(restarted, 3);
        Assert.True(restarted.Save());
        AssertSet(new KeyValueStore(dir.Path), 3);
    }

    [Fact]
    public void Two_kills_in_a_row_still_keep_the_last_completed_save()
    {
        using var dir = new TempFolder();
        var s = new KeyValueStore(dir.Path);
        WriteSet(s, 1);
        s.Save();
        WriteSet(s, 2);
        s.OnSaveStage = at => { if (at == KeyValueStore.SaveStage.BackupMade) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => s.Save());

        // The second store starts from what the first kill left on disk, so its own save must not
        // use up the only good copy. Neither generation 2 nor 3 was completed, and 1 has to load.
        var second = new KeyValueStore(dir.Path);
        WriteSet(second, 3);
        second.OnSaveStage = at => { if (at == KeyValueStore.SaveStage.TempWritten) throw new SimulatedKill(); };
        Assert.Throws<SimulatedKill>(() => second.Save());
        AssertSet(new KeyValueStore(dir.Path), 1);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    [InlineData("garbage")]
    public void A_damaged_file_is_logged_set_aside_and_the_last_good_copy_used(string damage)
    {
        using var dir = new TempFolder();
        var s = new KeyValueStore(dir.Path);
        WriteSet(s, 1);
        s.Save();
        WriteSet(s, 2);
        // The second save is what makes generation 1 the backup; damage to the main file then
        // costs only generation 2.
        s.Save();
        var bytes = File.ReadAllBytes(s.FilePath!);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            // One changed bit leaves the length as it was, so a check of the length alone would
            // pass.
            case "flipped": bytes[^10] ^= 0x01; break;
            case "empty": bytes = []; break;
            // Readable JSON, but without the header line that a store file begins with.
            case "garbage": bytes = "{\"int\":{}}"u8.ToArray(); break;
        }
        File.WriteAllBytes(s.FilePath!, bytes);

        var log = new Log();
        var restarted = new KeyValueStore(dir.Path, log);
        AssertSet(restarted, 1);
        Assert.True(log.Contains("unreadable", LogLevel.Warning));
        Assert.Equal(bytes, File.ReadAllBytes(restarted.CorruptPath!));
        // The values came from the backup and are not yet in the main file, so the store counts as
        // unsaved.
        Assert.True(restarted.IsDirty);

        // The next save must not make the damaged copy the backup.
        restarted.SetInt("level", 5);
        restarted.Save();
        // Emptying the main file forces the next load onto the backup. It must still hold level 1,
        // not the 5 just saved and not the damaged bytes.
        File.WriteAllBytes(restarted.FilePath!, []);
        var again = new KeyValueStore(dir.Path, new Log());
        AssertSet(again, 1);
    }

    [Fact]
    public void With_no_good_copy_at_all_the_store_starts_empty_and_says_so()
    {
        using var dir = new TempFolder();
        // The header announces 5 bytes but only 3 follow, and there is no backup to turn to.
        // Losing everything is logged as an error, where falling back to a backup gives a warning.
        File.WriteAllText(Path.Combine(dir.Path, KeyValueStore.DefaultFileName), "caprivolt-kv 1 5 00\nabc");
        var log = new Log();
        var s = new KeyValueStore(dir.Path, log);
        Assert.Empty(s.Keys);
        Assert.True(log.HasErrors);
        Assert.True(File.Exists(s.CorruptPath));
    }

    [Fact]
    public void Changes_grouped_as_atomic_reach_the_disk_together_in_one_save_at_the_end_of_the_outer_group()
    {
        using var dir = new TempFolder();
        var s = new KeyValueStore(dir.Path);
        s.SetInt("level", 1);
        s.Save();
        int saves = 0;
        // Set after the first save, so only replacements of the main file from here on are
        // counted.
        s.OnSaveStage = at => { if (at == KeyValueStore.SaveStage.Replaced) saves++; };
        using (s.Atomic())
        {
            s.SetInt("level", 2);
            // Inside a group Save returns true although nothing is written yet; the count of 0 and
            // the separate store below show that the disk still has the old values.
            Assert.True(s.Save());
            using (s.Atomic())
            {
                s.SetString("queue", "[2]");
                s.Save();
            }
            // Closing the inner group writes nothing; only the end of the outer one saves.
            Assert.True(s.InAtomic);
            Assert.Equal(0, saves);
            var meanwhile = new KeyValueStore(dir.Path);
            Assert.Equal(1, meanwhile.GetInt("level"));
            Assert.False(meanwhile.HasKey("queue"));
        }
        Assert.False(s.InAtomic);
        Assert.Equal(1, saves);
        var after = new KeyValueStore(dir.Path);
        Assert.Equal(2, after.GetInt("level"));
        Assert.Equal("[2]", after.GetString("queue"));
    }

    [Fact]
    public void A_refused_save_is_logged_and_keeps_the_values_for_the_next_try()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var s = new KeyValueStore(dir.Path, log);
        s.SetInt("n", 1);
        Directory.CreateDirectory(s.FilePath + ".tmp"); // the temp file cannot be created
        // A failed write is reported by the result and the log, not by an exception, and the store
        // stays dirty so that the same values go out with the next Save.
        Assert.False(s.Save());
        Assert.True(log.HasErrors);
        Assert.True(s.IsDirty);
        Directory.Delete(s.FilePath + ".tmp");
        Assert.True(s.Save());
        Assert.Equal(1, new KeyValueStore(dir.Path).GetInt("n"));
    }

    [Fact]
    public void While_saves_are_refused_work_waiting_for_the_disk_is_held_the_error_is_logged_once_and_released_by_the_first_save_that_goes_through()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var s = new KeyValueStore(dir.Path, log);
        bool full = true;
        // An IOException stands for a full disk for as long as full is true; the lambda reads the
        // variable anew at each stage, so clearing it below lets saves through.
        s.OnSaveStage = at => { if (full && at == KeyValueStore.SaveStage.TempPartlyWritten) throw new IOException("No space left on device"); };
        var ran = new List<string>();

        using (s.Atomic())
        {
            s.SetInt("won", 2);
            // Work given to WhenSaved must not run before the values it depends on are on disk, so
            // this one is held when the group's save fails.
            s.WhenSaved(() => ran.Add("upload 2"));
        }
        s.SetInt("won", 3);
        Assert.False(s.Save());
        s.WhenSaved(() => ran.Add("upload 3"));
        Assert.False(s.EnsureSaved());
        Assert.True(s.SaveFailing);
        Assert.Empty(ran);
        // Save and EnsureSaved have both failed by now, yet the log holds a single error.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

        full = false;
        Assert.True(s.EnsureSaved());
        Assert.False(s.SaveFailing);
        // The held work runs in the order it was given, once a save has succeeded.
        Assert.Equal(["upload 2", "upload 3"], ran);
        Assert.Equal(3, new KeyValueStore(dir.Path).GetInt("won"));
        // With the disk taking saves, work runs at once again.
        s.WhenSaved(() => ran.Add("upload 4"));
        Assert.Equal("upload 4", ran[^1]);
    }

    [Fact]
    public void The_static_facade_reads_the_world_store()
    {
        using var dir = new TempFolder();
        using var w = Frames.NewWorld();
        // Without a store set as a service of the world, the facade throws instead of returning
        // the default.
        Assert.Throws<InvalidOperationException>(() => PlayerPrefs.GetInt("x"));
        w.SetService(new KeyValueStore(dir.Path, w.Log));
        PlayerPrefs.SetInt("lives", 5);
        PlayerPrefs.SetFloat("music", 0.25f);
        PlayerPrefs.SetString("lang", "Spanish");
        Assert.True(PlayerPrefs.HasKey("lives"));
        PlayerPrefs.DeleteKey("lives");
        // The deleted key gives the caller's default of 3, not the earlier 5.
        Assert.Equal(3, PlayerPrefs.GetInt("lives", 3));
        PlayerPrefs.Save();
        var reread = new KeyValueStore(dir.Path);
        Assert.Equal(0.25f, reread.GetFloat("music"));
        Assert.Equal("Spanish", reread.GetString("lang"));
    }
}
