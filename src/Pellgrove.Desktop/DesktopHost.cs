using System.Diagnostics;
using System.Runtime.InteropServices;
using Pellgrove.Desktop.Demo;
using Pellgrove.Desktop.Devices;
using Pellgrove.Desktop.Rendering;
using Pellgrove.Engine;
using Pellgrove.Game;
using Raylib_cs;

namespace Pellgrove.Desktop;

/// <summary>
/// The desktop host: opens the window, sets up the process services and runs the engine's
/// frame loop — devices in, one world frame (which draws through the renderer), the picture out.
/// </summary>
internal sealed class DesktopHost
{
    private const float FixedFrameTime = 1f / 60f;
    private const int BenchWarmupFrames = 30;

    private readonly HostOptions _options;
    private readonly DesktopInput _input = new();
    private World _world = null!;
    private SceneRenderer? _renderer;
    private InputScript? _script;
    private readonly BackgroundTracker _background = new();
    private int _benchGcStart;
    private long _benchAllocStart;

    public DesktopHost(HostOptions options) => _options = options;

    public int Run()
    {
        if (_options.InputScript is not null)
        {
            try
            {
                _script = InputScript.Parse(File.ReadAllText(_options.InputScript));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Pellgrove: cannot use the input script: {e.Message}");
                return 2;
            }
        }

        SetUpServices();
        string scene = _options.Scene ?? GameScenes.First;
        if (!_world.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"Pellgrove: no scene named '{scene}'. Known scenes: {string.Join(", ", _world.Scenes.Names.Order(StringComparer.Ordinal))}");
            _world.Shutdown();
            (Engine.Audio.Device as IDisposable)?.Dispose();
            return 2;
        }

        if (!OpenWindow()) return 1;
        int code = 0;
        try
        {
            _renderer = new SceneRenderer();
            _world.Draw = DrawFrame;
            PushScreenSize();
            if (_options.Mode is { } mode) GameScenes.StartGame(_world, mode, _options.Stage);
            else _world.Scenes.LoadImmediate(scene);
            code = Loop();
        }
        catch (Exception e)
        {
            Log.Error($"the desktop host stopped: {e}");
            code = 1;
        }
        finally
        {
            ShutDown();
        }
        return code;
    }

    private void SetUpServices()
    {
        Log.ClearSinks();
        Log.AddSink(Log.ConsoleSink(LogLevel.Info));
        try
        {
            var logPath = Path.Combine(DataPaths.DataFolder, "pellgrove.log");
            KeepLogSmall(logPath);
            Log.AddSink(Log.FileSink(logPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Pellgrove: no log file ({e.Message}); logging to the console only");
        }
        var prefs = new PreferenceStore(Path.Combine(DataPaths.DataFolder, "prefs.json"));
        // runs that must come out the same every time get a fixed seed
        int seed = _options.FixedClock ? 12345 : Environment.TickCount;
        IResourceStore resources = new FolderResourceStore(Engine.Resources.DefaultAssetsFolder);
        // an author's own boards, played before the shipped ones of the same name
        if (_options.Assets is { } assets) resources = new LayeredResourceStore(new FolderResourceStore(assets), resources);
        _world = EngineServices.Reset(resources, prefs, CreateAudio(), seed);
        _world.IsPlaying = true;
        GameScenes.Register(_world);
        DemoBoard.Register(_world);
        AdsDemoScene.Register(_world);
        PopupDemoScene.Register(_world);
        // sharing on the desktop puts the store address on the clipboard
        DesktopManager.ShareText = text => Raylib.SetClipboardText(text);
    }

    private float _sinceFlush;

    /// <summary>
    /// The preference store writes on its own schedule: a change reaches the disk within two
    /// seconds, so a crash or a killed process loses at most that much progress.
    /// </summary>
    private void FlushPreferencesNowAndThen(float realSeconds)
    {
        _sinceFlush += realSeconds;
        if (_sinceFlush < 2f || !Preferences.Store.IsDirty) return;
        _sinceFlush = 0;
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be written: {e.Message}");
        }
    }

    /// <summary>A log past a megabyte is moved aside (one old copy is kept), so it never grows without end.</summary>
    private static void KeepLogSmall(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length < 1 << 20) return;
        File.Move(path, path + ".1", overwrite: true);
    }

    private static IAudioDevice CreateAudio() => new Audio.RaylibAudioDevice();

    private bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        // smooth edges unless the player turns them off (PELLGROVE_MSAA=0) for a slow graphics driver
        if (Environment.GetEnvironmentVariable("PELLGROVE_MSAA") != "0") flags |= ConfigFlags.Msaa4xHint;
        if (_options.BenchFrames == 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(_options.Width, _options.Height, "Pellgrove");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Pellgrove: could not open a window (is a display available?)");
            return false;
        }
        // Escape is the game's back key, not a way out of the program
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        WindowIcon.Apply();
        Raylib.SetTargetFPS(_options.BenchFrames > 0 ? 0 : 60);
        return true;
    }

    private int Loop()
    {
        int frameLimit = _options.BenchFrames > 0 ? BenchWarmupFrames + _options.BenchFrames : _options.Frames;
        var benchTimes = _options.BenchFrames > 0 ? new double[_options.BenchFrames] : null;
        var clock = Stopwatch.StartNew();
        double elapsed = 0;
        long frame = 0;
        int code = 0;
        bool shotTaken = false;
        if (_script is not null) _input.EmulateTilt = false;

        // Ctrl+C in a terminal and a polite kill end the run the way closing the window does
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);

        while (!Raylib.WindowShouldClose() && !_quitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            float real = frame == 0 ? FixedFrameTime : Raylib.GetFrameTime();
            float dt = _options.FixedClock ? FixedFrameTime : real;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            bool focused = UpdateBackground();

            if (_script is null) _input.Poll(_world.Input, dt, focused);
            else PushScreenSize();
            _script?.Apply(_world.Input, _world.Clock.FrameCount + 1, elapsed);

            bool last = frameLimit > 0 && frame + 1 >= frameLimit;
            Raylib.BeginDrawing();
            _world.RunFrame(dt, dt);
            if (last && _options.Screenshot is not null)
            {
                shotTaken = true;
                if (!SaveScreenshot()) code = 1;
            }
            Raylib.EndDrawing();

            elapsed += dt;
            FlushPreferencesNowAndThen(real);
            if (benchTimes is not null && frame >= BenchWarmupFrames)
                benchTimes[frame - BenchWarmupFrames] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (benchTimes is not null && frame + 1 == BenchWarmupFrames)
            {
                _benchGcStart = GC.CollectionCount(0);
                _benchAllocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            frame++;
            if (last) break;
            if (Raylib.IsWindowMinimized()) Thread.Sleep(50); // nobody is looking: spare the machine
        }

        if (_options.Screenshot is not null && !shotTaken)
        {
            // the window was closed by the player: draw the final state once more to capture it
            Raylib.BeginDrawing();
            DrawFrame();
            if (!SaveScreenshot()) code = 1;
            Raylib.EndDrawing();
        }
        if (benchTimes is not null) ReportBench(benchTimes, (int)Math.Max(0, frame - BenchWarmupFrames), clock.Elapsed);
        return code;
    }

    private volatile bool _quitRequested;

    private void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
    }

    private bool SaveScreenshot()
    {
        if (Screenshot.Save(_options.Screenshot!, out var error))
        {
            Log.Info($"screenshot written to {Path.GetFullPath(_options.Screenshot!)}");
            return true;
        }
        Log.Error($"screenshot failed: {error}");
        return false;
    }

    /// <summary>Reports going to the background (minimised, or focus lost after having had it) and coming back.</summary>
    private bool UpdateBackground()
    {
        if (_background.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
        {
            if (_background.InBackground) _input.Tilt.Reset();
            _world.BroadcastPause(_background.InBackground);
        }
        return _background.Attended;
    }

    private void PushScreenSize()
    {
        _world.Input.NextScreenWidth = Raylib.GetScreenWidth();
        _world.Input.NextScreenHeight = Raylib.GetScreenHeight();
    }

    private void DrawFrame()
    {
        try
        {
            _renderer!.Draw(_world);
            UI.UiDrawer.Draw(_world);
            if (_input.EmulateTilt)
                TiltIndicator.Draw(_input.Tilt.Lean, TiltEmulator.MaxTilt, Raylib.GetScreenHeight());
        }
        catch (Exception e)
        {
            // one broken frame must not end the game; say so once per kind of failure, not 60 times a second
            if (_drawFailures.Add(e.GetType().FullName + e.Message)) Log.Error($"drawing a frame failed: {e}");
        }
    }

    private readonly HashSet<string> _drawFailures = new();

    private void ReportBench(double[] times, int measured, TimeSpan total)
    {
        if (measured <= 0)
        {
            Console.WriteLine("bench: the window closed before any frame was measured");
            return;
        }
        var sample = times.AsSpan(0, Math.Min(measured, times.Length)).ToArray();
        var (median, p99) = FrameStats.MedianAndP99(sample);
        var (meshes, textures, batches) = _renderer?.CacheSize ?? (0, 0, 0);
        Console.WriteLine(
            $"bench: scene {_world.Scenes.ActiveScene} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
            $"{sample.Length} frames: median {median:F2} ms, p99 {p99:F2} ms " +
            $"({meshes} meshes, {textures} textures on the GPU, {batches} static batches; " +
            $"{(GC.GetAllocatedBytesForCurrentThread() - _benchAllocStart) / sample.Length} bytes allocated and " +
            $"{GC.CollectionCount(0) - _benchGcStart} collections over the frames; {total.TotalSeconds:F1} s in all)");
    }

    private void ShutDown()
    {
        try
        {
            _world.Shutdown();
        }
        catch (Exception e)
        {
            Log.Error($"shutting the world down failed: {e}");
        }
        try
        {
            Preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not save the preferences: {e.Message}");
        }
        _world.Draw = null;
        _renderer?.Dispose();
        (Engine.Audio.Device as IDisposable)?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

/// <summary>Frame-time statistics for the benchmark mode.</summary>
public static class FrameStats
{
    /// <summary>Median and 99th percentile (nearest rank) of a sample; the sample is sorted in place.</summary>
    public static (double median, double p99) MedianAndP99(double[] sample)
    {
        if (sample.Length == 0) return (0, 0);
        Array.Sort(sample);
        int n = sample.Length;
        double median = n % 2 == 1 ? sample[n / 2] : (sample[n / 2 - 1] + sample[n / 2]) / 2;
        int rank = (int)Math.Ceiling(0.99 * n);
        return (median, sample[Math.Clamp(rank - 1, 0, n - 1)]);
    }
}
