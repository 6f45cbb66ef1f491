using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Pellgrove.Engine.Tests;

/// <summary>
/// The exact sphere contacts must say what the library's own convex search says: the same
/// touching or not, the same depth, the same normal, the same points, in the same order.
/// </summary>
[Collection("engine")]
public class SphereContactTests
{
    private static JVector[] QuarterDisc()
    {
        // a wall of a quarter circle: the corner and sixteen segments of arc, 0.5 high
        var pts = new List<JVector>();
        void Add(float x, float z) { pts.Add(new JVector(x, 0, z)); pts.Add(new JVector(x, 0.5f, z)); }
        Add(-0.5f, -0.5f);
        for (int i = 0; i <= 16; i++)
        {
            float a = i * MathF.PI / 32;
            Add(-0.5f + MathF.Cos(a), -0.5f + MathF.Sin(a));
        }
        return pts.ToArray();
    }

    private static JVector[] Extrude(params (float x, float z)[] outline) =>
        outline.SelectMany(p => new[] { new JVector(p.x, 0, p.z), new JVector(p.x, 0.5f, p.z) }).ToArray();

    public static TheoryData<string> Shapes => new() { "box", "turned box", "cylinder", "capsule", "sphere", "quarter disc", "triangle", "bar hull" };

    private static (RigidBodyShape shape, Prism? prism) Make(string kind)
    {
        switch (kind)
        {
            case "box": return (new BoxShape(1.2f, 0.5f, 0.3f), null);
            case "turned box": return (new TransformedShape(new BoxShape(0.6f, 0.5f, 0.15f), new JVector(0.1f, 0.25f, -0.2f), Rotation(0.4f, 0.7f)), null);
            case "cylinder": return (new TransformedShape(new CylinderShape(0.5f, 0.35f), new JVector(0, 0.25f, 0), JMatrix.Identity), null);
            case "capsule": return (new CapsuleShape(0.12f, 0.36f), null);
            case "sphere": return (new SphereShape(0.3f), null);
            case "quarter disc": return Hull(QuarterDisc());
            case "triangle": return Hull(Extrude((-0.5f, -0.5f), (0.5f, -0.5f), (0f, 0.5f)));
            default:
                // a bar turned 30° about y, as a door's arm is built
                var q = MathX.Euler(0, 30, 0);
                var corners = new (float, float)[4];
                int k = 0;
                foreach (var (x, z) in new[] { (-0.8f, -0.06f), (0.8f, -0.06f), (0.8f, 0.06f), (-0.8f, 0.06f) })
                {
                    var v = Vector3.Transform(new Vector3(x, 0, z), q);
                    corners[k++] = (v.X, v.Z);
                }
                return Hull(Extrude(corners));
        }

        static (RigidBodyShape, Prism?) Hull(JVector[] pts)
        {
            var prism = Prism.Of(pts);
            Assert.NotNull(prism);
            return (new PointCloudShape(pts) { Shift = JVector.Zero }, prism);
        }

        static JMatrix Rotation(float y, float x) => Phys.RotationMatrix(Quaternion.CreateFromYawPitchRoll(y, x, 0));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_sphere_meets_each_solid_as_the_library_finds_it(string kind)
    {
        var (shape, prism) = Make(kind);
        var ball = new SphereShape(0.25f);
        var random = new Random(kind.Length * 7919);
        var bodyPos = new JVector(0.3f, -0.1f, 0.2f);
        int compared = 0, hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var bodyRot = Phys.ToJ(Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6.3f, i % 4 == 0 ? 0.3f : 0f, 0));
            var c = new Vector3(random.NextSingle() * 3.2f - 1.6f, random.NextSingle() * 1.6f - 0.6f, random.NextSingle() * 3.2f - 1.6f) + Phys.ToV(bodyPos);
            bool lib = NarrowPhase.MprEpa(ball, shape, JQuaternion.Identity, bodyRot, Phys.ToJ(c), bodyPos,
                out var libA, out var libB, out var libN, out float libDepth);
            var ours = SphereContacts.Touch(c, 0.25f, shape, prism, bodyPos, bodyRot, out var onSphere, out var onShape, out var n, out float depth);
            Assert.NotNull(ours);
            // a graze within a tenth of a millimetre may go either way
            if (lib != ours && ((lib && libDepth < 1e-4f) || (ours == true && depth < 1e-4f))) continue;
            Assert.True(lib == ours, $"{kind}: library {lib} (depth {libDepth}), ours {ours} (depth {depth}) at {c}");
            compared++;
            if (!lib) continue;
            hits++;
            // the points and normal agree with each other as the library's do
            Assert.InRange(Vector3.Dot(onSphere - onShape, n), depth - 1e-4f, depth + 1e-4f);
            Assert.InRange(Vector3.Distance(onSphere, c), 0.25f - 1e-4f, 0.25f + 1e-4f);
            if (depth < 0.25f)
            {
                // Centre outside the solid: the contact is its nearest point. The library's
                // convex search is only near it (a few degrees off at edges), so the nearest point
                // is checked against its distance search, which converges on it.
                Assert.InRange(depth, libDepth - 2e-3f, libDepth + 2e-3f);
                var dot = new SphereShape(1e-4f);
                NarrowPhase.Distance(dot, shape, JQuaternion.Identity, bodyRot, Phys.ToJ(c), bodyPos,
                    out _, out var nearest, out _, out float distance);
                Assert.InRange(depth, 0.25f - distance - 1e-4f - 1e-3f, 0.25f - distance - 1e-4f + 1e-3f);
                Assert.True(Vector3.Distance(onShape, Phys.ToV(nearest)) < 5e-3f, $"{kind}: point {onShape} against {Phys.ToV(nearest)} at {c}");
                if (distance > 0.05f)
                    Assert.True(Vector3.Dot(n, Vector3.Normalize(Phys.ToV(nearest) - c)) > 0.999f, $"{kind}: normal {n} at {c}");
            }
            else
            {
                // centre inside: out through the nearest face, as deep as the library's expansion finds
                Assert.InRange(depth, libDepth - 1e-2f, libDepth + 1e-2f);
            }
        }
        Assert.True(compared > 2500 && hits > 50, $"{kind}: {compared} compared, {hits} touching");
    }

    [Fact]
    public void Only_upright_prisms_are_taken_for_walls()
    {
        Assert.NotNull(Prism.Of(QuarterDisc()));
        // a ramp: its top is not its bottom lifted
        var ramp = new[] { new JVector(0, 0, 0), new JVector(1, 0, 0), new JVector(1, 0, 1), new JVector(0, 0, 1), new JVector(0, 0.5f, 0), new JVector(1, 0.5f, 0) };
        Assert.Null(Prism.Of(ramp));
        // a tilted box: its corners stand at four heights
        var q = Quaternion.CreateFromYawPitchRoll(0, 0.2f, 0);
        var tilted = Extrude((-0.5f, -0.5f), (0.5f, -0.5f), (0.5f, 0.5f), (-0.5f, 0.5f)).Select(p => Phys.ToJ(Vector3.Transform(Phys.ToV(p), q))).ToArray();
        Assert.Null(Prism.Of(tilted));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_settles_on_the_floor_and_rolls_whichever_was_made_first(bool ballFirst)
    {
        // which shape the library takes as the first of the pair follows their creation
        using var host = Fixtures.Host();
        GameObject ball;
        Rigidbody rb;
        if (ballFirst) { (ball, rb) = Fixtures.Ball(new Vector3(0, 0.6f, 0)); Fixtures.Floor(); }
        else { Fixtures.Floor(); (ball, rb) = Fixtures.Ball(new Vector3(0, 0.6f, 0)); }
        host.RunSeconds(1);
        Assert.InRange(ball.Transform.Position.Y, 0.24f, 0.26f);
        rb.Velocity = new Vector3(2, 0, 0);
        host.RunSeconds(0.5);
        Assert.InRange(ball.Transform.Position.Y, 0.24f, 0.26f);
        Assert.True(ball.Transform.Position.X > 0.6f, "it rolls on");
        Assert.InRange(-rb.AngularVelocity.Z * 0.25f, rb.Velocity.X * 0.9f, rb.Velocity.X * 1.1f);
    }

    [Fact]
    public void A_ball_thrown_at_a_curved_wall_and_a_post_is_stopped_by_each()
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var wall = new GameObject("Wall") { Tag = "BLOCK" };
        wall.AddComponent<ConvexHullCollider>().Points = QuarterDisc().Select(Phys.ToV).ToArray();
        wall.Transform.Position = new Vector3(2, 0, 0);
        var post = new GameObject("Post") { Tag = "BLOCK" };
        var cyl = post.AddComponent<CylinderCollider>();
        cyl.Radius = 0.35f;
        cyl.Height = 0.5f;
        cyl.Center = new Vector3(0, 0.25f, 0);
        post.Transform.Position = new Vector3(-2, 0, 0);
        // aimed at the arc's centre, the wall's corner (1.5, -0.5), from the far side of the arc
        var (toWall, wallRb) = Fixtures.Ball(new Vector3(3.5f, 0.25f, 1.5f));
        var (toPost, postRb) = Fixtures.Ball(new Vector3(-2, 0.25f, 2.5f));
        var wallLog = toWall.AddComponent<NoticeLog>();
        wallRb.Velocity = new Vector3(-1.5f, 0, -1.5f);
        postRb.Velocity = new Vector3(0, 0, -3f);
        host.RunSeconds(1.5);
        // the ball stays outside the arc's radius of 1
        var fromCorner = new Vector2(toWall.Transform.Position.X - 1.5f, toWall.Transform.Position.Z + 0.5f);
        Assert.True(fromCorner.Length() > 1.2f, $"outside the arc ({fromCorner.Length():F2} from its centre)");
        Assert.Contains("hit:Wall", wallLog.Events);
        Assert.True(toPost.Transform.Position.Z > 0.5f, $"the post stopped the ball (z {toPost.Transform.Position.Z:F2})");
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(40f)]
    public void A_fast_ball_with_continuous_detection_never_passes_a_thin_wall(float speed)
    {
        using var host = Fixtures.Host();
        Fixtures.Floor();
        var wall = Fixtures.Box("Wall", new Vector3(0, 0.25f, 0), new Vector3(4, 0.5f, 0.2f));
        var (ball, rb) = Fixtures.Ball(new Vector3(0, 0.25f, -3));
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        host.RunSeconds(0.2);
        rb.Velocity = new Vector3(0, 0, speed);
        for (int i = 0; i < 60; i++)
        {
            host.Frame();
            Assert.True(ball.Transform.Position.Z < -0.33f, $"at {ball.Transform.Position} (wall face at -0.1)");
        }
        _ = wall;
    }
}
