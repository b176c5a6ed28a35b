using System.Numerics;

namespace Caprivolt.Engine;

/// <summary>
/// Position, rotation (Euler degrees, applied z then x then y) and scale relative to the parent,
/// plus the ordered list of children. Child order is sibling order and drawing order.
/// </summary>
public class Transform : Component, System.Collections.Generic.IEnumerable<Transform>
{
    internal readonly List<Transform> children = new();
    private Transform? parentRef;

    private Vector3 localPos;
    private Vector3 localEuler;
    private Vector3 localScl = Vector3.One;

    /// <summary>
    /// The UI hit list's build that last walked this transform (0: none). A change here matters to
    /// the hit test only while it holds the list's current build (see <see cref="NoteUIChange"/>).
    /// </summary>
    internal int uiStamp;

    /// <summary>Where the last hit list build put this transform's graphics, for updating them in place.</summary>
    internal UI.UIHitPlace? hitPlace;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public virtual Vector3 localPosition
    {
        get => localPos;
        set { if (localPos != value) { localPos = value; Moved(); } }
    }

    /// <summary>The stored local position (for a rect transform only z is used from it).</summary>
    protected Vector3 RawLocalPosition { get => localPos; set { if (localPos != value) { localPos = value; Moved(); } } }

    public Vector3 localEulerAngles
    {
        get => localEuler;
        set { if (localEuler != value) { localEuler = value; Moved(); } }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { if (localScl != value) { localScl = value; Moved(); } }
    }

    public Quaternion localRotation
    {
        get => EulerToQuaternion(localEuler);
        set => localEulerAngles = QuaternionToEuler(value);
    }

    /// <summary>Called on a change of parent, sibling order or anything else that may reorder what the UI hit-tests.</summary>
    protected void Touch() => NoteUIChange();

    /// <summary>
    /// Called on a change of this transform's own placement or size alone: the hit list can then
    /// update this transform's part of itself in place instead of being built again.
    /// </summary>
    protected void Moved()
    {
        if (uiStamp != 0 && IsAttached) gameObject.world.ui?.NoteMoved(this);
    }

    /// <summary>Tells the UI that something here changed that may move, show, hide or reorder what it hit-tests.</summary>
    internal void NoteUIChange()
    {
        if (uiStamp != 0 && IsAttached) gameObject.world.ui?.NoteChange(uiStamp);
    }

    /// <summary>Matrix from this transform's local space to its parent's (row vectors: v * M).</summary>
    public virtual Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(EulerToQuaternion(localEuler)) * Matrix4x4.CreateTranslation(localPos);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parentRef; p is not null; p = p.parentRef) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            return InverseOrPlanar(localToWorldMatrix);
        }
    }

    public Vector3 position
    {
        get => parentRef is null ? localPosition : Vector3.Transform(localPosition, parentRef.localToWorldMatrix);
        set
        {
            if (parentRef is null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, InverseOrPlanar(parentRef.localToWorldMatrix));
        }
    }

    /// <summary>World rotation as Euler angles (sum of the chain; exact for rotations about z).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            var e = localEuler;
            for (var p = parentRef; p is not null; p = p.parentRef) e += p.localEuler;
            return e;
        }
        set
        {
            var pe = parentRef?.eulerAngles ?? Vector3.Zero;
            localEulerAngles = value - pe;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p.localScl;
            return s;
        }
    }

    /// <summary>
    /// The inverse of <paramref name="m"/>; when a zero scale (UI flattened in z) makes it singular, the
    /// inverse of its screen-plane part with z passed through, so positions stay finite.
    /// </summary>
    internal static Matrix4x4 InverseOrPlanar(in Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inv)) return inv;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) return Matrix4x4.Identity;
        float i11 = m.M22 / det, i12 = -m.M12 / det, i21 = -m.M21 / det, i22 = m.M11 / det;
        return new Matrix4x4(
            i11, i12, 0, 0,
            i21, i22, 0, 0,
            0, 0, 1, 0,
            -(m.M41 * i11 + m.M42 * i21), -(m.M41 * i12 + m.M42 * i22), 0, 1);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public void Translate(Vector3 delta) => localPosition += delta;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentRef)) return;
        if (destroyed) return;
        if (newParent is not null && newParent.destroyed) throw new InvalidOperationException("cannot parent under a destroyed object");
        for (var p = newParent; p is not null; p = p.parentRef)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("cannot parent a transform under itself");

        var worldPos = position;
        var worldEuler = eulerAngles;
        var worldScale = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        var oldScene = gameObject.scene;

        if (parentRef is not null) parentRef.children.Remove(this);
        else world.Scenes.RemoveRoot(gameObject);

        parentRef = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else world.Scenes.AdoptRoot(gameObject, oldScene); // a detached object stays in its scene

        if (worldPositionStays)
        {
            position = worldPos;
            eulerAngles = worldEuler;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        Touch();
        newParent?.NoteUIChange();

        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) world.OnHierarchyActiveChanged(gameObject, nowActive, selfChanged: false);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected virtual void OnParentChanged() { }

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? world.Scenes.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null)
        {
            world.Scenes.SetRootIndex(gameObject, index);
            Touch();
            return;
        }
        var list = parentRef.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentRef.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of names ("Layout/Level Label/Level Text"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part && !c.destroyed) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentRef)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void CopyPlacementFrom(Transform other)
    {
        localPos = other.localPos;
        localEuler = other.localEuler;
        localScl = other.localScl;
        parentRef = other.parentRef;
        children.AddRange(other.children);
        foreach (var c in children) c.parentRef = this;
        if (parentRef is not null)
        {
            int i = parentRef.children.IndexOf(other);
            if (i >= 0) parentRef.children[i] = this;
        }
    }

    /// <summary>Copies placement values (not parent or children) from another transform.</summary>
    internal virtual void CopyValuesFrom(Transform other)
    {
        localPos = other.localPos;
        localEuler = other.localEuler;
        localScl = other.localScl;
        Touch();
    }

    internal void SetParentRaw(Transform? p) => parentRef = p;

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => children.GetEnumerator();

    public static Quaternion EulerToQuaternion(Vector3 euler)
    {
        const float d = MathF.PI / 180f;
        // Roll (z) first, then pitch (x), then yaw (y).
        return Quaternion.CreateFromYawPitchRoll(euler.Y * d, euler.X * d, euler.Z * d);
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll.
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float r = 180f / MathF.PI;
        return new Vector3(pitch * r, yaw * r, roll * r);
    }
}
