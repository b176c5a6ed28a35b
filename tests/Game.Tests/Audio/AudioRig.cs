using Caprivolt.Engine.Audio;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Tests.Support;

namespace Caprivolt.Game.Tests.Audio;

/// <summary>An unstarted game of the fixture (its headless sound output over the shipped bank, lengths only) with the audio manager.</summary>
internal sealed class AudioRig : IDisposable
{
    public const float Step = 1 / 60f;

    private readonly TestGame game = new(new TestGame.Setup { Start = false });

    public World w => game.World;
    public readonly HeadlessAudio audio;

    public AudioRig(bool withAudioManager = true)
    {
        w.MakeCurrent();
        audio = (HeadlessAudio)w.Service<IAudioBackend>();
        if (withAudioManager) new GameObject(nameof(AudioManager)).AddComponent<AudioManager>();
    }

    public AudioManager Manager => AudioManager.instance!;

    public void Frames(int n) => game.Frames(n);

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

    public void Dispose() => game.Dispose();
}
