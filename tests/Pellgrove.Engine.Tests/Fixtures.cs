/*
 * Builds the small physics scenes and recording components that engine tests share. Host supplies
 * a headless engine, Floor, Ball and Box put colliders into a scene, and Journal and NoticeLog are
 * attached to objects to record which hooks ran and in what order. Journal writes to one static
 * list, while each NoticeLog keeps its own.
 */
using System.Numerics;

namespace Pellgrove.Engine.Tests;

/// <summary>Small boards built for engine tests: a floor, balls, walls, volumes.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Each host gets its own empty in-memory store and a fixed seed, so runs repeat. The caller
    /// disposes it.
    /// </summary>
    public static HeadlessHost Host(int seed = 1) => new(new HeadlessOptions { Resources = new MemoryResourceStore(), Seed = seed });

    public static GameObject Floor(float width = 20, float depth = 20, float friction = 0.5f)
    {
        var go = new GameObject("Floor") { Tag = "GROUND" };
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1, depth);
        box.Material = new PhysicMaterial("floor") { Friction = friction };
        // The box is 1 thick, so centring it at -0.5 puts its top at y = 0; a ball of radius 0.25
        // rests on it at y = 0.25.
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        return go;
    }

    public static (GameObject go, Rigidbody body) Ball(Vector3 position, float radius = 0.25f, float friction = 0.5f)
    {
        var go = new GameObject("Ball") { Tag = "BALL" };
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Material = new PhysicMaterial("ball") { Friction = friction };
        var rb = go.AddComponent<Rigidbody>();
        // With no angular drag, only contacts and applied torques change the ball's spin.
        rb.AngularDrag = 0;
        go.Transform.Position = position;
        return (go, rb);
    }

    /// <summary>
    /// The position is the box's centre, so standing it on the floor takes y = size.Y / 2.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = "BLOCK" };
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        go.Transform.Position = position;
        return go;
    }
}

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Journal : Component
{
    /// <summary>
    /// Static, so that entries from several objects interleave in call order. They also outlast a
    /// test: clear the list before relying on its contents.
    /// </summary>
    public static readonly List<string> Lines = new();
    public string Label = "j";

    private void Note(string what) => Lines.Add($"{Label}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Counts the physics notices its object receives.</summary>
internal sealed class NoticeLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);

    /// <summary>
    /// Fills both lists together, so the nth "hit:" entry in Events belongs to the nth item in
    /// Collisions.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c)
    {
        Events.Add("hit:" + c.GameObject.Name);
        Collisions.Add(c);
    }
}
