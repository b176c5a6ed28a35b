using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's settings in their least form: the sound and music switches and a close button. The
/// owner of the fade-out callback destroys it.
/// </summary>
public sealed class MainSettingsPopup : PopupTransitions
{
    public const string TABLE = "popups";

    public Text? soundLabel, musicLabel;
    public SoundSource? menuMusic;
    private bool closing;

    public void Init(SoundSource? music) => menuMusic = music;

    protected override void Start()
    {
        InitPopup();
        Refresh();
        FadeIn();
    }

    public void OnSoundButtonClicked()
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        audio.setSoundEnabled(!audio.getSoundEnabled());
        Refresh();
    }

    public void OnMusicButtonClicked()
    {
        var audio = AudioManager.instance;
        if (audio is null) return;
        bool on = !audio.getMusicEnabled();
        audio.setMusicEnabled(on);
        if (on && menuMusic) menuMusic!.Play();
        Refresh();
    }

    public void OnCloseButtonClicked()
    {
        if (closing) return;
        closing = true;
        FadeOut();
    }

    private void Refresh()
    {
        var audio = AudioManager.instance;
        bool sound = audio?.getSoundEnabled() ?? true, music = audio?.getMusicEnabled() ?? true;
        if (soundLabel is not null) soundLabel.text = UiBuilder.Text(TABLE, sound ? "settings.sound.on" : "settings.sound.off");
        if (musicLabel is not null) musicLabel.text = UiBuilder.Text(TABLE, music ? "settings.music.on" : "settings.music.off");
    }
}
