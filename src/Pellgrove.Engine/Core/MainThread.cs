using System.Collections.Concurrent;

namespace Pellgrove.Engine;

/// <summary>
/// Work handed back to the main thread (answers of web requests, platform callbacks); the
/// frame loop runs it in the input phase, before any component sees the frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();

    public static void Post(Action action) => s_queue.Enqueue(action);

    internal static void Drain()
    {
        while (s_queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error($"main-thread callback failed: {e}"); }
        }
    }

    internal static void Clear()
    {
        while (s_queue.TryDequeue(out _)) { }
    }
}
