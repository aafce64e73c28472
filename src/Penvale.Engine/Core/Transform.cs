using System.Numerics;

namespace Penvale.Engine;

/// <summary>
/// Position, rotation about z (degrees) and scale of an object, relative to its parent.
/// World values are derived through a cached matrix that is invalidated down the hierarchy.
/// </summary>
public sealed class Transform
{
    private Vector2 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private Transform? parent;
    // Made with the first child: most objects of a level never have one.
    private List<Transform>? children;
    private static readonly List<Transform> NoChildren = new(); // never written
    private List<Transform> Kids => children ?? NoChildren;
    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    private bool dirty = true;

    /// <summary>Depth in z, used only for sorting ties and kept for authored data.</summary>
    public float Z { get; set; }

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => Kids;
    /// <summary>The children list itself, for engine loops that should not box an enumerator.</summary>
    internal List<Transform> ChildList => Kids;
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int i) => Kids[i];
    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches tell when to rebuild.</summary>
    public int Version { get; private set; }

    public Vector2 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public float LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector2 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(localPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                worldMatrix = parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                dirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector2 Position
    {
        get { var m = WorldMatrix; return new Vector2(m.M31, m.M32); }
        set => LocalPosition = LocalPositionOf(value);
    }

    /// <summary>World rotation in degrees. A mirrored parent reverses the sense of its children's rotation.</summary>
    public float Rotation
    {
        get => parent is null ? localRotation : parent.Rotation + parent.MirrorSign * localRotation;
        set => LocalRotation = LocalRotationOf(value);
    }

    /// <summary>+1 normally, -1 when the accumulated scale flips handedness.</summary>
    public float MirrorSign
    {
        get { var s = LossyScale; return s.X * s.Y < 0 ? -1f : 1f; }
    }

    public Vector2 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector2 Right => Vector2.Normalize(TransformVector(Vector2.UnitX) is var v && v.LengthSquared() > 0 ? v : Vector2.UnitX);
    public Vector2 Up => Vector2.Normalize(TransformVector(Vector2.UnitY) is var v && v.LengthSquared() > 0 ? v : Vector2.UnitY);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, WorldMatrix);
    public Vector2 TransformDirection(Vector2 local) => Mathx.Rotate(local, Rotation);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public Vector2 InverseTransformVector(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.TransformNormal(world, inv);
    }

    /// <summary>Both world values at once: one change, so the subtree is marked and told once.</summary>
    public void SetPositionAndRotation(Vector2 position, float rotation)
    {
        SetWorldPose(position, rotation);
        MarkDirty();
    }

    /// <summary>
    /// A body's pose written back after a physics step. The only listeners of transform changes are the physics
    /// components, and they ignore the world's own writes; so the subtree is marked stale without calling every
    /// component below each moving body, every step.
    /// </summary>
    internal void SetPoseFromPhysics(Vector2 position, float rotation)
    {
        SetWorldPose(position, rotation);
        MarkDirty(uiNoted: false, notify: false);
    }

    private void SetWorldPose(Vector2 position, float rotation)
    {
        localPosition = LocalPositionOf(position);
        localRotation = LocalRotationOf(rotation);
    }

    // A world position and rotation in the parent's space.
    private Vector2 LocalPositionOf(Vector2 world) => parent is null ? world : parent.InverseTransformPoint(world);
    private float LocalRotationOf(float world) => parent is null ? world : (world - parent.Rotation) * parent.MirrorSign;

    public void Translate(Vector2 delta) => Position += delta;

    /// <summary>Re-parents. With keepWorld the world position, rotation and scale stay as they are.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("Cannot parent a transform under itself.");
        // The world pose is read only when it is to be kept: every object a level builds is parented without.
        Vector2 wp = default, ws = default; float wr = 0;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        parent?.children?.Remove(this);
        parent = newParent;
        if (newParent is not null) (newParent.children ??= new()).Add(this);
        if (keepWorld)
        {
            if (newParent is null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                var ps = newParent.LossyScale;
                localScale = new Vector2(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y);
                localPosition = newParent.InverseTransformPoint(wp);
                localRotation = (wr - newParent.Rotation) * newParent.MirrorSign;
            }
        }
        MarkDirty();
        UI.UiLayout.Invalidate();
        Owner.OnParentChanged();
    }

    public int SiblingIndex
    {
        get => parent is null ? Owner.RootIndex : parent.Kids.IndexOf(this);
        set
        {
            if (parent is null) { Owner.RootIndex = value; return; }
            var siblings = parent.children!;
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            UI.UiLayout.Invalidate();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by name or by a slash-separated path such as "Button/NEXT".</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur is null) return null;
            Transform? next = null;
            foreach (var c in cur.Kids)
                if (c.Owner.IsAlive && c.Owner.Name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>Depth-first list of this transform and all descendants.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        var kids = Kids;
        for (int i = 0; i < kids.Count; i++)
            foreach (var d in kids[i].SelfAndDescendants()) yield return d;
    }

    internal void DetachForDestroy()
    {
        parent?.children?.Remove(this);
        parent = null;
    }

    /// <summary>
    /// Set when the object has a UI box: re-parenting makes the UI layout stale; moves, turns and scale change
    /// no box's size (the layout does not read them), so they only note the move.
    /// </summary>
    internal bool IsUi;

    private void MarkDirty() => MarkDirty(uiNoted: false, notify: true);

    // A UI move is noted once, at the top of the moved subtree: the canvas layer it marks holds the children too.
    private void MarkDirty(bool uiNoted, bool notify)
    {
        if (IsUi && !uiNoted) { UI.UiLayout.Moved(Owner); uiNoted = true; }
        Version++;
        dirty = true;
        var kids = children;
        if (kids is not null) for (int i = 0; i < kids.Count; i++) kids[i].MarkDirty(uiNoted, notify);
        if (notify) Owner.OnTransformChanged();
    }
}
