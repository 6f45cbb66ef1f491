using System.Globalization;
using Pellgrove.Game;

namespace Pellgrove.Desktop;

/// <summary>What the command line asks of the desktop host.</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The scene to start at; null for the game's first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame.</summary>
    public string? Screenshot { get; init; }

    /// <summary>An input script fed before every frame.</summary>
    public string? InputScript { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Measure this many frames with no frame cap and print median and 99th percentile.</summary>
    public int BenchFrames { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Start a game of this mode straight away (no menu yet), or null for the scene.</summary>
    public GameManager.GameMode? Mode { get; init; }

    /// <summary>The stage a <see cref="Mode"/> game starts at.</summary>
    public int Stage { get; init; } = 1;

    /// <summary>A folder whose files (for example Map/Stage/3-1.bytes) come before the shipped assets.</summary>
    public string? Assets { get; init; }

    /// <summary>
    /// Runs that end by themselves (a frame count, a benchmark) step the game clock by exactly
    /// 1/60 s per frame, so a script and a screenshot come out the same on every machine.
    /// </summary>
    public bool FixedClock => Frames > 0 || BenchFrames > 0 || InputScript is not null;

    public const string Usage =
        """
        Usage: Pellgrove [options]
          --scene NAME         start at this scene (default: the game's first scene)
          --frames N           quit after N frames
          --screenshot PATH    write a PNG of the last frame
          --input FILE         feed an input script before every frame (it then drives all input)
          --size WxH           window size in pixels (default 540x960)
          --bench-frames N     draw N frames as fast as possible; print median and p99 frame time
          --mode MODE          start a game at once: stage, challenge or mini
          --stage N            the stage a game starts at (1 to 1000, default 1)
          --assets DIR         play boards from DIR (DIR/Map/Stage/N-R.bytes …) before the shipped ones
          --help               show this text
        """;

    /// <summary>Reads the arguments; a bad one throws <see cref="FormatException"/> with a message for the player.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--scene": o = o with { Scene = Value() }; break;
                case "--frames": o = o with { Frames = PositiveInt(a, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--input": o = o with { InputScript = Value() }; break;
                case "--bench-frames": o = o with { BenchFrames = PositiveInt(a, Value()) }; break;
                case "--size":
                {
                    var (w, h) = ParseSize(Value());
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--mode": o = o with { Mode = ParseMode(Value()) }; break;
                case "--stage":
                {
                    int n = PositiveInt(a, Value());
                    if (n > Def.MAX_STAGE) throw new FormatException($"--stage wants a stage from 1 to {Def.MAX_STAGE}, not {n}");
                    o = o with { Stage = n };
                    break;
                }
                case "--assets":
                {
                    string dir = Value();
                    if (!Directory.Exists(dir)) throw new FormatException($"--assets wants a folder, and '{dir}' is none");
                    o = o with { Assets = Path.GetFullPath(dir) };
                    break;
                }
                case "--help" or "-h" or "-?": o = o with { ShowHelp = true }; break;
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        if (o.Mode is not null && o.Scene is not null) throw new FormatException("--mode starts the game scene; leave out --scene");
        return o;
    }

    private static GameManager.GameMode ParseMode(string text) => text.ToLowerInvariant() switch
    {
        "stage" => GameManager.GameMode.Stage,
        "challenge" => GameManager.GameMode.Challenge,
        "mini" => GameManager.GameMode.Mini,
        _ => throw new FormatException($"--mode wants stage, challenge or mini, not '{text}'"),
    };

    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new FormatException($"{option} wants a whole number above 0, not '{text}'");
        return n;
    }

    /// <summary>"720x1280" (also with "X" or "×") to a size; sizes far past any screen are refused.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X', '×');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException($"--size wants WIDTHxHEIGHT between 64 and 16384, not '{text}'");
    }
}
