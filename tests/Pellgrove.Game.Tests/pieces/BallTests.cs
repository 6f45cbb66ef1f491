/*
 * Checks a ball's state, body settings, sounds and motion on small boards built from map text. A
 * test builds its own PieceBoard, takes the ball from it, and either calls the ball's methods
 * directly, steers it through Hand.force or writes its body's velocity. Time moves only when the
 * test asks for it, through Run, RunUntil or Host.Frame, so an assertion sees the state after a
 * known stretch of game time. The expected numbers rest on a ball centre 0.25 above the floor and
 * on 60 frames a second.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>The ball's own rules: the protection countdown, revival mid-fall, and how it rolls.</summary>
public sealed class BallTests
{
    [Fact]
    public void The_countdown_shows_5_4_3_2_for_a_second_each_and_1_for_two()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, 0)));
        var ball = b.Ball();
        b.Run(0.1);
        ball.OnInvinclbilltyMode();
        Assert.Equal(Ball.State.INVINCIBILLTY, ball.state);
        Assert.True(ball._invincibility!.ActiveSelf);

        // Run lengths, one entry per stretch of equal digits: a digit that came back later would
        // get a second entry and break the order check. The cap of 480 frames ends the loop if
        // protection never runs out; the expected countdown takes about 360.
        var shown = new List<(int digit, int frames)>();
        int frames = 0;
        while (frames < 60 * 8 && ball.state == Ball.State.INVINCIBILLTY)
        {
            int d = ball.CountingDigit;
            if (shown.Count == 0 || shown[^1].digit != d) shown.Add((d, 0));
            shown[^1] = (d, shown[^1].frames + 1);
            b.Host.Frame();
            frames++;
        }
        Assert.Equal([5, 4, 3, 2, 1], shown.Select(s => s.digit));
        // At 60 frames a second the digits 5 to 2 last about 60 frames each and the 1 about 120;
        // the few frames of slack absorb rounding at the changeovers.
        foreach (var (digit, n) in shown)
            Assert.InRange(n, digit == 1 ? 119 : 59, digit == 1 ? 123 : 62);
        Assert.Equal(Ball.State.LIVE, ball.state);
        Assert.False(ball.isInvinclbillty);
        Assert.False(ball._invincibility.ActiveSelf);
        Assert.Equal(0, ball.CountingDigit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Revived_mid_sinking_or_mid_hold_it_comes_back_whole_rolling_and_protected(bool held)
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, 0)));
        var ball = b.Ball();
        var rb = ball.Body!;
        b.Run(0.1);
        if (held)
        {
            // The hold is started by direct calls on a board without a hole, so no piece can catch
            // the ball again after its revival.
            ball.state = Ball.State.FRAME;
            ball.SetFrameIn(new Vector3(0.3f, 0.25f, 0), trap: true);
        }
        else
        {
            ball.SetHoleIn(new Vector3(0.2f, 0, 0));
        }
        // Short enough to leave the sinking or the hold under way, so the revival has to undo
        // half-finished changes to scale, height and body.
        b.Run(0.3);
        ball.OnInvinclbilltyMode();
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 3);
        Assert.False(ball.isHoleIn || ball.isFrameIn);
        Assert.Equal((false, true, Ball.RollingMass, CollisionDetectionMode.ContinuousDynamic),
            (rb.IsKinematic, rb.UseGravity, rb.Mass, rb.CollisionDetectionMode));
        b.Run(1);
        Assert.True(ball.GameObject.ActiveSelf, "the abandoned sinking must not finish");
        Assert.True(ball._shadow!.ActiveSelf);
        // One second into a countdown of about six, so protection must still be running.
        Assert.Equal(Ball.State.INVINCIBILLTY, ball.state);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        // and it rolls under the steering like any other ball
        b.Hand.force = new Vector3(SteeringHand.FullTilt, 0, 0);
        b.Run(0.5);
        Assert.True(ball.Body!.Velocity.X > 2f, $"moving at {ball.Body.Velocity}");
    }

    [Fact]
    public void A_ball_taken_off_the_board_forgets_the_leg_and_the_ice_it_was_on()
    {
        // no leave notice reaches a ball that is switched off inside a volume
        using var b = new PieceBoard(Text(0,
            Rec("BALL", 0, 0),
            Rec("MOVING_LEG", 0, 0, "True", "0", "(0,0,0)"),
            "ICE|(0,0,0)|(0,0,0)|(2,1,2)"));
        var ball = b.Ball();
        var sphere = ball.GetComponent<SphereCollider>()!;
        var normal = sphere.Material;
        b.Run(0.3);
        // The ball starts inside both volumes, so the leg is listed and the ice material is on
        // without any steering.
        Assert.NotEmpty(ball.listMoveBlock);
        Assert.NotSame(normal, sphere.Material);
        ball.GameObject.SetActive(false);
        b.Run(0.2);
        // Moved while switched off, so that it wakes clear of both volumes; left at the origin it
        // would simply enter them again and the checks below would fail.
        ball.Transform.Position = new Vector3(-2, 0.25f, 2);
        ball.GameObject.SetActive(true);
        ball.OnInvinclbilltyMode();
        b.Run(0.3);
        Assert.Empty(ball.listMoveBlock);
        Assert.Same(normal, sphere.Material);
    }

    [Theory]
    [InlineData(8f, 1.2f, 2.1f)]
    [InlineData(40f, 2.5f, 2.5f)]   // capped
    public void A_knock_on_a_wall_sounds_as_loud_as_the_speed_it_lost(float speed, float low, float high)
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, -1.2f), Rec("WALL_BOX", 0, 0)));
        var ball = b.Ball();
        b.Run(0.5);
        // Drops whatever sounded while the ball settled, so that the knock alone is counted.
        b.Host.Audio.Clear();
        ball.Body!.Velocity = new Vector3(0, 0, speed);
        b.Run(0.5);
        var knocks = b.Host.Audio.Played.Where(p => p.clip == GameSounds.CollisionSoft.Name).ToList();
        Assert.Single(knocks);
        // At 40 units/s both bounds are 2.5, so the volume must sit on the cap; at 8 it may fall
        // anywhere from 1.2 to 2.1.
        Assert.InRange(knocks[0].volume, low - 1e-4f, high + 1e-4f);
    }

    [Fact]
    public void Resting_and_rolling_on_the_floor_makes_no_silent_sounds()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, -2f)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(0, 0, SteeringHand.FullTilt);
        b.Run(1);
        // Loudness follows the speed lost, so a contact that loses none would play at zero volume;
        // such a sound must not be started at all.
        Assert.DoesNotContain(b.Host.Audio.Played, p => p.volume <= 0f);
    }

    [Theory]
    [InlineData(0f, -3.4f, 0f, 1f, 3.4f)]   // the 7.4 length
    [InlineData(-2.4f, 0f, 1f, 0f, 2.4f)]   // the 5.4 width
    public void Full_tilt_crosses_a_small_board_in_about_two_seconds_rolling(float x, float z, float ax, float az, float edge)
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", x, z)));
        var ball = b.Ball();
        b.Run(0.5);
        var axis = new Vector3(ax, 0, az);
        b.Hand.force = axis * SteeringHand.FullTilt;
        double start = b.Host.Elapsed;
        // The dot product measures progress along the chosen axis, so one test serves both
        // directions: 6.8 units along the length, 4.8 across the width.
        Assert.True(b.RunUntil(() => Vector3.Dot(ball.Transform.Position, axis) >= edge, 4));
        Assert.InRange(b.Host.Elapsed - start, 1.4, 2.5);
        // rolling, not sliding: the surface speed of the spin matches the speed over the floor
        float v = ball.Body!.Velocity.Length();
        // Angular speed times radius is the speed of the ball's surface; without slipping it
        // equals the speed of the centre.
        float surface = ball.Body.AngularVelocity.Length() * ball.radius;
        Assert.InRange(surface, 0.9f * v, 1.1f * v);
    }

    [Fact]
    public void At_rest_it_lies_still_and_a_released_ball_soon_stops()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, -2f)));
        var ball = b.Ball();
        b.Run(0.5);
        // Tracks the spread of heights over two seconds, which shows up jitter that a single
        // reading at the end could miss.
        float top = float.MinValue, bottom = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            b.Host.Frame();
            top = MathF.Max(top, ball.Transform.Position.Y);
            bottom = MathF.Min(bottom, ball.Transform.Position.Y);
        }
        Assert.True(top - bottom < 0.001f, $"height wandered {bottom}..{top}");
        Assert.True(ball.Body!.Velocity.Length() < 0.01f);

        // flicked at 4 units/s without spin, it slides into a roll (5/7 of the speed), runs on
        // for about 0.7 s of that speed and stops well short of the far wall
        ball.Body.Velocity = new Vector3(0, 0, 4f);
        Assert.True(b.RunUntil(() => ball.Body.Velocity.Length() < 0.05f, 4));
        // 5/7 of 4 is about 2.86 units/s, and 0.7 s of that is about 2 units, which the range of
        // 1.6 to 2.6 surrounds.
        Assert.InRange(ball.Transform.Position.Z, -2f + 1.6f, -2f + 2.6f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void A_thrown_ball_never_passes_a_thin_wall(float speed)
    {
        // the L pin's bar is 0.3 thick, from z -0.5 to -0.2
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, -2.5f), Rec("WALL_LPIN3", 0, 0)));
        var ball = b.Ball();
        b.Run(0.2);
        ball.Body!.Velocity = new Vector3(0, 0, speed);
        for (int i = 0; i < 90; i++)
        {
            b.Host.Frame();
            // The bar's near face at -0.5 less the 0.25 radius puts the centre at -0.75, so -0.7
            // allows a slight overlap. The check runs each frame because 40 units/s covers about
            // 0.67 in one frame, more than the bar's thickness.
            Assert.True(ball.Transform.Position.Z < -0.7f, $"at {ball.Transform.Position}");
        }
    }

    [Fact]
    public void Pushed_into_a_corner_it_slides_out_along_the_wall()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", -2f, -3f)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(-1, 0, -1) * SteeringHand.FullTilt;
        b.Run(2);
        // Half the 5.4 by 7.4 board is 2.7 by 3.7; less the 0.25 radius, that gives 2.45 and 3.45.
        AssertNear(new Vector3(-2.45f, 0.25f, -3.45f), ball.Transform.Position, 0.05f);
        // steered mostly along the near wall and a little into it
        b.Hand.force = new Vector3(1, 0, -0.3f) * SteeringHand.FullTilt;
        Assert.True(b.RunUntil(() => ball.Transform.Position.X > 0, 2));
        Assert.True(ball.Transform.Position.Z < -3.4f, "it kept to the wall");
    }
}
