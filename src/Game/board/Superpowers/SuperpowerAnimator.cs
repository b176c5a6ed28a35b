using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.World2D;
using Caprivolt.Engine;
using Caprivolt.Game.Core;

namespace Caprivolt.Game.Board;

/// <summary>
/// What the seven heroes' superpower animators share: the hero's figure (the object's first child),
/// the effect particles (its second child), the camera's half sizes, timed sounds and the two end
/// callbacks, each called exactly once per firing, heroDisappear first.
/// </summary>
public abstract class SuperpowerAnimator : MonoBehaviour
{
    public const float HERO_SCALE = 2.2f;
    public const int SORTING_ORDER = 60;
    public const float Z = 1f;

    protected Action? heroDisappear;
    protected Action? finishedCallback;
    private bool disappeared;
    private bool finished;

    /// <summary>Seconds since the last <c>Init</c>, on the board's frame time (tests read the moments off it).</summary>
    public float elapsed { get; protected set; }

    public bool running { get; private set; }

    /// <summary>The camera's half height (its orthographic size) and half width.</summary>
    protected float H, W;

    public FigurePlayer? figure => transform.childCount > 0 ? transform.GetChild(0).gameObject.GetComponentInChildren<FigurePlayer>(true) : null;

    public GameObject? particles => transform.childCount > 1 ? transform.GetChild(1).gameObject : null;

    protected void Begin(Action? heroDisappear, Action? finishedCallback)
    {
        this.heroDisappear = heroDisappear;
        this.finishedCallback = finishedCallback;
        disappeared = false;
        finished = false;
        elapsed = 0f;
        running = true;
        var cam = Camera.MainOf(world);
        H = cam?.orthographicSize ?? 9.6f;
        var (sw, sh) = LevelBoard.ScreenSize(world);
        W = H * sw / sh;
        transform.DOKill();
        if (particles is { } p) p.SetActive(false);
    }

    protected override void Update()
    {
        if (running) elapsed += world.Time.deltaTime;
        OnFrame(world.Time.deltaTime);
    }

    /// <summary>The clock-driven animators' per-frame step.</summary>
    protected virtual void OnFrame(float dt) { }

    protected void HeroDisappear()
    {
        if (disappeared) return;
        disappeared = true;
        heroDisappear?.Invoke();
    }

    protected void Finish()
    {
        if (finished) return;
        HeroDisappear();
        finished = true;
        running = false;
        finishedCallback?.Invoke();
    }

    /// <summary>A tween-driven timeline: the callbacks at their moments from now.</summary>
    protected Sequence Timeline()
    {
        var s = DOTween.Sequence();
        s.SetTarget(transform);
        return s;
    }

    /// <summary>Plays the hero's clip once from the set-up pose.</summary>
    protected void PlayClip(string clip, bool loop = false, FigurePlayer? on = null)
    {
        var f = on ?? figure;
        if (f is null) return;
        f.SetToSetupPose();
        if (f.HasAnimation(clip)) f.AnimationState?.SetAnimation(0, clip, loop);
    }

    /// <summary>A sound of the level's bank after <paramref name="delay"/> seconds, when sounds are on.</summary>
    protected void Sound(string clip, float delay)
    {
        if (AudioManager.instance is { } a && !a.getSoundEnabled()) return;
        var go = new GameObject("Sound " + clip, transform);
        var s = go.AddComponent<SoundSource>();
        s.clip = clip;
        s.PlayDelayed(delay);
        Destroy(go, delay + 3f);
    }

    /// <summary>A short effect picture at a point: scales up and fades, then goes.</summary>
    protected GameObject Effect(string sprite, Vector3 at, float size, Color tint, float life = 2f)
    {
        var go = new GameObject("Effect " + sprite);
        var r = BoardSprites.Add(go, BoardSprites.Art(sprite, size, size), SORTING_ORDER + 1);
        r.sortingOrder = SORTING_ORDER + 1;
        r.color = tint;
        go.transform.position = at;
        go.transform.localScale = new Vector3(0.4f, 0.4f, 1f);
        go.transform.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
        Destroy(go, life);
        return go;
    }

    protected override void OnDestroy() => transform.DOKill();
}
