using System.Numerics;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.UI;

/// <summary>
/// A figure drawn inside a canvas, so it sorts, fades and hides with the UI around it: tracks of
/// clips, skins and a tint as on <see cref="FigurePlayer"/> (the same <see cref="FigureDriver"/>), and one
/// image child per part, kept in the figure's draw order and posed from the skeleton each frame.
/// The figure's origin (its feet) is this element's pivot; one figure unit is
/// <see cref="unitSize"/> canvas units.
/// </summary>
public sealed class SkeletonGraphic : MonoBehaviour
{
    private Image?[] images = Array.Empty<Image?>();
    private string?[] shown = Array.Empty<string?>();
    private Color tint = Color.white;

    private FigureDriver driver = new();

    public Figure? figure => driver.figure;

    public FigureSkeleton? Skeleton => driver.Skeleton;

    public AnimationState? AnimationState => driver.AnimationState;

    /// <summary>Canvas units per figure unit (a figure is about 3 units tall).</summary>
    public float unitSize { get; set; } = 100f;

    /// <summary>Multiplies the frame time; negative plays every track backwards.</summary>
    public float timeScale
    {
        get => driver.timeScale;
        set => driver.timeScale = value;
    }

    /// <summary>While set, frames do not advance the tracks; <see cref="UpdateOnce"/> still does.</summary>
    public bool freeze { get; set; }

    /// <summary>Tint of the whole figure, multiplied with each part's own colour.</summary>
    public Color color
    {
        get => tint;
        set => tint = value;
    }

    protected internal override void OnCopied(Component source)
    {
        base.OnCopied(source);
        // The copy loads its own figures without changing the original's.
        driver = ((SkeletonGraphic)source).driver.Copy();
    }

    public void Initialize(string figureName) => Initialize(FigureLibrary.Of(world).Get(figureName));

    /// <summary>Shows a figure: a fresh skeleton in its set-up pose, empty tracks, one image per part.</summary>
    public void Initialize(Figure data)
    {
        for (int i = 0; i < images.Length; i++)
            if (images[i] is { } old && old) Destroy(old.gameObject);
        driver.Load(data, world.Log);
        var order = data.drawOrder;
        images = new Image?[order.Length];
        shown = new string?[order.Length];
        var rt = transform as RectTransform;
        var origin = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        for (int i = 0; i < order.Length; i++)
        {
            var go = GameObject.CreateUI(data.parts[order[i]].name, transform);
            var part = (RectTransform)go.transform;
            part.anchorMin = origin;
            part.anchorMax = origin;
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            img.enabled = false;
            images[i] = img;
        }
        Pose();
    }

    public bool HasAnimation(string clipName) => driver.HasAnimation(clipName);

    /// <summary>Switches skin; null or "default" for none. An unknown name is logged and the skin stays.</summary>
    public void SetSkin(string? skinName) => driver.SetSkin(skinName, world.Log);

    public void SetToSetupPose() => driver.SetToSetupPose();

    /// <summary>Advances the tracks by <paramref name="delta"/> times <see cref="timeScale"/> and poses the figure, frozen or not.</summary>
    public void UpdateOnce(float delta)
    {
        if (driver.Advance(delta)) Pose();
    }

    protected internal override void Update()
    {
        if (!freeze) UpdateOnce(world.Time.deltaTime);
    }

    /// <summary>Places every part's image from the skeleton's current pose.</summary>
    private void Pose()
    {
        var sk = Skeleton;
        if (sk is null) return;
        sk.UpdateMatrices();
        var lib = SpriteLibrary.Of(world);
        var order = sk.figure.drawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            var img = images[i];
            if (img is null || !img) continue;
            int p = order[i];
            var pose = sk.poses[p];
            var name = sk.ResolveSprite(p);
            float alpha = tint.a * pose.color.a;
            if (name is null || alpha <= 0f)
            {
                if (img.enabled) img.enabled = false;
                continue;
            }
            if (!ReferenceEquals(name, shown[i]) && name != shown[i])
            {
                shown[i] = name;
                img.sprite = lib.Get(name);
            }
            var sprite = img.sprite!;
            ref readonly var m = ref sk.MatrixOf(p);
            var ax = new Vector2(m.M11, m.M12);
            var ay = new Vector2(m.M21, m.M22);
            float det = ax.X * ay.Y - ax.Y * ay.X;
            var rt = (RectTransform)img.transform;
            rt.pivot = sprite.pivot;
            rt.sizeDelta = sprite.bounds * unitSize;
            rt.anchoredPosition = new Vector2(m.M41, m.M42) * unitSize;
            rt.localEulerAngles = new Vector3(0, 0, MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI));
            rt.localScale = new Vector3(ax.Length(), det < 0 ? -ay.Length() : ay.Length(), 1f);
            img.color = tint * pose.color;
            if (!img.enabled) img.enabled = true;
        }
    }
}
