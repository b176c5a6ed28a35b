using System.Collections;
using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>Governs the sound-effect sources on its object and below it: the player's sound switch and volume.</summary>
public sealed class SfxController : MonoBehaviour
{
    protected override void Start() => StartCoroutine(ApplyWhenReady());

    private IEnumerator ApplyWhenReady()
    {
        while (!AudioManager.IsInstanceReady) yield return null;
        var m = AudioManager.instance!;
        refreshSfxVolumes(m.getSoundEnabled(), m.getSoundVolume());
    }

    /// <summary>A switched-off source falls silent by being switched off.</summary>
    public void refreshSfxVolumes(bool enabled, float volume)
    {
        foreach (var s in GetComponentsInChildren<SoundSource>(includeInactive: true))
        {
            s.volume = volume;
            s.enabled = enabled;
        }
    }
}
