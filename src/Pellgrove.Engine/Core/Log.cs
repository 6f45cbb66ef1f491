/*
 * Writes each message as a LogLine to a bounded in-memory history and then to the registered
 * sinks. One lock guards the history and the sink list, while the sinks themselves run outside it.
 * ConsoleSink and FileSink only build delegates, which receive nothing until passed to AddSink.
 */
namespace Pellgrove.Engine;

/// <summary>
/// The order matters: ConsoleSink compares levels numerically, so Info must stay lowest and Error
/// highest.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>The game's log at three levels. Hosts add sinks (console, file); tests read <see cref="Lines"/>.</summary>
public static class Log
{
    private static readonly List<Action<LogLine>> s_sinks = new();
    private static readonly List<LogLine> s_lines = new();
    private static readonly object s_lock = new();

    /// <summary>How many lines to remember for <see cref="Lines"/> (0 turns remembering off).</summary>
    public static int Remember { get; set; } = 2000;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        Action<LogLine>[] sinks;
        lock (s_lock)
        {
            if (Remember > 0)
            {
                if (s_lines.Count >= Remember) s_lines.RemoveAt(0);
                s_lines.Add(line);
            }
            // The copy lets sinks run without holding the lock, and a sink that adds or clears
            // sinks does not disturb the loop below.
            sinks = s_sinks.ToArray();
        }
        foreach (var s in sinks)
        {
            try { s(line); } catch { /* a broken sink must not break the game */ }
        }
    }

    public static IReadOnlyList<LogLine> Lines
    {
        // Returns a snapshot, so later writes do not change a list the caller is reading.
        get { lock (s_lock) return s_lines.ToArray(); }
    }

    public static bool Contains(string message, LogLevel? level = null)
    {
        // Matches the entire message, not a part of it, and only among lines still remembered; a
        // null level accepts any level.
        lock (s_lock)
            return s_lines.Exists(l => l.Message == message && (level is null || l.Level == level));
    }

    public static void AddSink(Action<LogLine> sink) { lock (s_lock) s_sinks.Add(sink); }

    public static void ClearSinks() { lock (s_lock) s_sinks.Clear(); }

    public static void ClearLines() { lock (s_lock) s_lines.Clear(); }

    public static Action<LogLine> ConsoleSink(LogLevel minimum = LogLevel.Info) => line =>
    {
        if (line.Level < minimum) return;
        var w = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine($"[{line.Level.ToString().ToLowerInvariant()}] {line.Message}");
    };

    /// <summary>Appends lines to a file, flushed on every line so a crash loses nothing.</summary>
    public static Action<LogLine> FileSink(string path)
    {
        // The path is made absolute first because a bare file name has an empty directory part,
        // which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        // Write calls sinks outside its own lock, so two threads may arrive here together; the
        // gate keeps their lines whole.
        var gate = new object();
        return line =>
        {
            lock (gate) writer.WriteLine($"{DateTime.UtcNow:O} {line.Level.ToString().ToUpperInvariant()} {line.Message}");
        };
    }
}
