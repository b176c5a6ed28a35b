using Caprivolt.Engine;
using Caprivolt.Engine.Audio;

namespace Caprivolt.Game.Core;

/// <summary>The coin animation's four sounds, played from its start: at once, after 0.5 s, 0.6 s and 1.9 s.</summary>
public sealed class CoinAnimationEvents : MonoBehaviour
{
    public static readonly float[] Delays = { 0f, 0.5f, 0.6f, 1.9f };

    /// <summary>The four sounds by their names in the sound bank (template settings).</summary>
    public List<string> audioSources = new() { "chime", "pop", "pop", "chime" };

    protected override void Start()
    {
        for (int i = 0; i < audioSources.Count && i < Delays.Length; i++)
        {
            var sound = audioSources[i];
            if (Delays[i] <= 0f) Play(sound);
            else world.Scheduler.Delay(Delays[i], () => Play(sound), this);
        }
    }

    private void Play(string sound) => world.Service<IAudioBackend>().PlaySound(sound);
}
