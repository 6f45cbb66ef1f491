using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pellgrove.Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest enabled <see cref="Rigidbody"/> on the
/// object or above it; without one it is a static collider. A trigger collider pushes nothing
/// and reports enter, stay and leave notices instead.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicMaterial? _material;

    [NonSerialized] internal BodyRecord? _body;
    [NonSerialized] internal RigidBodyShape? _shape;       // what the body holds (maybe a transformed wrapper)
    [NonSerialized] internal RigidBodyShape? _baseShape;   // the sized primitive inside it
    [NonSerialized] internal Vector3 _builtScale;
    [NonSerialized] internal int _seenVersion = -1;
    [NonSerialized] internal bool _dirty;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; MarkDirty(); } }
    }

    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkDirty(); }
    }

    /// <summary>The surface; null means <see cref="PhysicMaterial.Default"/>.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            World.Current.Physics.OnMaterialChanged(this);
        }
    }

    internal PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => _body?.Owner;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInWorld => _shape is not null;

    internal void MarkDirty()
    {
        if (_gameObject is null) return;
        World.Current.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();

    protected internal override void OnDestroy() => MarkDirty();

    /// <summary>A new primitive sized for the given world scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Resizes the primitive in place where the kind allows it.</summary>
    internal abstract bool TryResize(RigidBodyShape shape, Vector3 scale);

    /// <summary>Radius of a sphere or capsule in world units, for game code that asks.</summary>
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's own units.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(1e-4f, _radius * MaxAbs(scale)));

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not SphereShape s) return false;
        s.Radius = MathF.Max(1e-4f, _radius * MaxAbs(scale));
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents in the object's own units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkDirty(); }
    }

    private Vector3 Scaled(Vector3 scale) => Vector3.Max(new Vector3(1e-4f), Vector3.Abs(_size * scale));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Scaled(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not BoxShape b) return false;
        var s = Scaled(scale);
        b.Size = new Jitter2.LinearMath.JVector(s.X, s.Y, s.Z);
        return true;
    }
}

/// <summary>A capsule standing along the object's y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    /// <summary>Total height including both caps, in the object's own units.</summary>
    public float Height { get => _height; set { _height = value; MarkDirty(); } }

    private (float r, float len) Dims(Vector3 scale)
    {
        float r = MathF.Max(1e-4f, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float len = MathF.Max(0f, _height * MathF.Abs(scale.Y) - 2 * r);
        return (r, len);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, len) = Dims(scale);
        return new CapsuleShape(r, len);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CapsuleShape c) return false;
        var (r, len) = Dims(scale);
        c.Radius = r;
        c.Length = len;
        return true;
    }
}

/// <summary>A cylinder standing along the object's y axis (posts, round holes, bumpers).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

    public float Radius { get => _radius; set { _radius = value; MarkDirty(); } }

    public float Height { get => _height; set { _height = value; MarkDirty(); } }

    private (float h, float r) Dims(Vector3 scale) =>
        (MathF.Max(1e-4f, _height * MathF.Abs(scale.Y)),
         MathF.Max(1e-4f, _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (h, r) = Dims(scale);
        return new CylinderShape(h, r);
    }

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not CylinderShape c) return false;
        var (h, r) = Dims(scale);
        c.Height = h;
        c.Radius = r;
        return true;
    }
}

/// <summary>A convex hull of points in the object's own space (wedges, prisms, wall corners).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = [];

    public Vector3[] Points
    {
        get => _points;
        set { _points = value; MarkDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        _prism = null;
        if (_points.Length < 4) return new BoxShape(1e-3f);
        var pts = new Jitter2.LinearMath.JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var p = _points[i] * scale;
            pts[i] = new Jitter2.LinearMath.JVector(p.X, p.Y, p.Z);
        }
        _prism = Prism.Of(pts);
        // keep the points where they were given: no recentring on the centre of mass
        return new PointCloudShape(pts) { Shift = Jitter2.LinearMath.JVector.Zero };
    }

    /// <summary>The upright prism the points span (walls are), for the exact sphere contact; null if they span none.</summary>
    [NonSerialized] internal Prism? _prism;

    internal override bool TryResize(RigidBodyShape shape, Vector3 scale) => false;
}
