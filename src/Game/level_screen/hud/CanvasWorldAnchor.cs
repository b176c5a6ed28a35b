using System.Numerics;
using Caprivolt.Engine;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Game.LevelScreen;

/// <summary>
/// Keeps a world object (the hero figure, an effect) standing on an element of a bar. The canvas
/// lays out in screen pixels and the world draws through the board's camera, so the object is
/// placed and scaled after the element, and it shows only while the element does. Finding an
/// element's place walks its whole chain of parents, so it is done for a few frames after the
/// element shows, every frame while its bar says it moves, and when asked.
/// </summary>
public sealed class CanvasWorldAnchor : MonoBehaviour
{
    public const int SETTLE_FRAMES = 3;

    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>Placed every frame while set (the bar slides or enters).</summary>
    public bool follow;

    private int settle;

    /// <summary>The world object, a root of the scene; destroyed with the element.</summary>
    public Transform? node;

    /// <summary>The node's own height in world units at scale 1; the element's height is fitted to it.</summary>
    public float unitsTall = 1f;

    /// <summary>The point of the element the node stands on (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 standOn = new(0.5f, 0.5f);

    /// <summary>A renderer of the node drawn in the element's canvas order (right after the canvas), or none.</summary>
    public Renderer? ordered;

    private Canvas? elementCanvas;

    public static CanvasWorldAnchor Attach(GameObject element, Transform node, float unitsTall, Vector2 standOn)
    {
        var a = element.AddComponent<CanvasWorldAnchor>();
        a.node = node;
        a.unitsTall = unitsTall;
        a.standOn = standOn;
        node.gameObject.SetActive(element.activeInHierarchy);
        return a;
    }

    protected override void OnEnable()
    {
        if (node is not null && node) node.gameObject.SetActive(true);
        settle = SETTLE_FRAMES;
        Place();
    }

    protected override void OnDisable()
    {
        if (node is not null && node) node.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!follow && settle <= 0) return;
        if (settle > 0) settle--;
        Place();
    }

    /// <summary>Moves the node onto the element now and takes the element's drawing order (the bars call it when either changes).</summary>
    public void Place()
    {
        if (node is null || !node || transform is not RectTransform rt) return;
        var cam = Camera.MainOf(world);
        if (cam is null || cam.pixelsPerUnit <= 0f) return;
        rt.GetWorldCorners(corners);
        var bottom = Vector3.Lerp(corners[0], corners[3], standOn.X);
        var top = Vector3.Lerp(corners[1], corners[2], standOn.X);
        var at = Vector3.Lerp(bottom, top, standOn.Y);
        var w = cam.ScreenToWorldPoint(new Vector3(at.X, at.Y, 0f));
        float scale = Vector3.Distance(bottom, top) / cam.pixelsPerUnit / Math.Max(0.0001f, unitsTall);
        node.position = new Vector3(w.X, w.Y, node.position.Z);
        node.localScale = new Vector3(scale, scale, 1f);
        if (ordered is null) return;
        elementCanvas ??= GetComponentInParent<Canvas>();
        if (elementCanvas is not null) ordered.sortingOrder = elementCanvas.effectiveSortingOrder;
    }

    protected override void OnDestroy()
    {
        if (node is not null && node) Destroy(node.gameObject);
    }
}
