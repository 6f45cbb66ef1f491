using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Tunnel to the next round: a ball that enters is counted and leaves the board.</summary>
public sealed class TunnelOut : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null || !ball.GameObject.ActiveSelf) return;
        CGame.Instance?.AddClearBallCount(ball.Transform.Position, ball.GameObject);
        ball.GameObject.SetActive(false);
    }
}
