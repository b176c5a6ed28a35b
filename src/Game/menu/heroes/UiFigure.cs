using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.Menu;

/// <summary>
/// A character figure standing on a UI element. Figures are world renderers, so the figure lives
/// on its own object in the world and follows the element each frame: its screen place (the
/// element's pivot is the figure's feet), its scale, the opacity of the groups above it and its
/// activity. It draws just above the element's canvas, which must render through the camera.
/// </summary>
public sealed class UiFigure : MonoBehaviour
{
    public string figureName = "";
    public string clip = "idle";
    public string? skin;
    public Color tint = Color.white;

    /// <summary>Canvas units per figure unit at the element's own scale of 1.</summary>
    public float unitsScale = 100f;

    public bool flipX;

    /// <summary>Drawn this many orders above the element's canvas.</summary>
    public int sortingOffset = 1;

    public FigurePlayer? player { get; private set; }

    private GameObject? holder;

    protected override void OnEnable()
    {
        if (holder is null) Create();
        holder!.SetActive(true);
        Follow();
    }

    protected override void OnDisable()
    {
        if (holder) holder!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (holder) Destroy(holder);
        holder = null;
    }

    protected override void LateUpdate() => Follow();

    private void Create()
    {
        holder = new GameObject(gameObject.name + " Figure");
        player = holder.AddComponent<FigurePlayer>();
        if (figureName.Length == 0) return;
        player.Initialize(figureName);
        if (skin is not null) player.SetSkin(skin);
        if (player.HasAnimation(clip)) player.AnimationState?.SetAnimation(0, clip, true);
    }

    private void Follow()
    {
        if (player is null || transform is not RectTransform rt) return;
        var cam = Camera.MainOf(world);
        if (cam is null) return;
        var screen = rt.position;
        var at = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        holder!.transform.position = new Vector3(at.X, at.Y, 0f);
        float s = rt.lossyScale.X / Math.Max(cam.pixelsPerUnit, 1e-3f) * unitsScale;
        holder.transform.localScale = new Vector3(flipX ? -s : s, rt.lossyScale.Y / Math.Max(cam.pixelsPerUnit, 1e-3f) * unitsScale, 1f);
        float alpha = CanvasGroup.InheritedAlpha(gameObject) * tint.a;
        player.color = tint.WithAlpha(alpha);
        var canvas = gameObject.GetComponentInParent<Canvas>();
        player.sortingOrder = (canvas?.effectiveSortingOrder ?? 0) + sortingOffset;
    }
}
