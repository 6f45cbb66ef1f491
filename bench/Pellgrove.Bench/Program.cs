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
            default:
                Console.Error.WriteLine($"unknown bench '{what}'; known: engine, game, trace, soak, timings, sinking");
                return 2;
        }
    }
}
