using Jitter2.Dynamics;

namespace Pellgrove.Engine;

/// <summary>One body of the physics library and the colliders it carries.</summary>
internal sealed class BodyRecord
{
    public BodyRecord(PhysicsWorld world, RigidBody body, Rigidbody? owner, GameObject host)
    {
        World = world;
        Body = body;
        Owner = owner;
        Host = host;
        HostTransform = host.Transform;
        body.Tag = this;
    }

    public readonly PhysicsWorld World;
    public readonly RigidBody Body;
    /// <summary>The rigid-body component; null for a static collider's body.</summary>
    public readonly Rigidbody? Owner;
    /// <summary>The object whose transform is the body's pose.</summary>
    public readonly GameObject Host;
    public readonly Transform HostTransform;
    public readonly List<Collider> Colliders = new(2);
    public int WrittenVersion = -1;

    public bool IsStatic => Owner is null;
    public bool IsKinematic => Owner is not null && Owner.IsKinematic;
    public bool IsDynamic => Owner is not null && !Owner.IsKinematic;

    public void ApplyMass()
    {
        if (Owner is null || Body.Shapes.Count == 0) return;
        if (Owner.FreezeRotation)
            Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Zero, 1f / Owner.Mass, setAsInverse: true);
        else
            Body.SetMassInertia(Owner.Mass);
    }

    public void ApplyDamping()
    {
        if (Owner is null) return;
        float h = World.SubstepLength;
        float lin = Owner.Drag * h / (1 + Owner.Drag * h);
        float ang = Owner.AngularDrag * h / (1 + Owner.AngularDrag * h);
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    public void ApplyMotionType()
    {
        if (Owner is null) return;
        var type = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        bool changed = Body.MotionType != type;
        Body.MotionType = type;
        // the broadphase keeps only pairs with a dynamic body in them: pair this one afresh
        if (changed)
            foreach (var shape in Body.Shapes) World.Library.DynamicTree.Update(shape);
        Body.Velocity = Jitter2.LinearMath.JVector.Zero;
        Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        if (!Owner.IsKinematic) ApplyMass();
        WrittenVersion = -1; // take the transform's pose at the next step
    }

    /// <summary>The body asks for continuous detection (it is switched on only while the body is fast).</summary>
    public bool WantsCcd => Owner is not null && Owner.CollisionDetectionMode != CollisionDetectionMode.Discrete;

    /// <summary>Steps left before a body that slowed down goes back to ordinary detection.</summary>
    public int CcdHold;

    /// <summary>
    /// Continuous detection while the body is fast and for a short while after, so that the
    /// contact that stopped it is still found the way it was found while it was fast.
    /// </summary>
    public void ApplyCcd()
    {
        bool fast = WantsCcd && Body.Velocity.LengthSquared() > World.CcdMinSpeed * World.CcdMinSpeed;
        if (fast) CcdHold = 10;
        else if (CcdHold > 0) CcdHold--;
        bool on = WantsCcd && CcdHold > 0;
        if (Body.EnableCcd != on) Body.EnableCcd = on;
    }

    public void ApplySurface()
    {
        var m = Colliders.Count > 0 ? Colliders[0].EffectiveMaterial : PhysicMaterial.Default;
        Body.Friction = Math.Max(0f, m.Friction);
        Body.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }
}
