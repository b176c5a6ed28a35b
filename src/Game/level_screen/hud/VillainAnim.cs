using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Board;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The villain figure of the battle top bar: random idles, a damage reaction per hit (Bad Bob's
/// figure wears down over his hits), and the stun loop after the last hit, with the villain's voices.
/// </summary>
public sealed class VillainAnim : BaseBehaviour
{
    public const string SKIN_BOB_V1 = "Bob V1";
    public const string SKIN_BOB_V2 = "Bob V2";
    public const string EXTRA = "extra_1";
    public const float IDLE_1_SHARE = 0.45f;
    public const float IDLE_2_SHARE = 0.9f;

    public string anim_idle_1 = "idle_1";
    public string anim_idle_2 = "idle_2";
    public string anim_laugh = "laugh";
    public string anim_damaged = "damage";
    public string anim_stun = "stun";
    public bool lastHit;
    public int villainId;
    public bool hasExtra;
    public int currentHit;
    public SkeletonGraphic? sg;
    public SoundSource? laughAudio, damageAudio;

    // The figure's own draws, so its idles never change the board's.
    private GameRandom? draws;

    public static bool IsBadBob(int villainId) => villainId is VillainPiece.BAD_BOB or VillainPiece.NEW_BOB;

    /// <summary>The idle clip a draw r in [0, 1] picks: the first idle up to 0.45, the second up to 0.9, else the laugh.</summary>
    public string ChooseIdle(float r) => r <= IDLE_1_SHARE ? anim_idle_1 : r <= IDLE_2_SHARE ? anim_idle_2 : anim_laugh;

    public void Init(SkeletonGraphic sg, int villainId)
    {
        this.sg = sg;
        this.villainId = villainId;
        draws ??= new GameRandom(7919 + villainId);
        if (villainId == VillainPiece.NEW_BOB) sg.SetSkin(SKIN_BOB_V2);
        else if (villainId == VillainPiece.BAD_BOB) sg.SetSkin(SKIN_BOB_V1);
        if (IsBadBob(villainId)) sg.SetToSetupPose();
        if (sg.AnimationState is { } state) state.Complete += OnComplete;
        setIdleState();
        hasExtra = sg.HasAnimation(EXTRA);
        laughAudio = Voice("laugh");
        damageAudio = Voice("damage");
        if (hasExtra)
        {
            world.Log.Info("has extra!");
            sg.AnimationState?.SetAnimation(1, EXTRA, true);
        }
        sg.UpdateOnce(0f);
    }

    /// <summary>Only the body's track ends a reaction: the extra loop on track 1 must not cut one short.</summary>
    private void OnComplete(TrackEntry entry)
    {
        if (entry.TrackIndex == 0) setIdleState();
    }

    public void setIdleState()
    {
        var state = sg?.AnimationState;
        if (state is null) return;
        if (lastHit)
        {
            state.SetAnimation(0, anim_stun, true);
            return;
        }
        var clip = ChooseIdle(draws?.value ?? 0f);
        state.SetAnimation(0, clip, false);
        if (clip == anim_laugh) Say(laughAudio);
    }

    public void bossHit()
    {
        int k = currentHit;
        currentHit = k + 1;
        if (IsBadBob(villainId))
        {
            if (k == 0) anim_damaged = "damage";
            else if (k == 1)
            {
                anim_damaged = "damage_v2";
                anim_idle_1 += "_v2";
                anim_idle_2 += "_v2";
                anim_laugh += "_v2";
            }
            else if (k == 2) anim_damaged = "damage_v3";
        }
        sg?.AnimationState?.SetAnimation(0, anim_damaged, false);
        Say(damageAudio);
    }

    public void setLastHit()
    {
        lastHit = true;
        sg?.AnimationState?.SetAnimation(0, anim_stun, true);
        Say(damageAudio);
    }

    /// <summary>A voice, while the player's sound switch is on.</summary>
    private static void Say(SoundSource? voice)
    {
        if (GameScreenTransitions.SoundOn) voice?.Play();
    }

    /// <summary>A voice clip of this villain, on a player under the bar; a missing clip only stays silent.</summary>
    private SoundSource? Voice(string kind)
    {
        var clip = VoiceClips.Villain(villainId, kind);
        var go = new GameObject("villain " + kind + " voice", transform);
        var s = go.AddComponent<SoundSource>();
        s.clip = clip;
        return s;
    }

    protected override void OnDestroy()
    {
        if (sg?.AnimationState is { } state) state.Complete -= OnComplete;
        base.OnDestroy();
    }
}
