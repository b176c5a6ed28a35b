using Caprivolt.Engine;

namespace Caprivolt.Game.Core;

/// <summary>The menu scene's own cues. The newest one created is the instance; it goes with its scene.</summary>
public sealed class MenuScreenAudioManager : MonoBehaviour
{
    public static MenuScreenAudioManager? instance => Singletons.Get<MenuScreenAudioManager>();

    public SoundSource? playButtonChangeSound;
    public SoundSource? exitPopupAudioSource;

    protected override void Awake()
    {
        Singletons.Set(this);
        AudioCueSources.Fill(this, "menu");
    }

    public void playButtonChanged() => playButtonChangeSound?.Play();

    public void exitPopup() => exitPopupAudioSource?.Play();
}
