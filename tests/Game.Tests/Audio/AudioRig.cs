using Caprivolt.Engine;
using Caprivolt.Engine.Audio;

namespace Caprivolt.Game.Tests.Audio;

/// <summary>A world with the headless sound output over the shipped sound bank (lengths only) and the audio manager.</summary>
internal sealed class AudioRig : IDisposable
{
    public const float Step = 1 / 60f;

    private static readonly Lazy<SoundBank> bank = new(() => SoundBank.Load(CueSoundsTests.SoundsFolder(), synthesize: false));

    public readonly World w;
    public readonly HeadlessAudio audio;

    public AudioRig(bool withAudioManager = true)
    {
        w = new World { RethrowErrors = true };
        audio = new HeadlessAudio(bank.Value, log: w.Log);
        AudioSystem.Install(w, audio);
        if (withAudioManager) new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
    }

    public AudioManager Manager => AudioManager.instance!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) w.Step(Step);
    }

    public void Seconds(float s) => Frames((int)Math.Round(s / Step));

    public int Frame => w.Time.frameCount;

    /// <summary>How many times the sound was started so far.</summary>
    public int Played(string sound) => audio.Cues.Count(c => c.Kind == AudioCueKind.Sound && c.Name == sound);

    /// <summary>Frames on which the sound was started.</summary>
    public List<int> PlayedAt(string sound) => audio.Cues.Where(c => c.Kind == AudioCueKind.Sound && c.Name == sound).Select(c => c.Frame).ToList();

    public static SoundSource Source(Transform parent, string clip, bool loop = false, bool playOnAwake = false)
    {
        var go = new GameObject(clip, parent);
        var s = go.AddComponent<SoundSource>();
        (s.clip, s.loop, s.playOnAwake) = (clip, loop, playOnAwake);
        if (playOnAwake) s.Play();
        return s;
    }

    public void Dispose() => w.Dispose();
}
