using Caprivolt.Engine.Audio;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.LevelScreen;
using Caprivolt.Game.Tests.Audio;

namespace Caprivolt.Game.Tests.LevelScreen;

/// <summary>
/// A world for the level start's popups and transitions without a level: the headless sound output
/// over the shipped bank, the level's sound cues, the texts, and the templates, stepped at 1/60 s.
/// </summary>
internal sealed class IntroRig : IDisposable
{
    public readonly AudioRig audio;
    public readonly GameObject screen;

    public IntroRig()
    {
        audio = new AudioRig();
        audio.w.MakeCurrent();
        new GameObject(nameof(GameScreenAudioManager)).AddComponent<GameScreenAudioManager>();
        new GameObject(nameof(LocaleManager)).AddComponent<LocaleManager>();
        IntroTemplates.RegisterIntros(w.Templates);
        IntroTemplates.RegisterTransitions(w.Templates);
        HudTemplates.RegisterAll(w.Templates);
        screen = UiBuilder.Canvas("Level Screen", 0);
        Frames(1);
    }

    public World w => audio.w;

    /// <summary>Seconds since the rig's clock was last reset with <see cref="StartClock"/>.</summary>
    public float Now => (w.Time.frameCount - start) / 60f;

    private int start;

    public void StartClock() => start = w.Time.frameCount;

    public void Frames(int n) => audio.Frames(n);

    public void Seconds(float s) => audio.Seconds(s);

    /// <summary>Steps until <paramref name="condition"/> holds; the rig's time then.</summary>
    public float Until(Func<bool> condition, float maxSeconds = 10f)
    {
        int n = 0;
        while (!condition())
        {
            if (n++ > maxSeconds * 60) throw new TimeoutException($"condition not met in {maxSeconds} s");
            Frames(1);
        }
        return Now;
    }

    /// <summary>The rig's times (from the clock start) at which the sound was started.</summary>
    public List<float> PlayedAt(string sound) => audio.PlayedAt(sound).Select(f => (f - start) / 60f).ToList();

    public int Played(string sound) => audio.Played(sound);

    public GameObject Make(string template, Transform? parent = null)
    {
        var go = w.Templates.Instantiate(template, parent ?? screen.transform, active: false);
        go.SetActive(true);
        return go;
    }

    public void Dispose() => audio.Dispose();
}
