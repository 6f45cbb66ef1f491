using System.Numerics;
using Xunit;

namespace Pellgrove.Engine.Tests;

/// <summary>Which pairs of bodies the simulation tests at all, and that skipping the rest loses nothing.</summary>
public class PhysicsPairingTests
{
    [Fact]
    public void A_kinematic_box_on_the_floor_made_dynamic_stands_on_it_at_once()
    {
        // while kinematic the box and the floor touch but are never tested against each other;
        // once the box can be pushed the pair must be tested again, or it sinks into the floor
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var box = Fixtures.Box("Crate", new Vector3(0, 0.245f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var rb = box.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        host.RunSeconds(0.5);

        rb.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }

        Assert.InRange(box.Transform.Position.Y, 0.22f, 0.27f);
        // met by the floor from its first dynamic step, not once it has sunk out of its bounds
        Assert.True(lowest > 0.235f, $"sank to {lowest:F3}");
    }

    [Fact]
    public void Volumes_and_walls_that_cannot_move_anything_trade_no_notices_but_a_ball_still_gets_them()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        // a static volume lying on the floor and a kinematic wall standing in a static one
        var volume = Fixtures.Box("Volume", new Vector3(0, 0.1f, 0), new Vector3(2, 0.4f, 2), trigger: true);
        var volumeLog = volume.AddComponent<NoticeLog>();
        var post = Fixtures.Box("Post", new Vector3(3, 0.5f, 0), new Vector3(0.4f, 1, 0.4f));
        var mover = Fixtures.Box("Mover", new Vector3(3, 0.5f, 0.1f), new Vector3(0.4f, 1, 0.4f));
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var moverLog = mover.AddComponent<NoticeLog>();
        var (ball, _) = Fixtures.Ball(new Vector3(0, 0.25f, 0));
        var ballLog = ball.AddComponent<NoticeLog>();

        host.RunSeconds(0.5);

        Assert.Equal(["enter:Ball"], volumeLog.Events.Distinct().Where(e => e.StartsWith("enter:")));
        Assert.Empty(moverLog.Events);
        Assert.Contains("enter:Volume", ballLog.Events);
        Assert.Contains("hit:Floor", ballLog.Events);
        _ = post;
    }
}

/// <summary>
/// Walls that never move rest outside the simulation's per-step work; whatever game code does to
/// them, and however long a ball lies still, the simulation must still see it.
/// </summary>
[Collection("engine")]
public class PhysicsRestingTests
{
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Theory]
    [InlineData("grown")]
    [InlineData("moved")]
    [InlineData("turned")]
    public void A_settled_wall_that_game_code_changes_stops_a_ball_where_it_now_stands(string change)
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        // the ball will roll along z at x 1.2; the wall stands along z at x 0, out of its way
        var wall = Fixtures.Box("Wall", new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1, 3));
        var (ball, rb) = Fixtures.Ball(new Vector3(1.2f, 0.25f, -3));
        host.RunSeconds(2); // long enough for everything that does not move to have settled

        switch (change)
        {
            case "grown": wall.Transform.LocalScale = new Vector3(15, 1, 1); break; // 3 wide: x ±1.5
            case "moved": wall.Transform.Position = new Vector3(1.2f, 0.5f, 0); break;
            case "turned": wall.Transform.Rotation = MathX.Euler(0, 90, 0); break;  // now along x, ±1.5
        }
        rb.Velocity = new Vector3(0, 0, 3);
        host.RunSeconds(2);

        Assert.True(ball.Transform.Position.Z < 0, $"the {change} wall stopped the ball (z {ball.Transform.Position.Z:F2})");
    }

    [Fact]
    public void A_ball_left_lying_still_for_long_still_answers_a_push()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var (ball, rb) = Fixtures.Ball(new Vector3(0, 0.25f, 0));
        host.RunSeconds(5);
        ball.AddComponent<Pusher>().Force = new Vector3(2, 0, 0);
        host.RunSeconds(0.5);
        Assert.True(rb.Velocity.X > 0.4f, $"the ball rolls off (vx {rb.Velocity.X:F2})");
    }

    private sealed class StayCount : Component
    {
        public int Stays, Enters;
        protected internal override void OnCollisionEnter(Collision collision) => Enters++;
        protected internal override void OnCollisionStay(Collision collision) => Stays++;
    }

    [Fact]
    public void A_listener_on_either_side_hears_every_step_a_ball_rests_on_it()
    {
        // most resting pairs have no one listening for stays; the ones that do must still hear each step
        using var host = Fixtures.Host();
        var floor = Fixtures.Floor();
        var (ball, _) = Fixtures.Ball(new Vector3(0, 0.25f, 0));
        host.RunSeconds(0.5);
        var onFloor = floor.AddComponent<StayCount>();
        var onBall = ball.AddComponent<StayCount>();
        host.RunSeconds(1);
        Assert.InRange(onFloor.Stays, 45, 51);
        Assert.InRange(onBall.Stays, 45, 51);
        Assert.Equal(0, onFloor.Enters);
    }
}

