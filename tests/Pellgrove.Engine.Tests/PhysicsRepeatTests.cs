using System.Numerics;

namespace Pellgrove.Engine.Tests;

/// <summary>A world plays the same whatever worlds the process has built before it.</summary>
[Collection("engine")]
public sealed class PhysicsRepeatTests
{
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    [Fact]
    public void A_scene_plays_bit_identical_after_other_worlds_numbered_their_bodies()
    {
        string first = Run();
        // worlds of different sizes built in between move on any process-wide numbering
        foreach (int bodies in new[] { 1, 37, 400 })
        {
            using (var other = Fixtures.Host())
            {
                for (int i = 0; i < bodies; i++) Fixtures.Box("Filler", new Vector3(i * 0.3f, 0.5f, 0), new Vector3(0.2f, 1, 0.2f));
                other.RunSeconds(0.1);
            }
            Assert.Equal(first, Run());
        }
    }

    private static string Run()
    {
        using var host = Fixtures.Host(seed: 3);
        Fixtures.Floor();
        // a crowd of balls pressed into a corner of posts: many contacts solved in the library's order
        for (int i = 0; i < 8; i++) Fixtures.Box("Post", new Vector3(1.2f + (i % 4) * 0.35f, 0.5f, -0.6f + (i / 4) * 0.9f), new Vector3(0.15f, 1, 0.15f));
        Fixtures.Box("Wall", new Vector3(2.8f, 0.5f, 0), new Vector3(0.2f, 1, 5));
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var (go, rb) = Fixtures.Ball(new Vector3(-2 + (i % 5) * 0.55f, 0.25f, -0.8f + (i / 5) * 0.9f));
            go.AddComponent<Pusher>().Force = new Vector3(7, 0, (i % 3 - 1) * 1.5f);
            balls.Add(rb);
        }
        host.RunSeconds(4);
        var sb = new System.Text.StringBuilder();
        foreach (var rb in balls)
        {
            var p = rb.Transform.Position;
            sb.Append($"{BitConverter.SingleToInt32Bits(p.X):X8}{BitConverter.SingleToInt32Bits(p.Y):X8}{BitConverter.SingleToInt32Bits(p.Z):X8};");
        }
        return sb.ToString();
    }
}
