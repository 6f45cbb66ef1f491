using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>Round holes, frame holes, rectangular holes and the traps that end a game, played through real physics.</summary>
public sealed class HoleTests
{
    private static readonly Vector3 Right = new(SteeringHand.FullTilt, 0, 0);

    [Fact]
    public void A_ball_steered_into_a_goal_hole_sinks_and_is_taken_once()
    {
        // two goal holes side by side: the ball crosses the second's volume while it sinks into the first
        using var b = new PieceBoard(Text(0, Rec("BALL", -2f, 0), Rec("GOLE_HOLE", 0, 0), Rec("GOLE_HOLE", 0.45f, 0)));
        var ball = b.Ball();
        b.Hand.force = Right;
        Assert.True(b.RunUntil(() => ball.isHoleIn, 3));
        var first = ball.targetHole;
        Assert.False(b.Game.isGameOver);
        Assert.True(b.RunUntil(() => !ball.GameObject.ActiveSelf, 3));
        Assert.Equal(first, ball.targetHole);
        Assert.Equal(1, b.Game._clearBallCount);
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
        Assert.True(ball.Transform.Position.Y < 0f, "the ball went down into the hole");
        AssertNear(new Vector3(first.X, 0, first.Z), ball.Transform.Position with { Y = 0 }, 0.02f);
    }

    public static TheoryData<string, bool, bool> Traps => new()
    {
        // the piece under the ball's path, whether the ball is protected, whether the game ends
        { Rec("HOLE", 0, 0), false, true },
        { Rec("HOLE", 0, 0), true, false },
        { "LASER|(0,0,0)|(0,0,0)|(1,1,3)|False", false, true },
        { "LASER|(0,0,0)|(0,0,0)|(1,1,3)|False", true, false },
        { Rec("MOVING_THORN", 0, 0, "False", "0", "(0,0,0)"), false, true },
        { Rec("MOVING_THORN", 0, 0, "False", "0", "(0,0,0)"), true, false },
        { Rec("RECT_HOLE", 0, 0), false, true },
        { Rec("RECT_HOLE", 0, 0), true, false },
        { Rec("STEEL_BALL", 0, 0, "False", "0", "(0,0,0)"), false, true },
        { Rec("STEEL_BALL", 0, 0, "False", "0", "(0,0,0)"), true, false },
    };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_trap_ends_the_game_unless_the_ball_is_protected(string trap, bool protectedBall, bool ends)
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", -2f, 0), trap));
        var ball = b.Ball();
        b.Run(0.1);
        if (protectedBall) ball.OnInvinclbilltyMode();
        b.Hand.force = Right;
        b.Run(2.5);
        Assert.Equal(ends, b.Game.isGameOver);
        Assert.Equal(!ends, ball.GameObject.ActiveSelf);
        if (!ends) Assert.Equal(Ball.State.INVINCIBILLTY, ball.state);
    }

    [Fact]
    public void A_ball_entering_the_tunnel_is_counted_and_leaves_the_board()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, 0), Rec("ROUND_NEXT", 0, 2.5f)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(0, 0, SteeringHand.FullTilt);
        Assert.True(b.RunUntil(() => !ball.GameObject.ActiveSelf, 3));
        b.Run(0.5);
        Assert.Equal(1, b.Game._clearBallCount);
        Assert.False(b.Game.isGameOver);
    }

    [Fact]
    public void A_rectangular_hole_takes_only_a_ball_well_over_it()
    {
        // a 2 × 2 hole: its volume is inset to 1.6 × 1.6, so a ball rolling along its edge is safe
        using var b = new PieceBoard(Text(0, Rec("BALL", -2f, 1f), "RECT_HOLE|(0,0,0)|(0,0,0)|(2,1,2)"));
        var ball = b.Ball();
        b.Hand.force = Right;
        b.Run(2);
        Assert.False(b.Game.isGameOver);
        Assert.True(ball.GameObject.ActiveSelf);
        Assert.Equal(Ball.State.LIVE, ball.state);
    }

    [Theory]
    [InlineData(3f, true)]    // rolls in at about 1.5 units/s: caught
    [InlineData(11f, false)]  // arrives at over 4 units/s: rolls across
    public void A_frame_hole_catches_only_a_slow_ball(float push, bool caught)
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", -2.3f, 0), Rec("GOLE_FRAME", 0, 0)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(push, 0, 0);
        b.RunUntil(() => ball.isFrameIn || ball.Transform.Position.X > 0.6f, 4);
        Assert.Equal(caught, ball.isFrameIn);
        Assert.Equal(caught ? Ball.State.FRAME : Ball.State.LIVE, ball.state);
    }

    /// <summary>A ball rolled gently into a goal frame hole and left to settle there.</summary>
    private static (PieceBoard board, Ball ball) HeldBall(GameManager.InputMode input = GameManager.InputMode.Gyro)
    {
        var b = new PieceBoard(Text(0, Rec("BALL", -1.5f, 0), Rec("GOLE_FRAME", 0, 0)), input);
        var ball = b.Ball();
        b.Hand.force = new Vector3(3f, 0, 0);
        Assert.True(b.RunUntil(() => ball.isFrameIn, 4));
        b.Hand.force = Vector3.Zero;
        Assert.True(b.RunUntil(() => ball.isFixFrame, 2));
        b.Run(0.5);
        return (b, ball);
    }

    [Theory]
    [InlineData(GameManager.InputMode.Gyro)]
    [InlineData(GameManager.InputMode.Key)] // keys steer through the emulated tilt, and free a ball the same way
    public void A_held_ball_stays_put_and_leaves_after_a_steady_pull_of_more_than_three_tenths(GameManager.InputMode input)
    {
        var (b, ball) = HeldBall(input);
        using var _ = b;
        var rb = ball.Body!;
        Assert.Equal(Ball.FrameMass, rb.Mass);
        Assert.False(rb.UseGravity);
        AssertNear(new Vector3(0, 0.25f, 0), ball.Transform.Position, 0.21f);
        Assert.Equal(1, b.Game._clearBallCount); // a goal frame counts the ball it holds
        var where = ball.Transform.Position;

        b.Host.Input.NextAcceleration = new Vector3(0.36f, 0, 0); // 72 of the 70 needed
        b.Run(0.25);
        Assert.True(ball.isFrameIn, "a quarter second is not enough");
        AssertNear(where, ball.Transform.Position, 0.02f);
        b.Run(0.1);
        Assert.False(ball.isFrameIn);
        Assert.Equal(0, b.Game._clearBallCount);
        Assert.Equal(Ball.State.LIVE, ball.state);
        Assert.Equal(Ball.RollingMass, rb.Mass);
        Assert.True(rb.UseGravity);
        Assert.False(rb.IsKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousDynamic, rb.CollisionDetectionMode);
    }

    [Fact]
    public void A_broken_pull_restarts_the_hold()
    {
        var (b, ball) = HeldBall();
        using var _ = b;
        for (int round = 0; round < 4; round++)
        {
            b.Host.Input.NextAcceleration = new Vector3(0, 0.5f, 0);
            b.Run(0.25);
            b.Host.Input.NextAcceleration = new Vector3(0, 0.3f, 0); // one frame just below the 70
            b.Host.Frame();
        }
        Assert.True(ball.isFrameIn);
        Assert.Equal(Ball.State.FRAME, ball.state);
    }

    [Fact]
    public void A_capped_hole_is_live_only_while_its_cap_is_fully_open()
    {
        using var b = new PieceBoard(Text(0, Rec("HOLE_CAP", 0, 0, "False", "False", "0", "0.2")));
        var cap = b.Part<HoleCap>(0);
        b.Host.Frame();
        var opening = cap._holeObjects!;
        Assert.False(opening.Enabled);
        var open = cap.arrivalLocation;
        AssertNear(cap._orijinPosition + new Vector3(0.5f, 0, 0), open);
        // the step grows with the time since the last turn: slow away from the closed end, then quick
        b.Run(0.2);
        float early = Vector3.Distance(cap.Transform.Position, cap._orijinPosition);
        b.Run(0.2);
        float later = Vector3.Distance(cap.Transform.Position, cap._orijinPosition);
        Assert.True(later - early > early, $"moved {early:F3} then {later - early:F3}");
        Assert.True(b.RunUntil(() => opening.Enabled, 2));
        Assert.True(Vector3.Distance(cap.Transform.Position, open) < 0.1f);
        Assert.True(b.RunUntil(() => !opening.Enabled, 2));
        Assert.True(Vector3.Distance(cap.Transform.Position, open) >= 0.1f);

        // frozen wide open, it stays open and the hole stays live
        Assert.True(b.RunUntil(() => Vector3.Distance(cap.Transform.Position, open) < 0.01f, 3));
        cap._block!.OnTriggerButton();
        b.Run(2);
        Assert.True(opening.Enabled);
        AssertNear(open, cap.Transform.Position, 0.01f);
    }
}
