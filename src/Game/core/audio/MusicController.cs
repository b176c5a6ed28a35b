using System.Collections;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>Governs the music sources on its object and below it: the player's music switch and volume.</summary>
public sealed class MusicController : MonoBehaviour
{
    protected override void Start() => StartCoroutine(ApplyWhenReady());

    private IEnumerator ApplyWhenReady()
    {
        while (!AudioManager.IsInstanceReady) yield return null;
        var m = AudioManager.instance!;
        refreshMusicVolumes(m.getMusicEnabled(), m.getMusicVolume());
    }

    /// <summary>Switched off, every source stops at once; either way each takes the volume.</summary>
    public void refreshMusicVolumes(bool enabled, float volume)
    {
        foreach (var s in GetComponentsInChildren<SoundSource>(includeInactive: true))
        {
            if (!enabled) s.Stop();
            s.volume = volume;
            s.enabled = enabled;
        }
    }
}
