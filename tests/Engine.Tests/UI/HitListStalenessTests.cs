/*
 * Checks when the kept hit list goes stale, and that what the pointer hits afterwards is right.
 * Three tables of named cases drive the theories: Changes must mark the list stale, Harmless must
 * leave it untouched, and Moves must update it without another build. Each theory makes a fresh
 * Layout, reads TopmostAt(P) once so that a list exists, applies the case, and compares the result
 * with the object the case returns. HitListDifference gives the second check, where null means
 * that the list equals a fresh one. Two further tests cover mixed changes in one frame and a
 * running tween.
 */
using System.Numerics;
using Caprivolt.Engine.Tweens;
using Caprivolt.Engine.UI;

namespace Caprivolt.Engine.Tests.UI;

/// <summary>
/// The hit list is kept between frames and rebuilt only after a change that can move, show, hide or
/// reorder what the pointer hits. Each kind of change must mark it stale, and the list the hit test
/// then reads must equal one built afresh; changes that cannot matter must leave it as it is.
/// </summary>
public class HitListStalenessTests
{
    /// <summary>100 px right of the screen centre: inside the 300 px squares, outside the narrow group.</summary>
    private static readonly Vector2 P = new(640, 960);

    /// <summary>
    /// A fixed scene in which the order at P is known: B, then A, then C below them. The squares
    /// span x 390 to 690 and Group only 490 to 590, so P at 640 hits B while lying outside B's
    /// parent. That gap is what lets the mask cases change the answer. Resizing or moving anything
    /// here alters the expected results in the tables.
    /// </summary>
    private sealed class Layout : IDisposable
    {
        public readonly UiScene S = new();
        public readonly RectTransform A, Group, B, Hidden, Empty;
        public readonly Canvas Other;
        public readonly RectTransform C;
        public readonly Transform Board;

        // Canvas (order 0): A, then Group (100 px wide, an opacity group) holding B (300 px, on top), an inactive
        // square and an empty rect. Other (order -1, below): C. Board: a world object.
        public Layout()
        {
            var size = new Vector2(300, 300);
            A = S.Rect("A", S.Root, Vector2.Zero, size);
            Group = S.Rect("Group", S.Root, Vector2.Zero, new Vector2(100, 300), image: false);
            Group.gameObject.AddComponent<CanvasGroup>();
            B = S.Rect("B", Group, Vector2.Zero, size);
            Hidden = S.Rect("Hidden", S.Root, Vector2.Zero, size);
            Hidden.gameObject.SetActive(false);
            Empty = S.Rect("Empty", S.Root, Vector2.Zero, size, image: false);
            Other = S.AddCanvas("Other", -1);
            C = S.Rect("C", Other.transform, Vector2.Zero, size);
            Board = new GameObject("Board").transform;
        }

        public UISystem Ui => S.Ui;

        public void Dispose() => S.Dispose();
    }

    // Each entry sets up what its change needs, then returns the change, which returns the object
    // that must be hit at P afterwards (null: nothing).
    private static readonly Dictionary<string, Func<Layout, Func<GameObject?>>> Changes = new()
    {
        ["moved"] = l => () => { l.B.anchoredPosition += new Vector2(1000, 0); return l.A.gameObject; },
        ["parent moved"] = l => () => { l.Group.anchoredPosition += new Vector2(1000, 0); return l.A.gameObject; },
        ["local position set"] = l => () => { l.B.localPosition = new Vector3(-1000, 0, 0); return l.A.gameObject; },
        ["scaled"] = l => () => { l.B.localScale = new Vector3(0.1f, 0.1f, 1); return l.A.gameObject; },
        ["rotated edge-on"] = l => () => { l.B.localEulerAngles = new Vector3(0, 90, 0); return l.A.gameObject; },
        ["resized"] = l => () => { l.B.sizeDelta = new Vector2(50, 50); return l.A.gameObject; },
        ["anchors"] = l => () => { l.B.anchorMin = l.B.anchorMax = new Vector2(-5, 0.5f); return l.A.gameObject; },
        ["pivot"] = l => () => { l.B.pivot = new Vector2(1.5f, 0.5f); return l.A.gameObject; },
        ["offsets"] = l => () => { l.B.offsetMax -= new Vector2(250, 0); return l.A.gameObject; },
        ["deactivated"] = l => () => { l.B.gameObject.SetActive(false); return l.A.gameObject; },
        ["parent deactivated"] = l => () => { l.Group.gameObject.SetActive(false); return l.A.gameObject; },
        ["activated"] = l => () => { l.Hidden.gameObject.SetActive(true); return l.Hidden.gameObject; },
        ["graphic disabled"] = l => () => { l.B.GetComponent<Image>()!.enabled = false; return l.A.gameObject; },
        ["graphic added"] = l => () => { l.Empty.gameObject.AddComponent<Image>(); return l.Empty.gameObject; },
        ["graphic destroyed"] = l => () => { EngineObject.DestroyImmediate(l.B.GetComponent<Image>()); return l.A.gameObject; },
        ["sibling order"] = l => () => { l.A.SetAsLastSibling(); return l.A.gameObject; },
        ["sibling index"] = l => () => { l.Group.SetSiblingIndex(0); return l.A.gameObject; },
        ["reparented out of the canvas"] = l => () => { l.B.SetParent(null, false); return l.A.gameObject; },
        ["reparented under the other canvas"] = l => () => { l.B.SetParent(l.Other.transform, false); return l.A.gameObject; },
        ["reparented into the canvas"] = l =>
        {
            // D is built complete but without a parent during setup, so the change under test is
            // the reparenting alone.
            var d = GameObject.CreateUI("D");
            ((RectTransform)d.transform).sizeDelta = new Vector2(300, 300);
            d.AddComponent<Image>();
            return () => { d.transform.SetParent(l.S.Root, false); return d; };
        },
        ["created"] = l => () => l.S.Rect("New", l.S.Root, Vector2.Zero, new Vector2(300, 300)).gameObject,
        ["copied"] = l => () => EngineObject.Instantiate(l.A.gameObject, l.S.Root),
        ["destroyed"] = l => () => { EngineObject.DestroyImmediate(l.Group.gameObject); return l.A.gameObject; },
        ["sorting order"] = l => () => { l.Other.sortingOrder = 5; return l.C.gameObject; },
        ["render mode"] = l =>
        {
            // In camera mode the canvas stays below the overlays even with order 5, so B is hit at
            // first. Switching to overlay makes the order count, and C comes out on top.
            l.Other.sortingOrder = 5;
            l.Other.renderMode = RenderMode.ScreenSpaceCamera;
            return () => { l.Other.renderMode = RenderMode.ScreenSpaceOverlay; return l.C.gameObject; };
        },
        ["nested canvas overrides sorting"] = l =>
        {
            // A nested canvas needs its own raycaster to be touchable; without it B would not be
            // hit before the change. At order -5 the subtree then falls below both root canvases,
            // and A is the topmost left.
            var nested = l.Group.gameObject.AddComponent<Canvas>();
            l.Group.gameObject.AddComponent<GraphicRaycaster>();
            return () => { nested.overrideSorting = true; nested.sortingOrder = -5; return l.A.gameObject; };
        },
        ["nested canvas disabled"] = l =>
        {
            var nested = l.Group.gameObject.AddComponent<Canvas>();
            l.Group.gameObject.AddComponent<GraphicRaycaster>();
            return () => { nested.enabled = false; return l.A.gameObject; };
        },
        ["new root canvas"] = l => () =>
        {
            var top = l.S.AddCanvas("Top", 9);
            return l.S.Rect("T", top.transform, Vector2.Zero, new Vector2(300, 300)).gameObject;
        },
        ["root canvas deactivated"] = l => () => { l.S.Canvas.gameObject.SetActive(false); return l.C.gameObject; },
        ["root canvas disabled"] = l => () => { l.S.Canvas.enabled = false; return l.C.gameObject; },
        ["raycaster added"] = l =>
        {
            // Order 9 puts this canvas above the rest, yet without a raycaster it takes no hits,
            // so B is still found before the change.
            var top = l.S.AddCanvas("Untouchable", 9, raycaster: false);
            l.S.Rect("U", top.transform, Vector2.Zero, new Vector2(300, 300));
            return () => { top.gameObject.AddComponent<GraphicRaycaster>(); return top.transform.GetChild(0).gameObject; };
        },
        ["rect mask enabled"] = l =>
        {
            // The mask starts disabled so that B can be hit at P. Once enabled it clips B to
            // Group's 100 px width, which ends at x = 590, short of 640.
            var mask = l.Group.gameObject.AddComponent<RectMask2D>();
            mask.enabled = false;
            return () => { mask.enabled = true; return l.A.gameObject; };
        },
        ["mask enabled"] = l =>
        {
            // The image gives the mask a graphic to work with. It is only as wide as Group, so it
            // does not cover P itself.
            var image = l.Group.gameObject.AddComponent<Image>();
            var mask = l.Group.gameObject.AddComponent<Mask>();
            mask.enabled = false;
            return () => { mask.enabled = true; return l.A.gameObject; };
        },
        ["screen size"] = l => () => { l.S.World.Screen.width = 2160; return null; },
        ["root canvas's parent scaled"] = l =>
        {
            // The hit stays B, because C is in the lower canvas whatever its size. The case rests
            // on the stale flag and the comparison with a fresh list.
            var holder = new GameObject("Holder").transform;
            l.Other.transform.SetParent(holder, false);
            return () => { holder.localScale = new Vector3(2, 2, 1); return l.B.gameObject; };
        },
        ["roots reordered"] = l =>
        {
            // With equal sorting orders the later root is on top, so C is hit at first; Expected
            // allows for this. Moving Other to the front of the roots puts it underneath.
            l.Other.sortingOrder = 0;
            return () => { l.Other.transform.SetAsFirstSibling(); return l.B.gameObject; };
        },
        ["root kept across scenes"] = l =>
        {
            // Other starts as the first root and so lies below at equal order. Keeping it across
            // scenes moves it behind the scene's own roots in the walk, which puts C on top.
            l.Other.sortingOrder = 0;
            l.Other.transform.SetAsFirstSibling();
            return () => { EngineObject.DontDestroyOnLoad(l.Other.gameObject); return l.C.gameObject; };
        },
    };

    /// <summary>
    /// The theory receives only the key and looks the case up again, since the functions themselves
    /// are poor test data. A new table entry becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> ChangeKinds => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeKinds))]
    public void A_change_that_can_move_show_hide_or_reorder_an_element_reaches_the_hit_test(string kind)
    {
        using var l = new Layout();
        var change = Changes[kind](l);
        // This read builds the list. Without it the flag checked after the change could be left
        // over from the setup.
        Assert.Same(Expected(kind, l), l.Ui.TopmostAt(P));
        Assert.False(l.Ui.HitListStale);

        var expected = change();

        // Must be checked before the next hit test, because reading the list brings it up to date
        // and clears the flag.
        Assert.True(l.Ui.HitListStale);
        Assert.Null(l.Ui.HitListDifference());
        Assert.Same(expected, l.Ui.TopmostAt(P));
    }

    /// <summary>
    /// The object hit at P before the change: B, except where the setup has already put the other
    /// canvas on top.
    /// </summary>
    private static GameObject Expected(string kind, Layout l) => kind == "roots reordered" ? l.C.gameObject : l.B.gameObject;

    // Changes the hit test cannot see: the list stays as built, and still equals a fresh one.
    private static readonly Dictionary<string, Func<Layout, GameObject?>> Harmless = new()
    {
        ["colour"] = l => { l.B.GetComponent<Image>()!.color = new Color(1, 0, 0, 0); return l.B.gameObject; },
        ["opacity group alpha"] = l => { l.Group.GetComponent<CanvasGroup>()!.alpha = 0.2f; return l.B.gameObject; },
        ["raycast target off (read live)"] = l => { l.B.GetComponent<Image>()!.raycastTarget = false; return l.A.gameObject; },
        ["same position again"] = l => { l.B.anchoredPosition = l.B.anchoredPosition; l.B.localPosition = l.B.localPosition; l.B.localScale = l.B.localScale; return l.B.gameObject; },
        ["world object moved"] = l => { l.Board.localPosition = new Vector3(3, 4, 0); l.Board.gameObject.SetActive(false); return l.B.gameObject; },
        ["world object created and destroyed"] = l => { EngineObject.DestroyImmediate(new GameObject("Spark", l.Board)); return l.B.gameObject; },
        ["child of an inactive object moved"] = l =>
        {
            // Made before the list was built: moving it now changes nothing that is walked.
            var child = l.Hidden.GetChild(0);
            ((RectTransform)child).anchoredPosition = new Vector2(5, 5);
            return l.B.gameObject;
        },
    };

    public static TheoryData<string> HarmlessKinds => new(Harmless.Keys);

    [Theory]
    [MemberData(nameof(HarmlessKinds))]
    public void A_change_the_hit_test_cannot_see_keeps_the_list(string kind)
    {
        using var l = new Layout();
        // Gives the inactive square a child for the case that moves one. It has to exist before
        // the list is built, as creating it later would be a change of its own.
        l.S.Rect("Inner", l.Hidden, Vector2.Zero, new Vector2(10, 10));
        Assert.Same(l.B.gameObject, l.Ui.TopmostAt(P));

        var expected = Harmless[kind](l);

        Assert.False(l.Ui.HitListStale);
        Assert.Null(l.Ui.HitListDifference());
        Assert.Same(expected, l.Ui.TopmostAt(P));
    }

    // Changes of placement or size alone: the kept list is brought up to date in place, never built
    // again, and must still equal a fresh one. Each returns what must be hit at P afterwards.
    private static readonly Dictionary<string, Func<Layout, Func<GameObject?>>> Moves = new()
    {
        ["moved"] = l => () => { l.B.anchoredPosition += new Vector2(1000, 0); return l.A.gameObject; },
        ["parent moved"] = l => () => { l.Group.anchoredPosition += new Vector2(1000, 0); return l.A.gameObject; },
        ["parent and child moved"] = l => () =>
        {
            l.B.anchoredPosition += new Vector2(500, 0);
            l.Group.anchoredPosition -= new Vector2(500, 0);
            return l.B.gameObject;
        },
        ["parent resized, child stretched"] = l =>
        {
            // Stretched to Group's 100 px width, B no longer reaches P, so A is hit before and
            // after. It is the comparison with a fresh list that shows whether the parent's new
            // height reached the child.
            l.B.anchorMin = Vector2.Zero;
            l.B.anchorMax = Vector2.One;
            l.B.sizeDelta = Vector2.Zero;
            return () => { l.Group.sizeDelta = new Vector2(100, 10); return l.A.gameObject; };
        },
        ["scaled to nothing"] = l => () => { l.B.localScale = Vector3.Zero; return l.A.gameObject; },
        ["rotated"] = l => () => { l.B.localEulerAngles = new Vector3(0, 0, 45); return l.B.gameObject; },
        ["offsets"] = l => () => { l.B.offsetMax -= new Vector2(250, 0); return l.A.gameObject; },
        ["masking parent moved"] = l =>
        {
            // The mask is as large as B, so B is hit at first. Moving Group 250 px left carries
            // both the clip area and B to 140 to 440, away from P.
            l.Group.gameObject.AddComponent<RectMask2D>();
            l.Group.sizeDelta = new Vector2(300, 300);
            return () => { l.Group.anchoredPosition += new Vector2(-250, 0); return l.A.gameObject; };
        },
        ["inside a nested canvas that sorts itself"] = l =>
        {
            var nested = l.Group.gameObject.AddComponent<Canvas>();
            l.Group.gameObject.AddComponent<GraphicRaycaster>();
            nested.overrideSorting = true;
            nested.sortingOrder = 3;
            return () => { l.B.anchoredPosition += new Vector2(1000, 0); return l.A.gameObject; };
        },
        ["moved twice, then back"] = l => () =>
        {
            // The final position equals the first, but the list is still marked stale, since the
            // setters record a change and do not compare with the state at the last build.
            l.B.anchoredPosition += new Vector2(1000, 0);
            l.B.anchoredPosition -= new Vector2(1000, 0);
            return l.B.gameObject;
        },
    };

    public static TheoryData<string> MoveKinds => new(Moves.Keys);

    [Theory]
    [MemberData(nameof(MoveKinds))]
    public void A_change_of_placement_alone_updates_the_kept_list_in_place(string kind)
    {
        using var l = new Layout();
        var move = Moves[kind](l);
        // Builds the list with the case's setup in it, so the count taken next covers only what
        // the move causes.
        l.Ui.TopmostAt(P);
        int builds = l.Ui.HitListBuilds;

        var expected = move();

        Assert.True(l.Ui.HitListStale);
        Assert.Same(expected, l.Ui.TopmostAt(P));
        // The update happens inside the hit test above, so the count is compared after it, and
        // before HitListDifference makes its own fresh list.
        Assert.Equal(builds, l.Ui.HitListBuilds);
        Assert.Null(l.Ui.HitListDifference());
    }

    /// <summary>
    /// Updating in place only works while the same elements are listed. Activating Hidden adds one,
    /// so the move and the activation must together cost exactly one full build.
    /// </summary>
    [Fact]
    public void A_move_and_a_change_of_membership_in_one_frame_build_the_list_afresh()
    {
        using var l = new Layout();
        l.Ui.TopmostAt(P);
        int builds = l.Ui.HitListBuilds;

        l.B.anchoredPosition += new Vector2(1000, 0);
        l.Hidden.gameObject.SetActive(true);

        Assert.Same(l.Hidden.gameObject, l.Ui.TopmostAt(P));
        Assert.Equal(builds + 1, l.Ui.HitListBuilds);
        Assert.Null(l.Ui.HitListDifference());
    }

    [Fact]
    public void Frames_without_changes_reuse_the_list_and_a_tween_keeps_it_current_frame_by_frame()
    {
        using var l = new Layout();
        l.S.World.Input.SetPointer(P);
        l.S.Step(3);
        Assert.False(l.Ui.HitListStale);

        l.B.DOAnchorPosX(1000f, 0.5f);
        for (int i = 0; i < 40; i++)
        {
            l.S.Step();
            // Checked on every frame, so an update that drifts from the true placement fails at
            // the frame where it happens and not just at the end.
            Assert.Null(l.Ui.HitListDifference());
        }
        // B leaves P once it has moved more than 250 px, as its left edge starts at 390 and P is
        // at 640.
        Assert.Same(l.A.gameObject, l.Ui.TopmostAt(P));
    }
}
