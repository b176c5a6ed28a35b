/*
 * Plays one looping track during play and another after a win, all from four sources that
 * EnsureMusic builds on first use. The controller's introEnded event starts the level's track, the
 * bottom display's music switch starts or stops it, and the win sequence calls the stop, win and
 * fade methods. Starting a track depends on the player's music setting, while stopping and fading
 * do not check it.
 */
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>The level's music: one of two by the level's parity or the boss music, and the win's music.</summary>
public sealed class LevelMusic : LevelFlow
{
    public const string GAME1_MUSIC = "music/level_1", GAME2_MUSIC = "music/level_2", BOSS_MUSIC = "music/battle", LEVEL_COMPLETE_MUSIC = "music/win";

    public SoundSource? game1Music, game2Music, bossMusic, levelCompleteMusic;

    protected override void Awake() => gs.introEnded += startGameMusic;

    private void EnsureMusic()
    {
        // game1Music doubles as the built marker, so the four sources and their parent are made
        // once however many methods ask for them.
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

    public bool MusicOn => AudioManager.instance?.getMusicEnabled() ?? true;

    /// <summary>The boss music on battle levels, otherwise one of two by the level's parity.</summary>
    public SoundSource? GameMusicForLevel()
    {
        EnsureMusic();
        if (gs.HAS_VILLAIN) return bossMusic;
        // Level 7 gives 7 % 2 == 1 and plays game2Music; level 8 gives 0 and plays game1Music.
        return gs.CURRENT_LEVEL % 2 == 1 ? game2Music : game1Music;
    }

    public void startGameMusic()
    {
        var m = GameMusicForLevel();
        if (m is null || !MusicOn) return;
        m.volume = AudioManager.instance?.getMusicVolume() ?? 1f;
        // A track that is already playing takes the new volume but is not restarted.
        if (!m.isPlaying) m.Play();
    }

    public void stopGameMusic()
    {
        EnsureMusic();
        // The win's music is left out on purpose of this list, so the banner can silence the
        // level's track while the win's music goes on.
        foreach (var s in new[] { game1Music, game2Music, bossMusic })
            if (s is not null && s.isPlaying) s.Stop();
    }

    /// <summary>The bottom display's music switch.</summary>
    public void onMusicButtonPressed(bool on)
    {
        if (on) startGameMusic();
        else stopGameMusic();
    }

    /// <summary>The win's music from the start, at full volume (when music is on).</summary>
    public void PlayLevelCompleteMusic()
    {
        EnsureMusic();
        levelCompleteMusic!.volume = 1f;
        if (MusicOn) levelCompleteMusic.Play();
    }

    public void FadeLevelCompleteMusic(float to, float duration, Action? then = null)
    {
        EnsureMusic();
        var m = levelCompleteMusic!;
        // The fade begins at the current volume, so it does not jump when an earlier fade left the
        // source at, say, 0.1.
        float from = m.volume;
        DOVirtual.Float(from, to, duration, v =>
        {
            // The tween can outlive the source, so each step checks that it still exists.
            if (m) m.volume = v;
        }).OnComplete(() => then?.Invoke());
    }
}
