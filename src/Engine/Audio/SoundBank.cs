using Caprivolt.Engine.Diagnostics;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace Caprivolt.Engine.Audio;

/// <summary>
/// Every sound of the game, synthesised from the parameter files of a folder (data/sounds): effects
/// from "*.json" (named by their path without the extension, "click"), music loops from "music/*.json"
/// (named "music/menu"). A broken file is logged and left out; the rest still load.
/// </summary>
public sealed class SoundBank
{
    public const string MusicFolder = "music";

    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);

    public int SampleRate { get; }

    public SoundBank(int sampleRate = SoundSynth.DefaultSampleRate) => SampleRate = sampleRate;

    public IReadOnlyCollection<string> Names => clips.Keys;

    public IEnumerable<SoundClip> Clips => clips.Values;

    public SoundClip? Get(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public void Add(SoundClip clip) => clips[clip.Name] = clip;

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        Converters = { new StringEnumConverter() },
        MissingMemberHandling = MissingMemberHandling.Error,
    };

    public static SoundDefinition ParseSound(string json) =>
        JsonConvert.DeserializeObject<SoundDefinition>(json, JsonSettings) ?? throw new FormatException("empty sound file");

    public static MusicDefinition ParseMusic(string json) =>
        JsonConvert.DeserializeObject<MusicDefinition>(json, JsonSettings) ?? throw new FormatException("empty music file");

    /// <summary>
    /// Synthesises every file of <paramref name="folder"/>; a missing folder gives an empty bank.
    /// Without <paramref name="synthesize"/> the clips are silence of the right length (enough for
    /// headless runs, which only need names and durations) and the files are still checked.
    /// </summary>
    public static SoundBank Load(string folder, Log? log = null, int sampleRate = SoundSynth.DefaultSampleRate, bool synthesize = true)
    {
        var bank = new SoundBank(sampleRate);
        if (!Directory.Exists(folder))
        {
            log?.Warning($"sounds: no folder {folder}; the game runs silent");
            return bank;
        }
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var made = new SoundClip?[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var file = files[i];
            var name = Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace('\\', '/');
            try
            {
                var json = File.ReadAllText(file);
                made[i] = name.StartsWith(MusicFolder + "/", StringComparison.Ordinal)
                    ? Music(name, ParseMusic(json), sampleRate, synthesize)
                    : Sound(name, ParseSound(json), sampleRate, synthesize);
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                log?.Error($"sounds: {Path.GetRelativePath(folder, file)} is broken and left out: {e.Message}");
            }
        });
        foreach (var c in made)
            if (c is not null) bank.Add(c);
        return bank;
    }

    private static SoundClip Sound(string name, SoundDefinition def, int rate, bool synthesize)
    {
        foreach (var l in def.Layers) SoundSynth.Validate(l);
        return synthesize ? SoundSynth.Render(name, def, rate)
            : new SoundClip(name, rate, new short[Math.Max(1, (int)MathF.Ceiling(def.Duration * rate))], loops: false);
    }

    private static SoundClip Music(string name, MusicDefinition def, int rate, bool synthesize)
    {
        if (synthesize) return MusicSynth.Render(name, def, rate);
        MusicSynth.Validate(def);
        return new SoundClip(name, rate, new short[Math.Max(1, (int)MathF.Round(def.LoopSeconds * rate))], loops: true);
    }
}
