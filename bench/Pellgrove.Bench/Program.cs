namespace Pellgrove.Bench;

/// <summary>
/// Bench commands. Each prints medians over several runs and the ratio to real time.
/// <code>
/// dotnet run -c Release --project bench/Pellgrove.Bench -- engine     physics steps and headless frames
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
            case "sinking":
                EngineBench.Sinking();
                return 0;
            default:
                Console.Error.WriteLine($"unknown bench '{what}'; known: engine, sinking");
                return 2;
        }
    }
}
