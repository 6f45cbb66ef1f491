/*
 * Checks how tilt and joystick input become the force in CGame.direction, and which balls receive
 * it. Input is set on the PlayHost, frames are stepped, and then direction or a ball's velocity is
 * read. Most tests start from Board, which returns with the ready phase already over, because no
 * force is given before that. The gain depends on the board size and the player's sensitivity;
 * with Board's default size 0 it is 0.069 for the joystick and K = 18.4 for tilt.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests.Play;

public class SteeringTests
{
    /// <summary>
    /// The two balls stand two units apart, so that one can be held in another state while the
    /// other serves as the comparison.
    /// </summary>
    private static PlayHost Board(int size = 0, GameManager.InputMode steering = GameManager.InputMode.Gyro)
    {
        var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(size, Rec("BALL", -1, -2), Rec("BALL", 1, -2)));
        // Set before the scene starts, so that the whole game runs with one way of steering.
        p.Manager.inputMode = steering;
        p.StartAndWaitReady();
        return p;
    }

    /// <summary>
    /// At sensitivity 0.5 the gain is padSpeed plus 0.009 on both smaller boards; at 1.0 it is
    /// padSpeed plus 0.099.
    /// </summary>
    [Theory]
    // board size, sensor → padSpeed, G
    [InlineData(0, 0.5f, 0.06f, 0.069f)]
    [InlineData(1, 0.5f, 0.075f, 0.084f)]
    [InlineData(2, 1.0f, 0.09f, 0.189f)]
    public void The_gain_comes_from_the_board_size_and_the_sensitivity(int size, float sensor, float padSpeed, float g)
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(size, Rec("BALL", 0, -2)));
        p.Player.sensor = sensor;
        p.StartAndWaitReady();
        Assert.Equal(padSpeed, p.Game.padSpeed, 5);
        Assert.Equal(g, p.Game.SteeringGain(), 5);
    }

    /// <summary>
    /// Tilt x drives x and tilt y drives z. In the third row 10 × 18.4 = 184 is cut to 100, while z
    /// keeps 0.5 × 18.4 = 9.2, so the force also changes its angle.
    /// </summary>
    [Theory]
    // tilt x, tilt y → force x, force z (K = 18.4 on a size-0 board at sensitivity 0.5)
    [InlineData(0.5f, 0f, 9.2f, 0f)]
    [InlineData(0f, -0.25f, 0f, -4.6f)]
    [InlineData(10f, 0.5f, 100f, 9.2f)]   // only the axis past 100 is cut
    [InlineData(-8f, -9f, -100f, -100f)]
    public void Tilt_pushes_with_K_times_the_acceleration_clamped_per_axis(float ax, float ay, float fx, float fz)
    {
        using var p = Board();
        p.Tilt(ax, ay);
        p.Host.Frames(3);
        Assert.Equal(fx, p.Game.direction.X, 3);
        Assert.Equal(0f, p.Game.direction.Y);
        Assert.Equal(fz, p.Game.direction.Z, 3);
    }

    [Fact]
    public void Only_live_and_invincible_balls_are_pushed()
    {
        using var p = Board();
        var free = p.BallAt(0);
        var held = p.BallAt(1);
        foreach (var state in new[] { Ball.State.FRAME, Ball.State.GOAL, Ball.State.DEATH, Ball.State.POTAL })
        {
            held.state = state;
            // Taken anew for each state, since only the change during these six frames matters.
            var before = held.Body!.Velocity;
            p.Tilt(0.5f, 0);
            p.Host.Frames(6);
            // The free ball shows that the push really was there, so a still neighbour means its
            // state kept it out.
            Assert.True(free.Body!.Velocity.X > 0.2f);
            Assert.True(MathF.Abs(held.Body.Velocity.X - before.X) < 0.05f, $"a {state} ball was pushed");
            // Brings both balls to rest, so speed from one state is not carried into the next.
            p.Game.StopBall();
        }
        // The tilt from the loop is still set, so changing the state is enough to get this ball
        // moving.
        held.state = Ball.State.INVINCIBILLTY;
        p.Host.Frames(6);
        Assert.True(held.Body!.Velocity.X > 0.2f);
    }

    [Fact]
    public void Nothing_is_pushed_before_the_ready_phase_ends_or_while_paused()
    {
        // Built by hand instead of through Board, because the tilt has to be there before the
        // scene starts.
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(0, Rec("BALL", 0, -2)));
        p.Tilt(0.5f, 0);
        p.Start();
        // Still inside the ready phase, and past the moment when the balls appear.
        p.Host.RunSeconds(1.5);
        Assert.Equal(Vector3.Zero, p.Game.direction);
        p.RunUntil(() => p.Game._isReady, 1);
        p.Host.Frames(2);
        Assert.NotEqual(Vector3.Zero, p.Game.direction);
        // Removes the speed gained so far, so that what is measured during the pause is not old
        // motion.
        p.Game.StopBall();
        p.Game.isPause = true;
        p.Host.Frame();
        // what is left is the contacts' own settling; no push while paused makes it grow
        float settling = p.BallAt(0).Body!.Velocity.Length();
        Assert.True(settling < 0.2f, $"{settling}");
        p.Host.Frames(30);
        Assert.Equal(Vector3.Zero, p.Game.direction);
        Assert.True(p.BallAt(0).Body!.Velocity.Length() <= settling + 1e-4f);
    }

    [Fact]
    public void The_joystick_pushes_with_its_deflection_and_keeps_pushing_while_held()
    {
        using var p = Board(steering: GameManager.InputMode.Pad);
        var centre = new Vector2(360, 640);
        p.Touch(TouchPhase.Began, centre);
        p.Host.Frame();
        Assert.True(p.Game.isTouching);
        // Touches are kept in canvas units from the screen's centre, so a touch at (360, 640) is
        // stored as zero.
        Assert.Equal(new Vector3(0, 0, 0), p.Game._beganTouch);
        // full deflection to the right: 100 · G = 6.9
        p.Touch(TouchPhase.Moved, centre + new Vector2(250, 0));
        p.Host.Frames(3);
        // The stored drag keeps the full 250 units; only the force is limited, to a deflection of
        // 100.
        Assert.Equal(new Vector3(250, 0, 0), p.Game._dragTouch);
        Assert.Equal(6.9f, p.Game.direction.X, 3);
        Assert.Equal(0f, p.Game.direction.Z, 3);
        // half way up: 50 · G on z
        p.Touch(TouchPhase.Moved, centre + new Vector2(0, 50));
        p.Host.Frames(3);
        Assert.Equal(0f, p.Game.direction.X, 3);
        Assert.Equal(3.45f, p.Game.direction.Z, 3);
        // a finger held still keeps the last direction
        p.Touch(TouchPhase.Stationary, centre + new Vector2(0, 50));
        p.Host.Frames(3);
        Assert.Equal(3.45f, p.Game.direction.Z, 3);
        // a second finger: the events are ignored, the first touch's force goes on
        var second = new Touch { FingerId = 1, Position = new Vector2(100, 100), Phase = TouchPhase.Began };
        p.Touch(TouchPhase.Moved, centre + new Vector2(-250, 0), second);
        p.Host.Frames(3);
        // Had the move been read, x would now be -6.9; instead the upward push from before stays.
        Assert.Equal(3.45f, p.Game.direction.Z, 3);
        Assert.True(p.Game.isTouching);
        // lifting the finger stops the push
        p.Touch(TouchPhase.Ended, centre);
        p.Host.Frame();
        // Takes the ended touch away, so the next frames run with no finger on the screen.
        p.Input.ClearTouches();
        p.Host.Frames(2);
        Assert.False(p.Game.isTouching);
        Assert.Equal(Vector3.Zero, p.Game.direction);
    }

    [Fact]
    public void A_joystick_at_its_centre_gives_no_force_at_all()
    {
        using var p = Board(steering: GameManager.InputMode.Pad);
        var centre = new Vector2(360, 640);
        p.Touch(TouchPhase.Began, centre);
        p.Host.Frame();
        p.Touch(TouchPhase.Moved, centre + new Vector2(0.001f, 0));
        p.Host.Frames(10);
        Assert.True(p.Game.isTouching);
        // The drag of 0.001 would give only 0.001 × 0.069 = 0.000069, which has to compare as no
        // force although the touch is still active.
        Assert.True(Etc.SameVector3Comparison(p.Game.direction, Vector3.Zero));
        Assert.True(p.BallAt(0).Body!.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void Touches_are_ignored_when_steering_by_tilt()
    {
        using var p = Board(steering: GameManager.InputMode.Gyro);
        p.Touch(TouchPhase.Began, new Vector2(360, 640));
        p.Host.Frame();
        Assert.False(p.Game.isTouching);
        // The joystick must not show either when steering is by tilt.
        Assert.False(p.Hud.PadOn);
    }

    /// <summary>
    /// The canvas is 720 by 1280 with its origin in the middle: y 0.75 gives (0.75 - 0.5) × 1280 =
    /// 320.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -360f, -640f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(1f, 0.75f, 360f, 320f)]
    public void Screen_fractions_become_canvas_units_from_the_centre(float x, float y, float cx, float cy)
    {
        using var p = Board();
        Assert.Equal(new Vector3(cx, cy, 0), p.Game.FixUiPosition(x, y));
    }
}
