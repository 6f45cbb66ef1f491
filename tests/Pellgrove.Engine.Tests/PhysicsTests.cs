/*
 * Plays short physics scenes and checks notices, contacts, pushing, rolling, friction, layer
 * filtering and repeatability. Fixtures supplies the host, floor, boxes and balls; small
 * components then drive the bodies or log what they are told, and the assertions read the state
 * after the run. The floor's surface is at y = 0 and a ball's radius is 0.25, so a resting ball
 * has its centre at y = 0.25. Physics advances in fixed steps of 0.02 s while frames last 1/60 s,
 * so results are checked as ranges, except where two runs must match bit for bit.
 */
using System.Numerics;

namespace Pellgrove.Engine.Tests;

[Collection("engine")]
public sealed class PhysicsTests
{
    /// <summary>
    /// Applies the same force again in each physics step, which makes it a constant push whatever
    /// the frame rate. It needs a Rigidbody on the same object, or the lookup yields null and the
    /// call throws.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>
    /// Moves the object by writing its transform once per frame, not by giving the body a velocity,
    /// so the physics has to work out the motion from the changed position.
    /// </summary>
    private sealed class Slider : Component
    {
        public Vector3 Velocity;
        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    [Fact]
    public void A_ball_rolling_through_a_volume_gets_enter_then_stays_then_leave()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var volume = Fixtures.Box("Volume", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true);
        var log = volume.AddComponent<NoticeLog>();
        var (ball, rb) = Fixtures.Ball(new Vector3(-2, 0.25f, 0));
        var ballLog = ball.AddComponent<NoticeLog>();
        rb.Velocity = new Vector3(3, 0, 0);

        host.RunSeconds(2.5);

        // The ball overlaps the volume while its centre is between x = -0.75 and 0.75. At 3 units
        // per second or less that takes at least about half a second, or some 25 steps, so more
        // than five notices is a loose lower bound.
        var seen = log.Events.Where(e => e.EndsWith(":Ball")).ToList();
        Assert.Equal("enter:Ball", seen[0]);
        Assert.Equal("exit:Ball", seen[^1]);
        Assert.True(seen.Count > 5, "the ball spends several steps inside");
        Assert.All(seen.Skip(1).SkipLast(1), e => Assert.Equal("stay:Ball", e));
        Assert.True(ball.Transform.Position.X > 1.5f, "a trigger does not stop the ball");
        // the ball's side hears about the volume too
        Assert.Equal("enter:Volume", ballLog.Events.First(e => e.Contains("Volume")));
    }

    [Fact]
    public void A_falling_ball_reports_the_collision_with_a_contact_point_on_the_floor()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var (ball, _) = Fixtures.Ball(new Vector3(1, 2, -1));
        var log = ball.AddComponent<NoticeLog>();

        host.RunSeconds(1.2);

        // Exactly one record is allowed in the whole run, so the ball must not bounce clear of the
        // floor and land again.
        var hit = Assert.Single(log.Collisions);
        Assert.Equal("Floor", hit.GameObject.Name);
        var p = hit.GetContact(0).Point;
        Assert.InRange(p.Y, -0.05f, 0.02f); // at 6 m/s the first contact is found slightly inside the floor
        Assert.InRange(p.X, 0.95f, 1.05f);
        Assert.InRange(p.Z, -1.05f, -0.95f);
        Assert.True(hit.GetContact(0).Normal.Y > 0.9f, "the normal points from the floor toward the ball");
        Assert.InRange(ball.Transform.Position.Y, 0.23f, 0.27f);
    }

    [Fact]
    public void A_kinematic_bar_moved_by_its_transform_pushes_a_resting_ball()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var bar = Fixtures.Box("Bar", new Vector3(-1, 0.5f, 0), new Vector3(0.2f, 1, 2));
        var kb = bar.AddComponent<Rigidbody>();
        kb.IsKinematic = true;
        bar.AddComponent<Slider>().Velocity = new Vector3(1.5f, 0, 0);
        var (ball, _) = Fixtures.Ball(new Vector3(0, 0.25f, 0));

        host.RunSeconds(2);

        float barX = bar.Transform.Position.X;
        // From x = -1 at 1.5 units per second for 2 s the bar should reach x = 2, which also shows
        // that the ball does not hold it back.
        Assert.InRange(barX, 1.9f, 2.1f);
        // Half the bar's thickness (0.1) plus the ball's radius (0.25) is the closest the centres
        // can be along x; 0.03 of overlap is tolerated.
        Assert.True(ball.Transform.Position.X >= barX + 0.1f + 0.25f - 0.03f, "the ball stays in front of the bar");
    }

    [Fact]
    public void A_constant_force_rolls_a_ball_as_a_solid_sphere_should()
    {
        // Rolling without slipping: a = F / (m + I/r²) = F / 1.4m for a solid sphere.
        // F = 7, m = 1 → a = 5; after 1 s: x = 2.5, v = 5. Allowed error: 3 %.
        using var host = Fixtures.Host();
        // Rolling at a = 5 takes 7 - 5 = 2 units of friction force, so the floor must grip well
        // enough for the ball not to slip.
        Fixtures.Floor(friction: 0.5f);
        var (ball, rb) = Fixtures.Ball(new Vector3(0, 0.25f, 0));
        host.RunSeconds(0.2); // settle
        var start = ball.Transform.Position;
        double t0 = host.World.Clock.FixedTimeD;
        ball.AddComponent<Pusher>().Force = new Vector3(7, 0, 0);
        // The second is measured on the physics clock because the force acts per step and frames
        // do not line up with steps. One step too many or too few would change v by 5 · 0.02 =
        // 0.1, or 2 %, most of the allowed error. The small margin keeps rounding in the clock
        // from adding a step.
        host.RunUntil(() => host.World.Clock.FixedTimeD - t0 >= 1.0 - 1e-6, 2);

        float x = ball.Transform.Position.X - start.X;
        Assert.InRange(x, 2.5f * 0.97f, 2.5f * 1.03f);
        Assert.InRange(rb.Velocity.X, 5f * 0.97f, 5f * 1.03f);
        // rolling, not sliding: spin about -z matches the speed (ω = v / r)
        Assert.InRange(-rb.AngularVelocity.Z * 0.25f, rb.Velocity.X * 0.95f, rb.Velocity.X * 1.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.24f, 0.26f);
    }

    [Fact]
    public void Changing_a_balls_surface_mid_roll_changes_the_pair_friction()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor(friction: 0.5f);
        var (ball, rb) = Fixtures.Ball(new Vector3(0, 0.25f, 0));
        host.RunSeconds(0.2);
        // Minimum takes the lower friction of the two surfaces, so the ball's 0 wins over the
        // floor's 0.5.
        var ice = new PhysicMaterial("ice") { Friction = 0f, FrictionCombine = PhysicMaterialCombine.Minimum };
        // The ball already rests on the floor, so the new surface must reach a contact that
        // exists. With the old friction the speed after 1 s would be about 5, outside the range
        // around 7 checked below.
        ball.GetComponent<SphereCollider>()!.Material = ice;
        ball.AddComponent<Pusher>().Force = new Vector3(7, 0, 0);
        host.RunSeconds(1);
        // on ice the push slides the ball: a = F / m, and it hardly spins
        Assert.InRange(rb.Velocity.X, 6.5f, 7.5f);
        Assert.True(MathF.Abs(rb.AngularVelocity.Z) < 2f);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_a_deactivated_body_leaves_the_world()
    {
        using var host = Fixtures.Host();
        var floor = Fixtures.Floor();
        floor.Layer = 8;
        var (ball, _) = Fixtures.Ball(new Vector3(0, 1, 0));
        ball.Layer = 10;
        Physics.IgnoreLayerCollision(8, 10);
        host.RunSeconds(1);
        Assert.True(ball.Transform.Position.Y < -1f, "the ball fell through the ignored floor");

        Physics.IgnoreLayerCollision(8, 10, false);
        ball.Transform.Position = new Vector3(0, 0.25f, 0);
        // The ball is still carrying the speed of its one-second fall; without this reset it would
        // hit the floor at that speed instead of being set down on it.
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        host.RunSeconds(0.5);
        Assert.InRange(ball.Transform.Position.Y, 0.23f, 0.27f);

        // Taken as a baseline while the ball is active, so the test does not depend on how many
        // bodies the world holds by itself.
        int bodies = host.World.Physics.BodyCount;
        ball.SetActive(false);
        host.RunSeconds(0.1);
        Assert.Equal(bodies - 1, host.World.Physics.BodyCount);
        ball.SetActive(true);
        host.RunSeconds(0.1);
        Assert.Equal(bodies, host.World.Physics.BodyCount);
    }

    [Fact]
    public void Two_identical_runs_end_bit_identical()
    {
        Assert.Equal(Run(), Run());

        static string Run()
        {
            // The host is disposed when Run returns, so the second run starts in a new world with
            // the same seed.
            using var host = Fixtures.Host(seed: 7);
            Fixtures.Floor();
            Fixtures.Box("Wall", new Vector3(2, 0.5f, 0), new Vector3(0.2f, 1, 6));
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                var (go, rb) = Fixtures.Ball(new Vector3(-2 + i * 0.6f, 0.25f, (i % 3) * 0.7f));
                // Sideways forces from -2 to 2 differ from ball to ball, so the balls take
                // different paths on their way to the wall.
                go.AddComponent<Pusher>().Force = new Vector3(6, 0, (i - 2.5f) * 0.8f);
                balls.Add(rb);
            }
            host.RunSeconds(3);
            var hash = new System.Text.StringBuilder();
            foreach (var rb in balls)
            {
                var p = rb.Transform.Position;
                var v = rb.Velocity;
                // The raw bits of the floats are written out, so even a difference in the last
                // binary digit, which decimal formatting might round away, makes the strings
                // unequal.
                hash.Append($"{BitConverter.SingleToInt32Bits(p.X):X8}{BitConverter.SingleToInt32Bits(p.Y):X8}{BitConverter.SingleToInt32Bits(p.Z):X8}");
                hash.Append($"{BitConverter.SingleToInt32Bits(v.X):X8}{BitConverter.SingleToInt32Bits(v.Z):X8};");
            }
            return hash.ToString();
        }
    }

    [Fact]
    public void Child_colliders_move_and_turn_with_their_body()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        // a kinematic turntable whose arm is a child collider half a unit out along x
        var table = new GameObject("Table");
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = table.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var arm = Fixtures.Box("Arm", Vector3.Zero, new Vector3(1, 0.5f, 0.2f));
        // Passing false keeps the arm's local values instead of its world placement. The offset
        // set next puts it from x = 0 to 1 in the table's space, with one end on the axis.
        arm.Transform.SetParent(table.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        table.Transform.EulerAngles = new Vector3(0, -90, 0); // arm now points along +z
        var (ball, _) = Fixtures.Ball(new Vector3(0, 0.25f, 2f));
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -2f);
        host.RunSeconds(1.2);
        // The turned arm ends at z = 1, so the ball should stop with its centre near 1 + 0.25 =
        // 1.25. Had the arm stayed along x, the ball would have rolled well past 1.1.
        Assert.True(ball.Transform.Position.Z > 1.1f, "the ball was stopped by the arm standing along +z");
    }
}
