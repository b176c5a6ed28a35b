using System.Globalization;
using System.Numerics;
using System.Text;
using Caprivolt.Engine.UI;
using Caprivolt.Engine.World2D;

namespace Caprivolt.Engine.Hosting;

/// <summary>
/// What the script steps that find things see: every active object of the loaded scenes (kept
/// objects included) in tree order, each with its path, the text it shows and its screen rectangle.
/// </summary>
public static class SceneTree
{
    /// <summary>Active objects depth first: scenes in load order, kept objects last.</summary>
    public static List<GameObject> ActiveObjects(World world)
    {
        var list = new List<GameObject>();
        foreach (var root in world.Scenes.AllRoots()) Collect(root, list);
        return list;
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        if (go.IsDestroyed || !go.activeSelf) return;
        into.Add(go);
        foreach (var child in go.transform.children) Collect(child.gameObject, into);
    }

    /// <summary>The path a script names the object by: the root's name, then each child's.</summary>
    public static string PathOf(GameObject go)
    {
        var path = go.name;
        for (var p = go.transform.parent; p is not null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }

    /// <summary>The text an enabled text component on the object shows, or null.</summary>
    public static string? ShownText(GameObject go)
    {
        foreach (var c in go.components)
            if (c is ITextSource t && !c.IsDestroyed && c is not Behaviour { enabled: false }) return t.text ?? "";
        return null;
    }

    /// <summary>
    /// Where the object lies on the logical screen (origin bottom-left, y up): a UI element's rect,
    /// or a sprite's quad through the main camera; null for anything else.
    /// </summary>
    public static Rect? ScreenRect(World world, GameObject go)
    {
        if (go.transform is RectTransform rt && go.GetComponentInParent<Canvas>() is not null)
            return RectTransformUtility.ScreenBounds(rt);
        if (go.GetComponent<SpriteRenderer>() is { sprite: not null } sr && Camera.MainOf(world) is { } cam)
        {
            var q = sr.GetWorldQuad();
            Span<Vector2> corners = [q.bottomLeft, q.bottomRight, q.topRight, q.topLeft];
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var w in corners)
            {
                var s = cam.WorldToScreenPoint(new Vector3(w, 0));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
            return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        }
        return null;
    }

    /// <summary>
    /// One line per active object, columns separated by tabs: the path; the text it shows, quoted
    /// (<c>\"</c>, <c>\\</c>, <c>\n</c> escaped), or nothing; the screen rectangle as
    /// "x y width height" in logical pixels, or nothing.
    /// </summary>
    public static void Write(World world, TextWriter into)
    {
        foreach (var go in ActiveObjects(world))
        {
            var text = ShownText(go);
            var rect = ScreenRect(world, go);
            into.Write(PathOf(go));
            into.Write('\t');
            if (text is not null) into.Write(Quote(text));
            into.Write('\t');
            if (rect is { } r) into.Write(string.Create(CultureInfo.InvariantCulture, $"{r.x:0.#} {r.y:0.#} {r.width:0.#} {r.height:0.#}"));
            into.Write('\n');
        }
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>Active objects whose own name is <paramref name="name"/>, in tree order.</summary>
    public static List<GameObject> Named(World world, string name) => ActiveObjects(world).FindAll(go => go.name == name);

    /// <summary>
    /// Of the active objects named <paramref name="name"/>, the one drawn on top: the one whose UI
    /// graphics (its own or its children's) come last in the UI's drawing order. Objects the UI does
    /// not draw rank below, in tree order; null when none is active.
    /// </summary>
    public static GameObject? TopmostNamed(World world, string name)
    {
        var named = Named(world, name);
        if (named.Count <= 1) return named.Count == 1 ? named[0] : null;
        var ui = UISystem.Get(world);
        if (ui is null) return named[0];
        var candidates = new HashSet<GameObject>(named, ReferenceEqualityComparer.Instance);
        GameObject? top = null;
        foreach (var batch in ui.BuildHitList().list)
            foreach (var item in batch.list)
            {
                if (item.graphic is null || item.graphic.IsDestroyed) continue;
                for (var t = item.graphic.transform; t is not null; t = t.parent)
                    if (candidates.Contains(t.gameObject)) { top = t.gameObject; break; }
            }
        return top ?? named[0];
    }
}
