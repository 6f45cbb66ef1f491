using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Catchment around a round hole: draws a ball toward the centre and keeps it on the hole layer meanwhile.</summary>
public sealed class HoleTriger : Component
{
    /// <summary>Pull per unit of distance from the centre.</summary>
    public const float Pull = 20f;

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is not null) ball.GameObject.Layer = BoardTemplates.HoleLayer;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null) return;
        var p = ball.Transform.Position;
        var hole = Transform.Position;
        ball.Body?.AddForce(Pull * (new Vector3(hole.X, p.Y, hole.Z) - p));
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is not null) ball.GameObject.Layer = BoardTemplates.BallLayer;
    }
}
