/*
 * Keeps an object's place in the tree as a local position, rotation and scale, and works out world
 * values on demand by walking up the parents, with no cache. World setters convert into the
 * parent's space and store through the local setters, which call Touch to raise Version across the
 * subtree. Parent and the parent's _children list hold the same link from both ends, so they must
 * change together. SetParent does this for living objects and informs the World; SetParentOnCreate
 * and ClearParentOnDestroy serve the World's own creation and teardown.
 */
using System.Numerics;

namespace Pellgrove.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered children.
/// Axes: x right, y up, z forward. Euler angles are in degrees and applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        Bind(owner);
    }

    /// <summary>Bumped whenever this transform or an ancestor changes; physics uses it to notice moves.</summary>
    internal int Version { get; private set; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public int GetSiblingIndex() => Parent is null ? GameObject.World.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue lands at the end: with three
        // children the count is now 2 and this one goes in at 2.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child by exact name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform itself, so an object counts as its own child; SetParent relies
        // on that to refuse an object as its own parent.
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent an object under its own descendant");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read the world pose before relinking, because these getters go through the old Parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var world = GameObject.World;
        if (Parent is null) world.RemoveRoot(GameObject); else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) world.AddRoot(GameObject); else parent._children.Add(this);

        if (worldPositionStays)
        {
            // Parent is already the new one here, so these setters turn the saved world pose into
            // local values under it.
            Rotation = wr;
            Position = wp;
            var ps = parent?.LossyScale ?? Vector3.One;
            // LossyScale multiplies per axis, so dividing undoes it: world scale 2 under a parent
            // of scale 4 is stored as 0.5.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        Touch();
        // The new ancestors may differ in activity, which can wake or disable this whole subtree.
        world.RefreshActive(GameObject);
    }

    /// <summary>
    /// Links both ends only, with no Version bump or activity refresh; World.RegisterNew sets the
    /// active flag right after.
    /// </summary>
    internal void SetParentOnCreate(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void ClearParentOnDestroy() => Parent = null;

    /// <summary>
    /// Division by a zero scale gives 0 for that axis instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    // ---- world ----

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring the skew a rotated parent may add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move, then on up the parents. For a root with scale 2, no
        // rotation and position (5,0,0), the point (1,0,0) becomes (7,0,0).
        var p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint from the outermost ancestor inwards: (7,0,0) less (5,0,0) is
        // (2,0,0), and divided by scale 2 gives (1,0,0).
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var q = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(q.X, _localScale.X), Div(q.Y, _localScale.Y), Div(q.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // System.Numerics matrices act on row vectors, so the leftmost factor applies first
            // and the parent's matrix goes on the right.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorldMatrix;
        }
    }

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand quaternion applies first: q on the right turns about the object's own
        // axes, q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    private void Touch()
    {
        Version++;
        // Children are touched too, as their world pose depends on this one; the cost grows with
        // the subtree.
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }
}
