using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>One of Zudi's lightning rays; its strike sound is one of two, with equal chance.</summary>
public sealed class ZudiSuperpowerRay : MonoBehaviour
{
    public string raySound1 = "explosion";
    public string raySound2 = "pop";

    /// <summary>Times the sound was asked for (tests).</summary>
    public int soundsPlayed { get; private set; }

    public void playSound()
    {
        soundsPlayed++;
        if (AudioManager.instance is { } a && !a.getSoundEnabled()) return;
        var s = GetComponent<SoundSource>() ?? gameObject.AddComponent<SoundSource>();
        s.clip = World.Current.Random.value < 0.5f ? raySound1 : raySound2;
        s.PlayOneShot();
    }
}
