using System.Numerics;

namespace Pellgrove.Engine;

public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// Makes an object take part in the simulation: dynamic (moved by forces and contacts) or
/// kinematic (moved by its transform, and then pushing dynamic bodies out of the way).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private CollisionDetectionMode _detection = CollisionDetectionMode.Discrete;
    internal Vector3 _velocity;
    internal Vector3 _angularVelocity;
    private bool _freezeRotation;

    [NonSerialized] internal BodyRecord? _record;
    [NonSerialized] internal Vector3 _force;
    [NonSerialized] internal float _speedAtLastStep;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); _record?.ApplyMass(); }
    }

    /// <summary>Linear drag: velocity shrinks by a factor 1/(1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0, value); _record?.ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0, value); _record?.ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_record is not null) _record.Body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // the body keeps whatever velocity it had; a switch in either direction starts still
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _record?.ApplyMotionType();
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _detection;
        set { _detection = value; _record?.ApplyCcd(); }
    }

    /// <summary>Keeps the body from turning (used by sliding pieces).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; _record?.ApplyMass(); }
    }

    public Vector3 Velocity
    {
        get => _record is null ? _velocity : Phys.ToV(_record.Body.Velocity);
        set
        {
            _velocity = value;
            if (_record is not null && !_isKinematic)
            {
                _record.Body.Velocity = Phys.ToJ(value);
                // a throw turns continuous detection on before the step that needs it
                float min = _record.World.CcdMinSpeed;
                if (_record.WantsCcd && value.LengthSquared() > min * min) _record.ApplyCcd();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => _record is null ? _angularVelocity : Phys.ToV(_record.Body.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (_record is not null && !_isKinematic) _record.Body.AngularVelocity = Phys.ToJ(value);
        }
    }

    /// <summary>Position of the body as the simulation has it (the transform follows after each step).</summary>
    public Vector3 Position => _record is null ? Transform.Position : Phys.ToV(_record.Body.Position);

    public bool IsInWorld => _record is not null;

    /// <summary>Adds a force for the coming physics step (or an instant change, by mode).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _force += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    protected internal override void OnEnable() => World.Current.Physics.OnRigidbodyEnabled(this);

    protected internal override void OnDisable() => World.Current.Physics.OnRigidbodyDisabled(this);

    internal void RememberState()
    {
        if (_record is null) return;
        _velocity = Phys.ToV(_record.Body.Velocity);
        _angularVelocity = Phys.ToV(_record.Body.AngularVelocity);
    }
}
