using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Pellgrove.Engine;
using Pellgrove.Game;

namespace Pellgrove.Bench;

/// <summary>
/// A whole Stage game in the headless host: a size-2 board of about 120 pieces with 6 balls,
/// steered by a tilt that sweeps round for 60 s of game time (no goal, so play never ends).
/// Reports wall-clock time against game time, and bytes allocated per frame and per step in
/// the steady state.
/// </summary>
internal static class GameBench
{
    public static string Board()
    {
        var inv = CultureInfo.InvariantCulture;
        var r = new List<string>();
        void Add(string kind, float x, float z, float rot = 0, float sx = 1, float sz = 1, string extra = "") =>
            r.Add(string.Format(inv, "{0}|({1},0,{2})|(0,{3},0)|({4},1,{5}){6}", kind, x, z, rot, sx, sz, extra));
        for (int i = 0; i < 6; i++) Add("BALL", -2.5f + i, -5.2f);
        // a grid of short walls and posts with lanes between them
        for (int row = 0; row < 9; row++)
        for (int col = 0; col < 9; col++)
        {
            float x = -3.6f + col * 0.9f, z = -4f + row * 1.1f;
            if ((row + col) % 3 == 0) Add("WALL_BOX", x, z, (row * 30) % 180, 0.6f, 0.15f);
            else if ((row * 7 + col) % 11 == 0) Add("CIRCLE_BUMP", x, z);
            else if ((row + 2 * col) % 13 == 0) Add("ICE", x, z, 0, 0.8f, 0.8f);
        }
        for (int k = 0; k < 5; k++)
            Add("MOVING_ARROW", -3f, -3.5f + k * 2f, 0, 1, 1, string.Format(inv, "|False|0.004|({0},0,{1})", 3f, -3.5f + k * 2f));
        for (int k = 0; k < 3; k++) Add("CROSS_DOOR", -2f + k * 2f, 5.2f, 0, 1, 1, "|False|90");
        while (r.Count < 120) Add("WALL_QUAD", -4f + r.Count % 9, 5.8f, 0, 0.3f, 0.3f);
        return "2|" + string.Join("|", r);
    }

    /// <summary>The bench board as stage 1, in memory.</summary>
    private static MemoryResourceStore BoardStore()
    {
        var store = new MemoryResourceStore();
        store.Add("Map/Stage/1-1", MapText.Encode(Board()));
        return store;
    }

    /// <summary>A Stage game of stage 1 from <paramref name="store"/>, its scene loaded (and the BENCH_* knobs applied).</summary>
    private static HeadlessHost StartGame(MemoryResourceStore store, bool knobs = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { Resources = store });
        GameScenes.Register(host.World);
        var gm = host.World.Build(() => GameScenes.EnsureGameManager());
        gm.gameMode = GameManager.GameMode.Stage;
        gm.gameLevel = 1;
        host.LoadScene(Def.SCENE_GAME);
        if (knobs) EngineBench.ApplyKnobs(host);
        return host;
    }

    /// <summary>Where the library's step spends its time on the bench board, stage by stage.</summary>
    public static void Timings()
    {
        using var host = StartGame(BoardStore(), knobs: false);
        host.RunSeconds(3);
        var lib = host.World.Physics.Library;
        // until the JIT has settled: the first minutes of a process run partly unoptimised code
        for (int i = 0; i < 20000; i++)
        {
            host.Input.NextAcceleration = new System.Numerics.Vector3(MathF.Cos(i * 0.012f) * 0.5f, MathF.Sin(i * 0.012f) * 0.5f, -1f);
            host.Frame();
        }
        long moved = 0;
        var tsum = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        int buckets = (int)Jitter2.World.Timings.Last;
        var sum = new double[buckets];
        const int steps = 3000;
        for (int i = 0; i < steps; i++)
        {
            float a = i * 0.012f;
            host.Input.NextAcceleration = new System.Numerics.Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f);
            host.Frame();
            for (int b = 0; b < buckets; b++) sum[b] += lib.DebugTimings[b];
            for (int b = 0; b < tsum.Length; b++) tsum[b] += lib.DynamicTree.DebugTimings[b];
            moved += lib.DynamicTree.UpdatedProxyCount;
        }
        var (slots, pairs) = lib.DynamicTree.HashSetInfo;
        Console.WriteLine($"potential pairs {pairs} in {slots} slots, awake proxies {lib.DynamicTree.Proxies.ActiveCount}, proxies refitted {moved / (double)steps:F2} a frame");
        for (int b = 0; b < tsum.Length; b++) Console.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)b,-18} {tsum[b] * 1000 / steps,8:F2} us/frame");
        Console.WriteLine($"bodies: {lib.RigidBodies.Count}, proxies: {lib.DynamicTree.Proxies.Count()}, arbiters now: {lib.RawData.ActiveContacts.Length}");
        for (int b = 0; b < buckets; b++)
            Console.WriteLine($"  {(Jitter2.World.Timings)b,-18} {sum[b] * 1000 / steps,8:F2} us/step");
    }

    /// <summary>One long game in one host, for a profiler (BENCH_FRAMES frames after the warm-up).</summary>
    public static void Soak()
    {
        using var host = StartGame(BoardStore());
        host.RunSeconds(3);
        int frames = int.Parse(Environment.GetEnvironmentVariable("BENCH_FRAMES") ?? "60000");
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            float a = f * 0.01f;
            host.Input.NextAcceleration = new System.Numerics.Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f);
            host.Frame();
            if ((f + 1) % 3600 == 0)
            {
                Console.WriteLine($"  minute {(f + 1) / 3600}: {60.0 / sw.Elapsed.TotalSeconds:F0}x real time, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled so far");
                sw.Restart();
            }
        }
    }

    /// <summary>
    /// A fingerprint of a game's motion: every ball's and mover's pose, hashed bit for bit each
    /// game second. Two builds that print the same lines moved everything identically.
    /// </summary>
    public static void Trace()
    {
        using var host = StartGame(BoardStore());
        int seconds = int.Parse(Environment.GetEnvironmentVariable("BENCH_SECONDS") ?? "60");
        ulong hash = 14695981039346656037UL;
        void Mix(float v) { hash ^= BitConverter.SingleToUInt32Bits(v); hash *= 1099511628211UL; }
        for (int f = 0; f < seconds * 60; f++)
        {
            float a = f * 0.01f;
            host.Input.NextAcceleration = new System.Numerics.Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f);
            host.Frame();
            var bodies = host.World.Build(() => EngineObject.FindObjectsOfType<Rigidbody>());
            foreach (var rb in bodies)
            {
                if (rb.IsDestroyed) continue;
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
            }
            if ((f + 1) % 600 == 0) Console.WriteLine($"  {(f + 1) / 60,3} s: {hash:X16}");
        }
        foreach (var rb in host.World.Build(() => EngineObject.FindObjectsOfType<Rigidbody>()))
            if (!rb.IsDestroyed && rb.GameObject.Tag == "BALL")
                Console.WriteLine($"  {rb.GameObject.Name}: {rb.Transform.Position.X:F4} {rb.Transform.Position.Y:F4} {rb.Transform.Position.Z:F4}");
    }

    /// <summary>
    /// The steady state of a long game: whole 60 s games (each in a fresh host) are played
    /// untimed for BENCH_WARMUP wall seconds first (20 by default), because the JIT takes several
    /// game minutes to finish optimising a process (on one core longer still), and until then a
    /// game runs at a third of its speed. The first of those games is reported too.
    /// </summary>
    public static void Run()
    {
        var store = BoardStore();
        int runs = int.Parse(Environment.GetEnvironmentVariable("BENCH_RUNS") ?? "5");
        double warmup = double.Parse(Environment.GetEnvironmentVariable("BENCH_WARMUP") ?? "20", CultureInfo.InvariantCulture);
        var ratios = new List<double>();
        var stepRatios = new List<double>();
        var cpuRatios = new List<double>();
        long frameAlloc = 0, stepAlloc = 0;
        var clock = Stopwatch.StartNew();
        int warmed = 0;
        double first = 0, firstPhysics = 0;
        while (clock.Elapsed.TotalSeconds < warmup || warmed == 0)
        {
            var (ratio, physics, _, _, _) = Play(store, first: warmed == 0);
            if (warmed++ == 0) (first, firstPhysics) = (ratio, physics);
        }
        for (int run = 0; run < runs; run++)
        {
            var (ratio, physics, fa, sa, cpu) = Play(store, first: false);
            ratios.Add(ratio);
            cpuRatios.Add(cpu);
            stepRatios.Add(physics);
            (frameAlloc, stepAlloc) = (fa, sa);
        }
        Console.WriteLine($"  first game of the process: {first:F0}x, physics alone {firstPhysics:F0}x; then {warmed - 1} more untimed in {clock.Elapsed.TotalSeconds - ratios.Sum(r => 60 / r):F0} s of warm-up");
        Console.WriteLine($"  runs: {string.Join(" ", ratios.Select(x => x.ToString("F0")))}; physics alone: {string.Join(" ", stepRatios.Select(x => x.ToString("F0")))}");
        ratios.Sort();
        stepRatios.Sort();
        cpuRatios.Sort();
        Console.WriteLine($"game: a 60 s Stage game runs {ratios[runs / 2]:F0}x faster than real time (median of {runs}; best {ratios[^1]:F0}x), {frameAlloc} B allocated per frame, {stepAlloc} B per physics step");
        Console.WriteLine($"game physics alone: {stepRatios[runs / 2]:F0}x real time at 50 steps per second (median of {runs}; best {stepRatios[^1]:F0}x)");
        Console.WriteLine($"game by processor time of the thread: {cpuRatios[runs / 2]:F0}x (median of {runs}; best {cpuRatios[^1]:F0}x)");
    }

    /// <summary>One 60 s game and 2000 physics steps alone after it: ratios to real time and bytes allocated.</summary>
    private static (double game, double physics, long perFrame, long perStep, double gameCpu) Play(MemoryResourceStore store, bool first)
    {
        using var host = StartGame(store);
        host.RunSeconds(3); // ready phase, tutorial, first contacts, warm caches
        int frames = 60 * 60;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpuSeconds();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            float a = f * 0.01f;
            host.Input.NextAcceleration = new System.Numerics.Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, -1f);
            host.Frame();
        }
        sw.Stop();
        double cpu = ThreadCpuSeconds() - cpu0;
        long frameAlloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / frames;
        double ratio = 60.0 / sw.Elapsed.TotalSeconds;

        // physics steps alone, in the same steady state
        var physics = host.World.Physics;
        long s0 = GC.GetAllocatedBytesForCurrentThread();
        var ps = Stopwatch.StartNew();
        for (int i = 0; i < 2000; i++)
        {
            physics.Step(0.02f);
            physics.DispatchNotices();
        }
        ps.Stop();
        long stepAlloc = (GC.GetAllocatedBytesForCurrentThread() - s0) / 2000;
        if (first)
        {
            var game = CGame.Instance!;
            Console.WriteLine($"  board: {game._mapTool!.objs?.Length} pieces, {game._balls?.Length} balls, game over: {game.isGameOver}");
        }
        return (ratio, 2000 / 50.0 / ps.Elapsed.TotalSeconds, frameAlloc, stepAlloc, cpu > 0 ? 60.0 / cpu : 0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>
    /// Processor time of this thread (Linux; 0 elsewhere). On a machine shared with other work
    /// the wall clock also counts the slices others took; this counts only ours, so two builds
    /// compare fairly even when the load around them changes.
    /// </summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
    }
}
