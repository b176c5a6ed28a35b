using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The hero figure in a top bar: its entry, idles, reactions to the level's events and voices,
/// and the choice of the next clip whenever one ends. The bars call it; it calls nothing back.
/// Everything plays on track 0 of the figure.
/// </summary>
public sealed class HeroAnim : BaseBehaviour
{
    public const int MAX = 0, ZUDI = 1, AMANDA = 2, NOAH = 3, MIKE = 4, ZURED = 5, MARY = 6;

    public const int idle_state_normal = 0;
    public const int idle_state_level_failed = 2;
    public const int idle_state_level_complete = 3;
    public const int idle_state_power_ready = 4;

    public const string anim_scene_in = "scene_in";
    public const string anim_scene_out = "scene_out";
    public const string anim_idle_1 = "idle_1";
    public const string anim_idle_2 = "idle_2";
    public const string anim_idle_3 = "idle_3";
    public const string anim_few_moves_up = "few_moves_1";
    public const string anim_few_moves_idle = "few_moves_2";
    public const string anim_great_combo_clap = "great_combo";
    public const string anim_laughter = "laughter";
    public const string anim_power_up_recharge = "power_up_recharge";
    public const string anim_ultimate_ready = "ultimate_ready";
    public const string anim_level_failed_intro = "level_failed_1";
    public const string anim_level_failed_idle = "level_failed_2";
    public const string anim_level_success = "level_sucess";

    /// <summary>The hero leaving the bar; the bar gives it one when the template does not.</summary>
    public SoundSource? heroGoDownAudio;

    public FigurePlayer? sg;
    public int idleState;
    public bool hasFewMoves;
    public bool isOut;
    public bool hasUltimate;
    public int heroId;
    public SoundSource? comboAudio, laughAudio, rechargeAudio, successAudio, ultimateReadyAudio;

    private AnimationState? listenedTo;

    /// <summary>The clip started last on track 0 (tests and tools read it).</summary>
    public string? currentAnimation => sg?.AnimationState?.GetCurrent(0)?.AnimationName;

    /// <summary>The figure of a hero id in the figures folder.</summary>
    public static string FigureOf(int heroId) => "heroes/" + HeroFolder(heroId);

    /// <summary>The hero's folder under figures/ and art/heroes/ (Zudi for an unknown id).</summary>
    public static string HeroFolder(int heroId)
        => GameScript.HERO_NAMES[heroId >= 0 && heroId < GameScript.HERO_NAMES.Length ? heroId : ZUDI].ToLowerInvariant();

    /// <summary>The figure is ready and holds the first frame of its entry.</summary>
    public void InitHidden(FigurePlayer sg, int heroId)
    {
        this.sg = sg;
        this.heroId = heroId;
        idleState = idle_state_normal;
        Play(anim_scene_in, false);
        sg.timeScale = 0f;
        sg.UpdateOnce(0f);
        isOut = false;
        AttachVoices();
    }

    /// <summary>The figure enters and starts idling.</summary>
    public void Init(FigurePlayer sg, int heroId)
    {
        this.sg = sg;
        this.heroId = heroId;
        idleState = idle_state_normal;
        Listen(sg);
        sg.timeScale = 1f;
        Play(anim_scene_in, false);
        sg.UpdateOnce(0f);
        isOut = false;
        AttachVoices();
        var audio = AudioManager.instance;
        GetComponent<SfxController>()?.refreshSfxVolumes(audio?.getSoundEnabled() ?? true, audio?.getSoundVolume() ?? 1f);
    }

    private void Listen(FigurePlayer figure)
    {
        var state = figure.AnimationState;
        if (ReferenceEquals(state, listenedTo)) return;
        if (listenedTo is not null) listenedTo.Complete -= SceneEndCallback;
        listenedTo = state;
        if (state is not null) state.Complete += SceneEndCallback;
    }

    /// <summary>The voice players and the go-down sound on the bar's object, made once; a clip the bank lacks stays silent.</summary>
    private void AttachVoices()
    {
        if (comboAudio is not null) return;
        comboAudio = Voice("Combo Voice", VoiceClips.Hero(heroId, VoiceClips.COMBO));
        laughAudio = Voice("Laugh Voice", VoiceClips.Hero(heroId, VoiceClips.LAUGH));
        rechargeAudio = Voice("Recharge Voice", VoiceClips.Hero(heroId, VoiceClips.RECHARGE));
        successAudio = Voice("Success Voice", VoiceClips.Hero(heroId, VoiceClips.SUCCESS));
        ultimateReadyAudio = Voice("Superpower Charged", VoiceClips.SUPERPOWER_CHARGED);
        heroGoDownAudio ??= Voice("Go Down Audio", VoiceClips.HERO_GO_DOWN);
        if (GetComponent<SfxController>() is null) gameObject.AddComponent<SfxController>();
    }

    private SoundSource Voice(string name, string clip)
    {
        var s = new GameObject(name, transform).AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }

    private void Play(string clip, bool loop)
    {
        var state = sg?.AnimationState;
        if (state is null) return;
        if (!sg!.HasAnimation(clip))
        {
            world.Log.Warning($"hero figure {FigureOf(heroId)} has no clip '{clip}'");
            return;
        }
        state.SetAnimation(0, clip, loop);
    }

    /// <summary>Each time a clip of the figure completes: what the hero does next.</summary>
    public void SceneEndCallback(TrackEntry entry)
    {
        if (entry.TrackIndex != 0 || isOut) return;
        if (idleState == idle_state_power_ready)
        {
            UltimateReady();
            return;
        }
        if (hasFewMoves)
        {
            FewMovesIdle();
            return;
        }
        switch (idleState)
        {
            case idle_state_normal:
                NormalIdle();
                break;
            case idle_state_level_failed:
                Play(anim_level_failed_idle, false);
                break;
            case idle_state_level_complete:
                Play(anim_level_success, false);
                break;
        }
    }

    private void NormalIdle()
    {
        int pick = BoardCosmetics.Of(world).Range(0, 3);
        Play(pick == 0 ? anim_idle_1 : pick == 1 ? anim_idle_2 : anim_idle_3, false);
    }

    /// <summary>One time in four the hero looks up at the moves, otherwise it fidgets.</summary>
    private void FewMovesIdle() => Play(BoardCosmetics.Of(world).Range(0, 4) == 0 ? anim_few_moves_up : anim_few_moves_idle, false);

    public void UltimateReady()
    {
        if (!isOut) Play(anim_ultimate_ready, false);
    }

    public void beganFewMoves()
    {
        hasFewMoves = true;
        if (!isOut) FewMovesIdle();
    }

    public void objectivesCombo()
    {
        if (isOut || idleState == idle_state_level_complete) return;
        Play(anim_great_combo_clap, false);
        comboAudio?.Play();
    }

    public void bossHit()
    {
        if (isOut) return;
        Play(anim_laughter, false);
        laughAudio?.Play();
    }

    public void batteryUsed()
    {
        Play(anim_power_up_recharge, false);
        rechargeAudio?.Play();
    }

    public void beginUltimate()
    {
        if (hasUltimate) return;
        ultimateReadyAudio?.Play();
        hasUltimate = true;
        idleState = idle_state_power_ready;
    }

    public void ForceUltimate()
    {
        if (hasUltimate) return;
        beginUltimate();
        Play(anim_ultimate_ready, false);
    }

    public void endUltimate() => hasUltimate = false;

    public void sceneOut()
    {
        heroGoDownAudio?.Play();
        idleState = idle_state_normal;
        hasUltimate = false;
        Play(anim_scene_out, false);
        isOut = true;
    }

    public void sceneIn()
    {
        isOut = false;
        hasUltimate = false;
        Play(anim_scene_in, false);
    }

    public void levelFailed()
    {
        hasFewMoves = false;
        hasUltimate = false;
        Play(anim_level_failed_intro, false);
        idleState = idle_state_level_failed;
    }

    public void levelComplete()
    {
        hasFewMoves = false;
        hasUltimate = false;
        idleState = idle_state_level_complete;
        Play(anim_level_success, true);
        successAudio?.Play();
    }

    public void levelContinue()
    {
        hasFewMoves = false;
        idleState = idle_state_normal;
        objectivesCombo();
    }

    protected override void OnDestroy()
    {
        if (listenedTo is not null) listenedTo.Complete -= SceneEndCallback;
        base.OnDestroy();
    }
}
