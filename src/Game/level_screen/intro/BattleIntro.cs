using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// The intro of a villain level: the screen dims, the hero and the level's villain face each other
/// with their avatars and name banners, the content shakes at the clash, and after a short idle it
/// slides out to the right while the dimming fades, then calls back once. A tap breaks it off once
/// it has run for four fifths of its entry.
/// </summary>
public sealed class BattleIntro : BaseBehaviour
{
    public const string SCENE_OUT_ID = "scene out";
    public const float OVERLAY_ALPHA = 0.75f;
    public const float SHAKE_TIME = 0.5f;
    public const float SHAKE_STRENGTH = 20f;
    public const int SHAKE_VIBRATO = 10;
    public const float SHAKE_RANDOMNESS = 90f;
    public const float SLIDE_X = 2000f;
    public const float SLIDE_TIME = 0.45f;
    public static readonly Vector2 TabletBannerSize = new(600, 93.8f);

    public List<Sprite?> heroesSprites = new();
    public List<Sprite?> villainsSprites = new();
    public GameObject? titleBanner, heroBanner, villainBanner, heroAvatar, villainAvatar, overlay;
    public Action? finishedCallback;

    public float idleDelay = 1f;
    public float in_duration = 1.6f;
    public float out_duration = 1.4f;
    public float fadeOutDuration = 0.5f;

    public bool state_out;
    public bool allowSkip;

    /// <summary>The villain shown after the mapping of ids past the villain tables (−1 before Init).</summary>
    public int shownVillain = -1;

    private Tween sceneOutCall;
    private bool finished;

    /// <summary>
    /// The villain whose art and name show for a villain id: the second Bob is Bad Bob's figure under
    /// another skin and id 10 is shown as villain 4, so neither reads past the villain tables.
    /// </summary>
    public static int ShownVillain(int villainID) => villainID switch
    {
        9 => 3,
        10 => 4,
        _ => villainID,
    };

    protected override void Start()
    {
        UiFx.RenderThroughMainCamera(gameObject);
        world.Scheduler.Delay(in_duration * 0.8f, () => allowSkip = true, this);
    }

    public void Init(int heroID, int villainID, Action finishedCallback)
    {
        this.finishedCallback = finishedCallback;
        overlay = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        if (overlay?.GetComponent<Image>() is { } dim)
        {
            dim.color = new Color(1, 1, 1, 0);
            dim.DOFade(OVERLAY_ALPHA, fadeOutDuration);
        }
        var content = Content();
        GameObject? Child(int i) => content is not null && content.childCount > i ? content.GetChild(i).gameObject : null;
        heroBanner = Child(1);
        villainBanner = Child(2);
        heroAvatar = Child(3);
        villainAvatar = Child(4);
        titleBanner = Child(5);

        if (heroAvatar?.GetComponent<Image>() is { } hero && Pick(heroesSprites, heroID) is { } hs) hero.sprite = hs;
        int v = ShownVillain(villainID);
        shownVillain = v;
        if (villainAvatar?.GetComponent<Image>() is { } villain && Pick(villainsSprites, v) is { } vs) villain.sprite = vs;
        SetName(heroBanner, "hero." + heroID + ".name");
        if (GameParams.TABLET_LAYOUT)
        {
            UiFx.MatchCanvasHeight(gameObject);
            foreach (var b in new[] { heroBanner, villainBanner })
                if (b is not null && b.transform.childCount > 0 && b.transform.GetChild(0) is RectTransform backing) backing.sizeDelta = TabletBannerSize;
        }
        SetName(villainBanner, "villain." + v + ".name");

        content?.DOShakePosition(SHAKE_TIME, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, false, true).SetDelay(in_duration);
        sceneOutCall = DOVirtual.DelayedCall(in_duration + idleDelay, SceneOut).SetId(SCENE_OUT_ID).SetTarget(this);
    }

    private static Sprite? Pick(List<Sprite?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    private static void SetName(GameObject? banner, string key)
    {
        var label = banner?.GetComponentInChildren<Text>(true);
        if (label is null) return;
        label.text = LocaleManager.instance?.get("misc", key) ?? "";
    }

    public void OnTap()
    {
        if (allowSkip) SceneBreak();
    }

    public void SceneOut()
    {
        if (state_out) return;
        state_out = true;
        sceneOutCall.Kill();
        var content = Content();
        if (content is not null)
        {
            content.DOKill();
            ((RectTransform)content).DOAnchorPosX(SLIDE_X, SLIDE_TIME);
        }
        float wait = out_duration - fadeOutDuration;
        if (overlay?.GetComponent<Image>() is { } dim)
        {
            dim.DOKill();
            dim.DOFade(0f, fadeOutDuration).SetDelay(wait).OnComplete(Finish);
        }
        else world.Scheduler.Delay(out_duration, Finish, this);
    }

    public void SceneBreak()
    {
        if (state_out) return;
        GameScreenAudioManager.instance?.breakLevelIntro();
        SceneOut();
    }

    private void Finish()
    {
        if (finished) return;
        finished = true;
        finishedCallback?.Invoke();
    }

    private Transform? Content() => transform.childCount > 1 ? transform.GetChild(1) : null;

    protected override void OnDestroy()
    {
        sceneOutCall.Kill();
        base.OnDestroy();
    }
}
