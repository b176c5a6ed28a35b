/*
 * Plays interface cues, each method using its own sound source. Creation fills the empty source
 * fields through AudioCueSources; a field still null makes its cue do nothing. Button, character
 * and superpower presses restart their sound on each call, while the popup-close, back, confirm
 * and normal navigation cues let a running sound finish.
 */
namespace Caprivolt.Game.Core;

/// <summary>The user interface's sound cues (button presses, popup closing, navigation), kept across scenes.</summary>
public sealed class CommonSoundsManager : ServiceManager<CommonSoundsManager>
{
    public SoundSource? buttonSound;
    public SoundSource? buttonNavigationSound;
    public SoundSource? characterSelectionSound;
    public SoundSource? superpowerButtonSound;
    public SoundSource? popupCloseSound;
    public SoundSource? navigationBackSound;
    public SoundSource? navigationConfirmSound;
    public SoundSource? navigationNormalSound;

    /// <summary>
    /// The field names pick the sounds: popupCloseSound plays "ui/popup_close", so renaming a field
    /// changes the sound it asks for.
    /// </summary>
    protected override void OnCreated() => AudioCueSources.Fill(this, "ui");

    public void buttonPressed() => buttonSound?.Play();

    public void navigationButtonPressed() => buttonNavigationSound?.Play();

    public void characterSelectionButtonPressed() => characterSelectionSound?.Play();

    public void superpowerButtonPressed() => superpowerButtonSound?.Play();

    public void popupCloseButtonPressed() => PlayUnlessPlaying(popupCloseSound);

    public void navigationBackButtonPressed() => PlayUnlessPlaying(navigationBackSound);

    public void navigationConfirmButtonPressed() => PlayUnlessPlaying(navigationConfirmSound);

    public void navigationNormalButtonPressed() => PlayUnlessPlaying(navigationNormalSound);

    private static void PlayUnlessPlaying(SoundSource? s)
    {
        // A call made while the sound runs is dropped, so quick repeats don't throw it back to its
        // start.
        if (s is not null && !s.isPlaying) s.Play();
    }
}
