using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Rectangular hole: a live ball that touches its inset volume falls in and the play ends.</summary>
public sealed class RectHole : Component
{
    /// <summary>The volume stops this far short of the piece's edges on each axis, so a ball must be well over the hole.</summary>
    public const float Inset = 0.4f;

    public const float GameOverDelay = 0.5f;

    protected override void Start()
    {
        var parent = Transform.Parent;
        if (parent is null) return;
        var s = parent.LocalScale;
        // a hole narrower than the inset keeps a sliver of a volume rather than a turned-inside-out one
        var world = new Vector3(MathF.Max(0.02f, MathF.Abs(s.X) - Inset), 0.05f, MathF.Max(0.02f, MathF.Abs(s.Z) - Inset));
        Transform.SetParent(null, worldPositionStays: true);
        Transform.LocalScale = world;
        Transform.SetParent(parent, worldPositionStays: true);
    }

    protected override void OnTriggerEnter(Collider other) => Take(other);

    protected override void OnTriggerStay(Collider other) => Take(other);

    private void Take(Collider other)
    {
        var ball = Traps.BallOf(other);
        if (ball is null || ball.state != Ball.State.LIVE || ball.listMoveBlock.Count != 0) return;
        ball.SetRectHole(Transform.Position);
        var game = CGame.Instance;
        if (game is not null)
        {
            game.isGameOver = true;
            game.GameOver(GameOverDelay);
        }
    }
}
