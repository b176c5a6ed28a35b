using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>The paint splat of a superpower: one of three splash sounds, a moment after it lands.</summary>
public sealed class Splat : BaseBehaviour
{
    public const float SOUND_DELAY = 0.15f;

    public SoundSource? paint1AudioSource;
    public SoundSource? paint2AudioSource;
    public SoundSource? paint3AudioSource;

    public void playSound()
    {
        if (AudioManager.instance is { } audio && !audio.getSoundEnabled()) return;
        var source = world.Random.Range(0, 3) switch
        {
            0 => paint1AudioSource,
            1 => paint2AudioSource,
            _ => paint3AudioSource,
        };
        source?.PlayDelayed(SOUND_DELAY);
    }
}
