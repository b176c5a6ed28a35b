using System.Numerics;

namespace Caprivolt.Engine.World2D;

/// <summary>
/// Plays a <see cref="Figure"/> at this object: tracks of clips (<see cref="AnimationState"/>),
/// skins, a tint for the whole figure, freeze and single updates. Each frame, unless frozen, time
/// advances by the scaled frame time times <see cref="timeScale"/> (negative plays backwards).
/// The figure is drawn as one renderer: its parts' quads in draw order.
/// </summary>
public sealed class FigurePlayer : Renderer
{
    private int[] visible = Array.Empty<int>();
    private Sprite[] partSprites = Array.Empty<Sprite>();
    private int visibleCount;
    private Matrix4x4 rootMatrix;
    private Color tint = Color.white;
    private float fadeFrom, fadeTo, fadeTime, fadeDuration = -1f;
    private Action? fadeDone;

    internal int systemSlot = -1;

    private FigureDriver driver = new();

    public Figure? figure => driver.figure;

    public FigureSkeleton? Skeleton => driver.Skeleton;

    public AnimationState? AnimationState => driver.AnimationState;

    /// <summary>Multiplies the frame time; negative plays every track backwards.</summary>
    public float timeScale
    {
        get => driver.timeScale;
        set => driver.timeScale = value;
    }

    /// <summary>While set, frames do not advance or pose the figure; <see cref="UpdateOnce"/> still does.</summary>
    public bool freeze { get; set; }

    /// <summary>Tint of the whole figure, multiplied with each part's own colour. Setting it stops a fade.</summary>
    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            fadeDuration = -1f;
            fadeDone = null;
        }
    }

    public bool isFading => fadeDuration >= 0f;

    // ---- set-up -----------------------------------------------------------------------------

    /// <summary>Shows a figure from the figure library by name.</summary>
    public void Initialize(string figureName) => Initialize(FigureLibrary.Of(world).Get(figureName));

    /// <summary>Shows a figure: a fresh skeleton in its set-up pose and empty tracks.</summary>
    public void Initialize(Figure data)
    {
        driver.Load(data, world.Log);
        int n = data.parts.Length;
        visible = new int[n];
        partSprites = new Sprite[n];
        visibleCount = 0;
    }

    public bool HasAnimation(string clipName) => driver.HasAnimation(clipName);

    /// <summary>Switches skin; null or "default" for none. An unknown name is logged and the skin stays.</summary>
    public void SetSkin(string? skinName) => driver.SetSkin(skinName, world.Log);

    public void SetToSetupPose() => driver.SetToSetupPose();

    // ---- time -------------------------------------------------------------------------------

    /// <summary>Advances the tracks by <paramref name="delta"/> times <see cref="timeScale"/> and poses the figure, frozen or not.</summary>
    public void UpdateOnce(float delta) => driver.Advance(delta);

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over scaled seconds, then calls <paramref name="done"/>.</summary>
    public void FadeTo(float alpha, float duration, Action? done = null)
    {
        fadeFrom = tint.a;
        fadeTo = alpha;
        fadeTime = 0f;
        fadeDone = done;
        fadeDuration = Math.Max(0f, duration);
        if (fadeDuration == 0f) StepFade(0f);
    }

    internal void Tick(float dt)
    {
        if (fadeDuration >= 0f) StepFade(dt);
        if (!freeze) UpdateOnce(dt);
    }

    private void StepFade(float dt)
    {
        fadeTime += dt;
        float t = fadeDuration > 0f ? Math.Clamp(fadeTime / fadeDuration, 0f, 1f) : 1f;
        tint.a = fadeFrom + (fadeTo - fadeFrom) * t;
        if (t < 1f) return;
        fadeDuration = -1f;
        var done = fadeDone;
        fadeDone = null;
        done?.Invoke();
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        base.OnEnable();
        FigureAnimationSystem.Of(world).Add(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        FigureAnimationSystem.Of(world).Remove(this);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        systemSlot = -1;
        visibleCount = 0;
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        // A copy gets its own skeleton and tracks, in the set-up pose with the same skin.
        var s = (FigurePlayer)source;
        driver = s.driver.Copy();
        if (s.figure is null) return;
        Initialize(s.figure);
        Skeleton!.SetSkin(s.Skeleton?.skin?.name);
    }

    // ---- drawing ----------------------------------------------------------------------------

    public override int quadCount => visibleCount;

    internal override void PrepareForDraw()
    {
        visibleCount = 0;
        rootMatrix = transform.localToWorldMatrix;
        depthNow = rootMatrix.M43;
        var sk = Skeleton;
        if (sk is null) return;
        sk.UpdateMatrices();
        var lib = SpriteLibrary.Of(world);
        var order = sk.figure.drawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            int p = order[i];
            if (tint.a * sk.poses[p].color.a <= 0f) continue;
            var name = sk.ResolveSprite(p);
            if (name is null) continue;
            partSprites[p] = lib.Get(name);
            visible[visibleCount++] = p;
        }
    }

    public override void GetQuad(int index, out RenderQuad q)
    {
        if ((uint)index >= (uint)visibleCount) throw new ArgumentOutOfRangeException(nameof(index));
        var sk = Skeleton!;
        int p = visible[index];
        var s = partSprites[p];
        var m = sk.MatrixOf(p) * rootMatrix;
        var b = s.bounds;
        q = default;
        LocalRectToWorld(m, -s.pivot.X * b.X, -s.pivot.Y * b.Y, (1 - s.pivot.X) * b.X, (1 - s.pivot.Y) * b.Y, false, false, ref q);
        q.sprite = s;
        q.color = tint * sk.poses[p].color;
        q.drawMode = SpriteDrawMode.Simple;
        q.pixelsToWorld = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length()) / s.pixelsPerUnit;
    }

    /// <summary>Index into the figure's parts of the quad drawn at <paramref name="index"/>.</summary>
    public int PartOfQuad(int index) => visible[index];
}
