using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// Spiked ball (the rolling part of a steel ball): rolls with the player's tilt and kills a live
/// ball that hits it.
/// </summary>
public sealed class Spike : Component
{
    public GameObject? _invincibility;
    public AudioClip? _clipSound;
    public float radius;

    /// <summary>The push that makes the spiked ball follow the tilt.</summary>
    public const float TiltForce = 10f;

    // the marker ring is built lying in the floor plane: lying flat is no turn at all
    private static readonly Quaternion Flat = Quaternion.Identity;
    private Rigidbody? _rb;

    protected override void Awake() => _clipSound ??= GameSounds.Trap;

    protected override void Start()
    {
        radius = GetComponent<SphereCollider>()?.Radius ?? 0.5f;
        _rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (_rb is not null)
        {
            var dir = MathX.NormalizedOrZero(CGame.Instance?.direction ?? Vector3.Zero);
            if (dir != Vector3.Zero) _rb.AddForce(dir * TiltForce);
        }
        if (_invincibility is not null)
        {
            _invincibility.Transform.Position = Transform.Position + new Vector3(0, 1.5f * radius, 0);
            _invincibility.Transform.Rotation = Flat;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = Traps.BallOf(collision.Collider);
        if (ball is not null) Traps.Kill(ball, _clipSound, 0f);
    }
}
