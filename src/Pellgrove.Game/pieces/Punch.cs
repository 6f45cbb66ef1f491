using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>The fist of a punch toy: shoves a ball it touches while punching outward.</summary>
public sealed class Punch : Component
{
    public Block? _block;

    public const float Power = 500f;

    protected override void OnCollisionEnter(Collision collision) => Shove(collision);

    protected override void OnCollisionStay(Collision collision) => Shove(collision);

    private void Shove(Collision collision)
    {
        if (_block is null || !_block.isPunching) return;
        var ball = Traps.BallOf(collision.Collider);
        ball?.AddForce(Transform.Up * Power);
    }
}
