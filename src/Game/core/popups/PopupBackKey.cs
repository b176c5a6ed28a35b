using Caprivolt.Engine;
using Caprivolt.Engine.UI;

namespace Caprivolt.Game.Core;

/// <summary>
/// The Back key on an open popup does what the popup's close button does. Of several open
/// popups only the top one (highest canvas order, then the latest opened) acts, and only once per
/// press; while <see cref="ready"/> says no (a popup still jumping in) the press is dropped.
/// Screens with their own Back handling leave the key alone while <see cref="ClaimsBack"/> holds.
/// </summary>
public sealed class PopupBackKey : MonoBehaviour
{
    public Action? action;
    public Func<bool>? ready;

    private int opened;

    private sealed class Registry
    {
        public readonly List<PopupBackKey> open = new();
        public int handledFrame = -1;
        public int openings;
    }

    /// <summary>Adds the Back key to a popup object.</summary>
    public static PopupBackKey Add(GameObject popup, Action action, Func<bool>? ready = null)
    {
        var key = popup.GetComponent<PopupBackKey>() ?? popup.AddComponent<PopupBackKey>();
        key.action = action;
        key.ready = ready;
        return key;
    }

    /// <summary>
    /// Gives the popup that <paramref name="button"/> sits on (the root of its tree) the Back key, doing
    /// what a press of the button does, only while a press could reach it (shown and interactable) and
    /// the popup is not fading in or out. A popup whose template sets its own Back action afterwards
    /// keeps that one.
    /// </summary>
    public static PopupBackKey ForButton(Button button)
    {
        var root = button.transform.root.gameObject;
        var key = root.GetComponent<PopupBackKey>();
        if (key is not null) return key;
        return Add(root, () => { if (Pressable(root, button)) button.onClick.Invoke(); }, () => Pressable(root, button));
    }

    private static bool Pressable(GameObject root, Button b)
        => b && b.isActiveAndEnabled && b.IsInteractable() && root.GetComponent<CanvasGroup>() is not { alpha: < 0.999f };

    private static Registry Of(World w)
    {
        var r = w.GetService<Registry>();
        if (r is null)
        {
            r = new Registry();
            w.SetService(r);
        }
        return r;
    }

    /// <summary>A popup takes this frame's Back press (one is open, or one acted on it this frame).</summary>
    public static bool ClaimsBack(World w)
    {
        var r = w.GetService<Registry>();
        return r is not null && (r.open.Count > 0 || r.handledFrame == w.Time.frameCount);
    }

    protected override void OnEnable()
    {
        var r = Of(world);
        opened = ++r.openings;
        r.open.Add(this);
    }

    protected override void OnDisable() => world.GetService<Registry>()?.open.Remove(this);

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var r = Of(world);
        int frame = world.Time.frameCount;
        if (r.handledFrame == frame) return;
        r.handledFrame = frame;
        PopupBackKey? top = null;
        foreach (var k in r.open)
            if (top is null || Above(k, top)) top = k;
        if (top is null || top.ready?.Invoke() == false) return;
        top.action?.Invoke();
    }

    private int Order => GetComponent<Canvas>()?.sortingOrder ?? 0;

    private static bool Above(PopupBackKey a, PopupBackKey b)
        => a.Order != b.Order ? a.Order > b.Order : a.opened > b.opened;
}
