/*
 * Matches the cue fields of the three audio manager classes with the shipped sound bank. Field
 * names are turned into sound names by AudioCueSources, and each name must lead to a clip of its
 * own with a sensible length and level. A separate theory pins the naming rule itself.
 */
using Caprivolt.Engine.Audio;
using Caprivolt.Engine.Diagnostics;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Tests.Audio;

public class CueSoundsTests
{
    /// <summary>
    /// Climbs from the folder of the running tests until a parent contains data/sounds, so the
    /// depth of the build output does not matter.
    /// </summary>
    public static string SoundsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", "sounds");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("no data/sounds above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Pairs each manager with the folder that prefixes its sound names.
    /// </summary>
    private static readonly (Type type, string folder)[] CueManagers =
    {
        (typeof(CommonSoundsManager), "ui"), (typeof(MenuScreenAudioManager), "menu"), (typeof(GameScreenAudioManager), "game"),
    };

    public static IEnumerable<string> CueSoundNames() =>
        CueManagers.SelectMany(m => AudioCueSources.Fields(m.type).Select(f => AudioCueSources.SoundName(m.folder, f.Name)));

    [Fact]
    public void Every_cue_has_a_sound_of_its_own_audible_and_unclipped()
    {
        var log = new Log();
        var bank = SoundBank.Load(SoundsFolder(), log);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);

        var names = CueSoundNames().ToList();
        // Adding or removing a cue field means changing this number. The next check catches two
        // fields that lead to the same name.
        Assert.Equal(75, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        var clips = names.Select(n => bank.Get(n) ?? throw new Xunit.Sdk.XunitException($"no sound {n}")).ToList();
        Assert.All(clips, c =>
        {
            Assert.False(c.Loops);
            Assert.InRange(c.Duration, 0.02f, 2f);
            Assert.InRange(c.Peak, 0.15f, SoundSynth.TargetPeak + 0.001f);
        });
        // No two cues share their samples.
        var fingerprints = clips.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan())))).ToList();
        // The hash covers the raw sample bytes, so two clips clash when their samples are
        // identical to the bit, even under different names.
        Assert.Equal(fingerprints.Count, fingerprints.Distinct().Count());
    }

    /// <summary>
    /// The ending Sound or AudioSource is dropped, capitals start a new word, and digits stand
    /// apart: levelStartBoss1Sound becomes level_start_boss_1.
    /// </summary>
    [Theory]
    [InlineData("game", "levelStartBoss1Sound", "game/level_start_boss_1")]
    [InlineData("game", "superPower0Sound", "game/super_power_0")]
    [InlineData("game", "exitPopupAudioSource", "game/exit_popup")]
    [InlineData("ui", "buttonNavigationSound", "ui/button_navigation")]
    public void A_cue_field_names_its_sound(string folder, string field, string sound)
        => Assert.Equal(sound, AudioCueSources.SoundName(folder, field));
}
