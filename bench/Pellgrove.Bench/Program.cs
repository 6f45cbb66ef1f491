using System.Diagnostics;
using System.Reflection;

namespace Pellgrove.Bench;

/// <summary>
/// Bench commands. Each prints medians over several runs and the ratio to real time.
/// <code>
/// dotnet run -c Release --project bench/Pellgrove.Bench -- engine     physics steps and headless frames
/// dotnet run -c Release --project bench/Pellgrove.Bench -- game       a whole Stage game, headless
/// dotnet run -c Release --project bench/Pellgrove.Bench -- timings    where a library step spends its time
/// dotnet run -c Release --project bench/Pellgrove.Bench -- trace      a fingerprint of a game's motion (same lines: same motion)
/// dotnet run -c Release --project bench/Pellgrove.Bench -- soak       one long game, minute by minute (for a profiler)
/// dotnet run -c Release --project bench/Pellgrove.Bench -- sinking    how a fast ball holds the floor
/// dotnet run -c Release --project bench/Pellgrove.Bench -- board DIR  write the game bench's board as DIR/Map/Stage/7-1 (for the window's frame times)
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "engine";
        switch (what)
        {
            case "engine":
                EngineBench.Run();
                return 0;
            case "game":
                if (RunAgainWithOrdinaryJitDelay(args) is { } code) return code;
                GameBench.Run();
                return 0;
            case "trace":
                GameBench.Trace();
                return 0;
            case "soak":
                GameBench.Soak();
                return 0;
            case "timings":
                GameBench.Timings();
                return 0;
            case "sinking":
                EngineBench.Sinking();
                return 0;
            case "board" when args.Length > 1:
            {
                // the same crowded board in the real game scene, HUD and all: played by the desktop
                // host with --assets DIR --mode stage --stage 7 --bench-frames N
                var dir = Path.Combine(args[1], "Map", "Stage");
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, "7-1.bytes"), Pellgrove.Game.MapText.Encode(GameBench.Board()));
                Console.WriteLine($"wrote {Path.Combine(dir, "7-1.bytes")}");
                return 0;
            }
            default:
                Console.Error.WriteLine($"unknown bench '{what}'; known: engine, game, trace, soak, timings, sinking, board DIR");
                return 2;
        }
    }

    private const string DelayVariable = "DOTNET_TC_DelaySingleProcMultiplier";

    /// <summary>
    /// On one processor (as when pinned with taskset) the runtime waits ten times longer before
    /// it optimises hot code, and starts that wait over whenever it compiles a new method: a game
    /// then still runs partly unoptimised after half a minute, and the figure measures the JIT,
    /// not the game. So the game bench runs itself again with the wait of a machine with more
    /// processors (set the variable yourself to keep any other value).
    /// </summary>
    private static int? RunAgainWithOrdinaryJitDelay(string[] args)
    {
        if (Environment.ProcessorCount > 1 || Environment.GetEnvironmentVariable(DelayVariable) is not null) return null;
        var host = Environment.ProcessPath;
        if (host is null) return null;
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[DelayVariable] = "1";
        Console.WriteLine($"  one processor: running again with {DelayVariable}=1");
        using var child = Process.Start(start)!;
        child.WaitForExit();
        return child.ExitCode;
    }
}
