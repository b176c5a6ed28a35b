using System.Collections;
using Caprivolt.Engine;
using Caprivolt.Engine.Scheduling;
using Caprivolt.Engine.Tweens;
using Caprivolt.Game.LevelScreen;

namespace Caprivolt.Game;

// The in-level menus: the bottom display's powerup selection and settings, the Back key, the
// displays' layers under popups and the level's music.
public sealed partial class GameScript
{
    public const float RESTORE_HUDS_DELAY = 0.2f;
    public const string GAME1_MUSIC = "music/level_1", GAME2_MUSIC = "music/level_2", BOSS_MUSIC = "music/battle", LEVEL_COMPLETE_MUSIC = "music/win";

    public SoundSource? game1Music, game2Music, bossMusic, levelCompleteMusic;

    private Coroutine? restoreHuds;

    /// <summary>Back presses acted on (one per press, whatever the frames it is held).</summary>
    public int backPresses { get; private set; }

    private TopDisplay? TopDisplayInUse => HAS_VILLAIN ? upperHUDVillain : upperHUD;

    // ---- layers ----------------------------------------------------------------------------------------

    public void SetHudsOrder(int top, int bottom)
    {
        TopDisplayInUse?.UpdateSortingOrder(top);
        lowerHUD?.UpdateSortingOrder(bottom);
    }

    private void SetFrameOrder(int order)
    {
        if (frameGO is not null && frameGO) frameGO.GetComponent<ScreenFrameAnimation>()?.SetSortingOrder(order);
    }

    /// <summary>0.2 s later the displays go back to their play layers; a powerup or settings opened meanwhile cancels it.</summary>
    public void StartRestoreHuds()
    {
        CancelRestoreHuds();
        restoreHuds = StartCoroutine(RestoreHudsOrderInLayer());
    }

    private void CancelRestoreHuds()
    {
        if (restoreHuds is null) return;
        StopCoroutine(restoreHuds);
        restoreHuds = null;
    }

    public IEnumerator RestoreHudsOrderInLayer()
    {
        yield return new WaitForSeconds(RESTORE_HUDS_DELAY);
        restoreHuds = null;
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_IDLE, GameParams.LOWERHUD_SORTING_ORDER_IDLE);
    }

    // ---- the bottom display's callbacks ----------------------------------------------------------------------

    public void OnPowerupActivated(string name)
    {
        GameScreenAudioManager.instance?.powerUpActivated();
        CURRENT_POWER = name;
        CancelRestoreHuds();
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_POPUP, GameParams.LOWERHUD_SORTING_ORDER_ON_POPUP);
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        gameStateManager.PowerPopUp();
    }

    public void OnPowerupDeactivated()
    {
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_IDLE);
        StartRestoreHuds();
        gameStateManager.PowerPopUpClosed();
    }

    public void OnSettingsActivated()
    {
        CancelRestoreHuds();
        SetHudsOrder(GameParams.UPPERHUD_SORTING_ORDER_ON_SETTINGS, GameParams.LOWERHUD_SORTING_ORDER_ON_SETTINGS);
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_POPUP);
        gameStateManager.SettingsPopUp();
    }

    public void OnSettingsDeactivated()
    {
        SetFrameOrder(GameParams.FRAME_SORTING_ORDER_IDLE);
        StartRestoreHuds();
        gameStateManager.InactiveState();
    }

    public void onMusicButtonPressed(bool on)
    {
        if (on) startGameMusic();
        else stopGameMusic();
    }

    // ---- the Back key --------------------------------------------------------------------------------------------

    /// <summary>
    /// The Back key acts once per press: holding it would otherwise open and close the settings on
    /// every frame after the fan-out's animation. An open popup takes the press itself.
    /// </summary>
    private void UpdateBackKey()
    {
        if (tutorialActive || !Input.GetKeyDown(Key.Escape) || PopupBackKey.ClaimsBack(world)) return;
        BackKeyPressed();
    }

    /// <summary>One press of the Back key: closes what is open, one element at a time; with nothing open it opens the settings.</summary>
    public void BackKeyPressed()
    {
        var hud = lowerHUD;
        if (hud is null || tutorialActive) return;
        backPresses++;
        if (gameStateManager.HudClickLocked())
        {
            var exit = exitPopupGO is not null && exitPopupGO ? exitPopupGO.GetComponent<ExitPopup>() : null;
            if (exit is not null && hud.isInactive() && !exit.isAnimating)
            {
                gameStateManager.InactiveState();
                exit.End(CloseExitPopup);
            }
            return;
        }
        bool settingsAnimating = hud.settingsPopup is not null && hud.isAnimating;
        if (hud.isPowerupActivated)
        {
            hud.deactivatePopup();
            if (hud.isSettingsActivated && !settingsAnimating) hud.settingsButtonPressed();
        }
        else if (hud.isSettingsActivated)
        {
            if (!settingsAnimating) hud.settingsButtonPressed();
        }
        else if (exitPopupGO is null && !settingsAnimating) hud.settingsButtonPressed();
    }

    // ---- music -------------------------------------------------------------------------------------------------------

    private void EnsureMusic()
    {
        if (game1Music is not null) return;
        SoundSource Source(string name, string clip)
        {
            var go = new GameObject(name, transform);
            var s = go.AddComponent<SoundSource>();
            s.clip = clip;
            s.loop = true;
            return s;
        }
        var music = new GameObject("Level Music", transform);
        music.AddComponent<MusicController>();
        game1Music = Source("Game Music 1", GAME1_MUSIC);
        game2Music = Source("Game Music 2", GAME2_MUSIC);
        bossMusic = Source("Boss Music", BOSS_MUSIC);
        levelCompleteMusic = Source("Level Complete Music", LEVEL_COMPLETE_MUSIC);
        foreach (var s in new[] { game1Music, game2Music, bossMusic, levelCompleteMusic }) s.transform.SetParent(music.transform, false);
    }

    private bool MusicOn => AudioManager.instance?.getMusicEnabled() ?? true;

    /// <summary>The boss music on battle levels, otherwise one of two by the level's parity.</summary>
    public SoundSource? GameMusicForLevel()
    {
        EnsureMusic();
        if (HAS_VILLAIN) return bossMusic;
        return CURRENT_LEVEL % 2 == 1 ? game2Music : game1Music;
    }

    public void startGameMusic()
    {
        var m = GameMusicForLevel();
        if (m is null || !MusicOn) return;
        m.volume = AudioManager.instance?.getMusicVolume() ?? 1f;
        if (!m.isPlaying) m.Play();
    }

    public void stopGameMusic()
    {
        EnsureMusic();
        foreach (var s in new[] { game1Music, game2Music, bossMusic })
            if (s is not null && s.isPlaying) s.Stop();
    }

    private void FadeLevelCompleteMusic(float to, float duration, Action? then = null)
    {
        EnsureMusic();
        var m = levelCompleteMusic!;
        float from = m.volume;
        DOVirtual.Float(from, to, duration, v =>
        {
            if (m) m.volume = v;
        }).OnComplete(() => then?.Invoke());
    }
}
