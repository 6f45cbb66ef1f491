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
        host.RunSeconds(1);

        Assert.InRange(box.Transform.Position.Y, 0.22f, 0.27f);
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
