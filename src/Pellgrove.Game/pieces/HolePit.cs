using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Frame hole: catches a slow ball and holds it until the player pulls it free; a goal (trap false) or a trap.</summary>
public sealed class HolePit : Component
{
    public bool trap;
    public bool inBall;
    public GameObject? obj;

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null) return;
        // A ball taken off the board while in the pit never leaves it: it frees the pit.
        if (obj is not null && !obj.ActiveInHierarchy)
        {
            obj = null;
            inBall = false;
        }
        // one ball at a time: the pit stays taken by whichever ball came in until it leaves
        if (inBall || obj is not null) return;
        inBall = true;
        obj = ball.GameObject;
        if (ball.state is not (Ball.State.LIVE or Ball.State.INVINCIBILLTY)) return;
        var body = ball.Body;
        var velocity = body?.Velocity ?? Vector3.Zero;
        float threshold = CGame.Instance?.frameInPower ?? 10f;
        if (velocity.LengthSquared() >= threshold) return;
        if (body is not null) body.Velocity = Vector3.Zero;
        ball.state = Ball.State.FRAME;
        // held where a ball rests on the socket, so it never sinks into the floor while held
        var p = Transform.Position;
        ball.SetFrameIn(new Vector3(p.X, BoardTemplates.BallRadius, p.Z), trap);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!inBall || obj is null || !ReferenceEquals(go, obj)) return;
        var ball = go.GetComponent<Ball>();
        if (ball is not null) ball.isFixFrame = false;
        obj = null;
        inBall = false;
    }
}
