using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Sliding thorn: kills a live ball that hits it (its slide is the block's).</summary>
public sealed class MovingThorn : Component
{
    public AudioClip? _clipSound;

    protected override void Awake() => _clipSound ??= GameSounds.Trap;

    protected override void OnCollisionEnter(Collision collision)
    {
        var ball = Traps.BallOf(collision.Collider);
        if (ball is not null) Traps.Kill(ball, _clipSound, 0f);
    }
}
