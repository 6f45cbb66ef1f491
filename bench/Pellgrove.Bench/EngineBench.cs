/*
 * Times the engine on boards assembled in code. Run asks BuildBoard for a fresh host before each
 * measurement, lets it play one game second, then times a fixed count of bare physics steps or
 * whole frames and prints the medians. BuildBoard passes its host through ApplyKnobs before adding
 * pieces, so environment settings are in place before any body exists; GameBench uses the same
 * method on its own host. Push and Mover keep bodies in motion during play. Sinking builds a
 * smaller scene of its own for each stepping set-up and does not call ApplyKnobs.
 */
using System.Diagnostics;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Bench;

/// <summary>
/// The engine's two numbers: physics steps per second, single-threaded, for a board of 6 balls,
/// a floor, 60 static boxes and 5 kinematic movers; and whole headless frames per second for
/// the same board (hooks, routines, physics at 50 steps per game second, 60 frames per second).
/// </summary>
internal static class EngineBench
{
    private sealed class Push : Component
    {
        /// <summary>
        /// Only X is read, as the strength of the push; the direction comes from the step count.
        /// </summary>
        public Vector3 Force;
        private int _n;
        protected internal override void FixedUpdate()
        {
            // steer in a slow circle so balls keep rolling and hitting things
            _n++;
            // The angle grows 0.01 radian per fixed step, so a full turn takes about 628 steps, or
            // 12.6 s at 50 steps per second.
            float a = _n * 0.01f;
            GetComponent<Rigidbody>()!.AddForce(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * Force.X);
        }
    }

    private sealed class Mover : Component
    {
        /// <summary>
        /// Offset in radians. BuildBoard passes 0 to 4, so the movers are out of step: at game time
        /// 0 they aim for x = 0, 2.52, 2.73, 0.42 and -2.27.
        /// </summary>
        public float Phase;
        protected internal override void Update()
        {
            var p = Transform.Position;
            // Computed from game time rather than added up frame by frame, so no error
            // accumulates. X stays within -3..3 and repeats about every 4.2 s.
            p.X = MathF.Sin(Time.GameTime * 1.5f + Phase) * 3f;
            Transform.Position = p;
        }
    }

    /// <summary>
    /// Set by BuildBoard when BENCH_CCD is 0 and not reset, so it holds for later boards in the
    /// same process.
    /// </summary>
    private static bool s_noCcd;

    /// <summary>Library settings to try from the environment (BENCH_AUX=0/1, BENCH_OPT=0/1, BENCH_ITER=solver,relax, BENCH_PERSIST=0/1, BENCH_CCDIT=passes, BENCH_EXACT=0/1).</summary>
    public static void ApplyKnobs(HeadlessHost host)
    {
        // An unset variable leaves the current setting alone; for the 0/1 switches, any value but
        // "1" turns the setting off.
        if (Environment.GetEnvironmentVariable("BENCH_EXACT") is { } exact) host.World.Physics.ExactSphereContacts = exact == "1";
        var lib = host.World.Physics.Library;
        if (Environment.GetEnvironmentVariable("BENCH_AUX") is { } aux) lib.EnableAuxiliaryContactPoints = aux == "1";
        if (Environment.GetEnvironmentVariable("BENCH_OPT") is { } opt) lib.DynamicTree.EnableAutomaticOptimization = opt == "1";
        if (Environment.GetEnvironmentVariable("BENCH_PERSIST") is { } per) lib.PersistentContactManifold = per == "1";
        if (Environment.GetEnvironmentVariable("BENCH_CCDIT") is { } ci) lib.CcdIterations = int.Parse(ci);
        // Needs two integers split by a comma: "8,4" gives 8 solver and 4 relaxation iterations.
        if (Environment.GetEnvironmentVariable("BENCH_ITER") is { } it) lib.SolverIterations = (int.Parse(it.Split(',')[0]), int.Parse(it.Split(',')[1]));
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    public static HeadlessHost BuildBoard()
    {
        var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore(), Seed = 1 });
        if (Environment.GetEnvironmentVariable("BENCH_SUBSTEPS") is { } sub) host.World.Physics.Substeps = int.Parse(sub);
        if (Environment.GetEnvironmentVariable("BENCH_CCD") == "0") s_noCcd = true;
        ApplyKnobs(host);
        var floor = new GameObject("Floor") { Tag = "GROUND" };
        floor.AddComponent<BoxCollider>().Size = new Vector3(9, 1, 12.6f);
        // The floor is 1 thick, so its top lies at y = 0 and boxes 0.5 high centred at y = 0.25
        // stand exactly on it.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // frame walls
        Wall(new Vector3(-4.6f, 0.25f, 0), new Vector3(0.2f, 0.5f, 12.6f));
        Wall(new Vector3(4.6f, 0.25f, 0), new Vector3(0.2f, 0.5f, 12.6f));
        // The inner face is at -6.4 + 0.1 = -6.3, the floor's edge. The length of 9.4 reaches the
        // outer faces of the side walls, which closes the corners.
        Wall(new Vector3(0, 0.25f, -6.4f), new Vector3(9.4f, 0.5f, 0.2f));
        Wall(new Vector3(0, 0.25f, 6.4f), new Vector3(9.4f, 0.5f, 0.2f));
        // 56 more static boxes in a grid of posts
        int n = 0;
        int posts = int.Parse(Environment.GetEnvironmentVariable("BENCH_POSTS") ?? "56");
        // Both loops test n, so a smaller BENCH_POSTS stops partway: 10 gives seven posts in the
        // first column and three in the second. Values above 56 add nothing.
        for (int i = 0; i < 8 && n < posts; i++)
        for (int j = 0; j < 7 && n < posts; j++, n++)
            Wall(new Vector3(-3.5f + i, 0.25f, -5.4f + j * 1.8f), new Vector3(0.3f, 0.5f, 0.3f));
        for (int k = 0; k < 5; k++)
        {
            var m = new GameObject("Mover" + k) { Tag = "BLOCK" };
            m.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.5f, 0.2f);
            var rb = m.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            m.Transform.Position = new Vector3(0, 0.25f, -4.5f + k * 2.2f);
            m.AddComponent<Mover>().Phase = k;
        }
        for (int b = 0; b < 6; b++)
        {
            var ball = new GameObject("Ball" + b) { Tag = "BALL" };
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.CollisionDetectionMode = s_noCcd ? CollisionDetectionMode.Discrete : CollisionDetectionMode.ContinuousDynamic;
            // Centres are 0.8 apart for a diameter of 0.5, and z = 0.9 is midway between the post
            // rows at 0 and 1.8, so nothing overlaps at the start.
            ball.Transform.Position = new Vector3(-2 + b * 0.8f, 0.25f, 0.9f);
            ball.AddComponent<Push>().Force = new Vector3(6, 0, 0);
        }
        return host;

        static void Wall(Vector3 p, Vector3 s)
        {
            var w = new GameObject("Wall") { Tag = "BLOCK", IsStatic = true };
            w.AddComponent<BoxCollider>().Size = s;
            w.Transform.Position = p;
        }
    }

    public static void Run()
    {
        // Must be at least 1, because the medians and maxima need an entry.
        int runs = int.Parse(Environment.GetEnvironmentVariable("BENCH_RUNS") ?? "7");
        var stepRates = new List<double>();
        var frameRates = new List<double>();
        long stepAlloc = 0, frameAlloc = 0;
        for (int r = 0; r < runs; r++)
        {
            // This host is disposed before the frame measurement builds its own, so the 5000 extra
            // steps do not affect that board.
            using (var host = BuildBoard())
            {
                host.RunSeconds(1); // warm up: bodies built, caches filled
                var physics = host.World.Physics;
                const int steps = 5000;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < steps; i++)
                {
                    physics.Step(0.02f);
                    physics.DispatchNotices();
                }
                sw.Stop();
                // Whole-number division: 4000 bytes over 5000 steps shows as 0. Only this thread's
                // allocations count, and the last run's figure is the one printed.
                stepAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / steps;
                stepRates.Add(steps / sw.Elapsed.TotalSeconds);
            }
            using (var host = BuildBoard())
            {
                host.RunSeconds(1);
                const int frames = 6000; // 100 s of game time at 60 frames per second
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                host.Frames(frames);
                sw.Stop();
                frameAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / frames;
                frameRates.Add(frames / sw.Elapsed.TotalSeconds);
            }
        }
        double stepMedian = Median(stepRates), frameMedian = Median(frameRates);
        Console.WriteLine($"physics: {stepMedian:F0} steps/s (median of {runs}; best {stepRates.Max():F0}), {stepMedian / 50:F0}x real time at 50 steps per second, {stepAlloc} B allocated per step");
        Console.WriteLine($"frames:  {frameMedian:F0} frames/s (median of {runs}; best {frameRates.Max():F0}), {frameMedian / 60:F0}x real time at 60 frames per second, {frameAlloc} B allocated per frame");
    }

    /// <summary>How deep a fast ball sinks into the floor, and how fast steps are, per stepping set-up.</summary>
    public static void Sinking()
    {
        // Each pair is (Physics.Substeps, LibrarySubsteps).
        foreach (var (steps, sub) in new[] { (1, 1), (1, 2), (1, 3), (2, 1), (2, 2) })
        {
            using var host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
            host.World.Physics.Substeps = steps;
            host.World.Physics.LibrarySubsteps = sub;
            var floor = new GameObject("Floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 400);
            // The near face is at 30 - 0.1 = 29.9, so a ball of radius 0.25 touches it with its
            // centre at x = 29.65.
            wall.Transform.Position = new Vector3(30, 0.25f, 0);
            var ball = new GameObject("Ball");
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            ball.Transform.Position = new Vector3(0, 0.25f, 0);
            // Zero strength makes Push add no force, leaving the timed loop to drive the ball.
            ball.AddComponent<Push>().Force = new Vector3(0, 0, 0);
            host.RunSeconds(0.2);
            float minY = 1, maxSpeed = 0;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 300; i++)
            {
                // A steady push towards the wall, with the sideways part changing sign every 25
                // steps, or half a game second.
                rb.AddForce(new Vector3(14, 0, (i % 50 < 25 ? 4 : -4)));
                host.World.Physics.Step(0.02f);
                host.World.Physics.DispatchNotices();
                // The depth sunk is 0.25 minus this minimum: a lowest centre of 0.24 means 0.01
                // into the floor.
                minY = MathF.Min(minY, ball.Transform.Position.Y);
                maxSpeed = MathF.Max(maxSpeed, rb.Velocity.Length());
            }
            sw.Stop();
            Console.WriteLine($"{steps} step(s) x {sub} substep(s): lowest centre {minY:F4} (rest 0.25), top speed {maxSpeed:F1}, ball x {ball.Transform.Position.X:F2} (wall at 29.65), {300 / sw.Elapsed.TotalSeconds:F0} steps/s");
        }
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its order. Seven values give the fourth; an
        // even count gives the upper of the two middle values, not their mean.
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
