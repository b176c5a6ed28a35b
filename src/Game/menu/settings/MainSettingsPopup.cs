/*
 * Runs the settings popup of the menu and opens the smaller popups that hang off it. Init reads
 * the saved sound, music and Facebook state into the view, and the click handlers then change that
 * state through the shared managers. Facebook login and logout continue in coroutines that wait
 * for LoginManager to finish syncing before they show a result. The popups opened here get their
 * closing callbacks from this class, and its own way out goes through OnCloseButtonClicked.
 */
using System.Collections;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;
using Caprivolt.Game.Social;

namespace Caprivolt.Game.Menu;

/// <summary>
/// The menu's settings: the sound and music switches, the Facebook button, the user-name and
/// language popups, the privacy and terms pages, the rate-us popup, and in developer builds a
/// hidden way into the debug console. The owner of the fade-out callback destroys it.
/// </summary>
public sealed class MainSettingsPopup : PopupTransitions
{
    public const string TABLE = "popups";
    public const int DEBUG_TAPS = 7;
    public const float LOGIN_POLL = 0.25f;

    public string usernamePopup = MenuTemplates.USERNAME_POPUP;
    public string languagePopup = SettingsTemplates.LANGUAGE_POPUP;
    public string facebookLogoutConfirmation = SettingsTemplates.FACEBOOK_LOGOUT_POPUP;
    public string facebookLoginPopup = SettingsTemplates.FACEBOOK_LOGIN_POPUP;
    public Sprite? soundDisabledSprite, musicDisabledSprite;
    public Sprite? soundButtonSprite, musicButtonSprite;
    public Image? soundButtonImage, musicButtonImage;
    public bool musicOn, soundOn;
    public SoundSource? menuMusicSource;
    public int debugClickTimes;
    private bool closing;

    /// <summary>
    /// Must run while both images still show their "on" pictures, because those are captured as the
    /// enabled sprites before the update methods may swap them.
    /// </summary>
    public void Init(SoundSource? source)
    {
        menuMusicSource = source;
        transform.Find("Layout/Debug State")?.gameObject.SetActive(!GameParams.RELEASE_MODE);
        soundButtonImage = transform.Find("Layout/Toggle Buttons/sound_panel/sound_button")?.gameObject.GetComponent<Image>();
        musicButtonImage = transform.Find("Layout/Toggle Buttons/music_panel/music_button")?.gameObject.GetComponent<Image>();
        soundButtonSprite = soundButtonImage?.sprite;
        musicButtonSprite = musicButtonImage?.sprite;
        // Without an AudioManager both switches show as on.
        soundOn = AudioManager.instance?.getSoundEnabled() ?? true;
        musicOn = AudioManager.instance?.getMusicEnabled() ?? true;
        updateSoundButton();
        updateMusicButton();
        if (transform.Find("Layout/Facebook Button/Text")?.gameObject.GetComponent<Text>() is { } fb)
            fb.text = UiBuilder.Text(TABLE, PlayerDataManager.instance?.getIsFacebook() == true ? "settings.facebook.connected" : "settings.facebook.disconnected");
    }

    protected override void Start()
    {
        InitPopup();
        SetCameraToCanvas();
        FadeIn();
    }

    public void updateSoundButton()
    {
        if (soundButtonImage is not null) soundButtonImage.sprite = soundOn ? soundButtonSprite : soundDisabledSprite;
    }

    public void updateMusicButton()
    {
        if (musicButtonImage is not null) musicButtonImage.sprite = musicOn ? musicButtonSprite : musicDisabledSprite;
    }

    public void OnSoundButtonClicked()
    {
        soundOn = !soundOn;
        AudioManager.instance?.setSoundEnabled(soundOn);
        updateSoundButton();
    }

    public void OnMusicButtonClicked()
    {
        musicOn = !musicOn;
        AudioManager.instance?.setMusicEnabled(musicOn);
        // Playback starts only after the manager has been told that music is enabled; switching
        // music off leaves the source to the manager.
        if (musicOn && menuMusicSource) menuMusicSource!.Play();
        updateMusicButton();
    }

    public void OnFacebookButtonClicked()
    {
        var login = LoginManager.instance;
        if (login is null) return;
        // A missing PlayerDataManager counts as not connected, so the press leads to a login.
        if (PlayerDataManager.instance?.getIsFacebook() != true)
        {
            var connecting = Popup(facebookLoginPopup);
            connecting.GetComponent<FacebookLoginPopup>()?.InitConnecting();
            // Registered before facebookLogin is called, so the answer has a receiver however soon
            // it comes. The waiting popup is passed along for the coroutine to remove.
            login.registerUILoginListener((anonymous, facebook) => StartCoroutine(continueFacebookLogin(connecting, anonymous, facebook)));
            login.facebookLogin();
            return;
        }
        var confirm = Popup(facebookLogoutConfirmation);
        var logout = confirm.GetComponent<FacebookLogoutPopup>()!;
        logout.buttonCallback = () => StartCoroutine(continueFacebookLogout());
        logout.fadeOutCallback = () =>
        {
            confirm.SetActive(false);
            Destroy(confirm);
        };
    }

    /// <summary>
    /// Checks every 0.25 s until the login sync is complete, then replaces the waiting popup with a
    /// result. After a connection, confirming reloads the main screen; after a failure, it only
    /// removes the result popup. Without a LoginManager there is no wait.
    /// </summary>
    public IEnumerator continueFacebookLogin(GameObject connecting, bool anonymous, bool facebook)
    {
        var login = LoginManager.instance;
        while (login is not null && !login.LoginSyncCompleted()) yield return new WaitForSeconds(LOGIN_POLL);
        DestroyImmediate(connecting);
        var go = Popup(facebookLoginPopup);
        var popup = go.GetComponent<FacebookLoginPopup>()!;
        if (facebook)
        {
            GameLoadManager.instance?.SyncStarted();
            popup.InitConnected(() => GameLoadManager.instance?.ReloadMainScreenAfterSync());
        }
        else popup.InitDisconnected(() => DestroyImmediate(go));
    }

    public IEnumerator continueFacebookLogout()
    {
        var login = LoginManager.instance;
        while (login is not null && !login.LoginSyncCompleted()) yield return new WaitForSeconds(LOGIN_POLL);
        GameLoadManager.instance?.SyncStarted();
        var go = Popup(facebookLoginPopup);
        go.GetComponent<FacebookLoginPopup>()?.InitDisconnected(() => GameLoadManager.instance?.ReloadMainScreenAfterSync());
        // The logout comes last, after the running sync has ended, SyncStarted has been called and
        // the result popup is up.
        login?.facebookLogout();
    }

    public void OnUsernameButtonClicked() => Closing(Popup(usernamePopup));

    public void OnLanguageButtonClicked()
    {
        var go = Popup(languagePopup);
        go.GetComponent<LanguageSettingsPopup>()?.SetOnLanguageChangedCallback(() => GameLoadManager.instance?.ReloadMainScreen());
        Closing(go);
    }

    /// <summary>
    /// Gives a popup its clean-up: when its fade-out ends it is hidden and destroyed. An object
    /// without a PopupTransitions component is left as it is.
    /// </summary>
    private void Closing(GameObject go)
    {
        if (go.GetComponent<PopupTransitions>() is not { } p) return;
        p.fadeOutCallback = () =>
        {
            go.SetActive(false);
            DestroyImmediate(go);
        };
    }

    private GameObject Popup(string template)
    {
        // Registering before each use is cheap, as Register returns early once its templates are
        // known, and it spares callers an order of set-up.
        SettingsTemplates.Register(world);
        return world.Templates.Instantiate(template);
    }

    public void OnPrivacyPolicyButtonClicked() => AppAddresses.Open(AppAddresses.PRIVACY_POLICY);

    public void OnTermsOfServiceButtonClicked() => AppAddresses.Open(AppAddresses.TERMS_OF_SERVICE);

    public void OnRateUsButtonClicked()
    {
        var go = world.Templates.Instantiate(UnlockTemplates.RATE_US_POPUP);
        var popup = go.GetComponent<RateUsPopup>()!;
        popup.Init(0);
        // A rating given here counts as the player's rating: the level rate-us must not ask again.
        popup.OnRated(() => PlayerDataManager.instance?.GameRated());
        popup.OnFinished(() =>
        {
            go.SetActive(false);
            Destroy(go);
        });
        // Takes the normal close path, so enough debug taps lead to the console from here too. The
        // callbacks above hold only the rating popup and shared managers, and so do not need this
        // popup to stay open.
        OnCloseButtonClicked();
    }

    public void OnDebugButtonClicked()
    {
        if (!GameParams.RELEASE_MODE) debugClickTimes++;
    }

    public void OnCloseButtonClicked()
    {
        if (closing) return;
        // Tested before closing is set: with 7 or more taps the console scene loads in place of
        // the fade-out, while 6 taps close the popup as usual.
        if (debugClickTimes >= DEBUG_TAPS && !GameParams.RELEASE_MODE)
        {
            world.Scenes.LoadScene(GameScenes.DebugConsole);
            return;
        }
        closing = true;
        FadeOut();
    }
}
