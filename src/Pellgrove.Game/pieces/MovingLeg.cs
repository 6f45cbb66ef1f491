using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Moving leg: a ball standing on it is carried safely over rectangular holes.</summary>
public sealed class MovingLeg : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        ball?.listMoveBlock.Add(GameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ball = Traps.BallOf(other);
        ball?.listMoveBlock.Remove(GameObject);
    }
}
