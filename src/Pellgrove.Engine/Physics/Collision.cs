using System.Numerics;

namespace Pellgrove.Engine;

public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal in world space, pointing away from the other collider.</summary>
    public Vector3 Normal { get; }

    public Collider ThisCollider { get; }

    public Collider OtherCollider { get; }
}

/// <summary>What a collision notice tells the receiving side about the other side.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        ThisCollider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;

    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>Velocity of the other body relative to the receiver's at the moment of the notice.</summary>
    public Vector3 RelativeVelocity { get; }
}
