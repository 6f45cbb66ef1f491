namespace Pellgrove.Engine;

public sealed class HeadlessOptions
{
    /// <summary>Resources to read; the assets folder beside the program when null.</summary>
    public IResourceStore? Resources { get; init; }

    /// <summary>Preferences to use; a fresh in-memory store when null.</summary>
    public PreferenceStore? Preferences { get; init; }

    public int Seed { get; init; } = 12345;

    /// <summary>Length of one frame in seconds (a 60 Hz display by default).</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
}

/// <summary>
/// Runs a world frame by frame on a fixed clock, with no window, no device and no native code:
/// the harness of every test and the map tool's world. It runs as fast as the machine allows.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _elapsed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Audio = new RecordingAudioDevice();
        World = EngineServices.Reset(
            options.Resources ?? new FolderResourceStore(Engine.Resources.DefaultAssetsFolder),
            options.Preferences ?? new PreferenceStore(),
            Audio,
            options.Seed);
        World.IsPlaying = true;
        FrameTime = options.FrameTime;
        Input.NextScreenWidth = options.ScreenWidth;
        Input.NextScreenHeight = options.ScreenHeight;
    }

    public World World { get; }

    public RecordingAudioDevice Audio { get; }

    public float FrameTime { get; set; }

    /// <summary>The input the next frame will see.</summary>
    public InputState Input => World.Input;

    /// <summary>A script fed into the input before every frame.</summary>
    public InputScript? Script { get; set; }

    public long FrameCount => World.Clock.FrameCount;

    /// <summary>Real seconds this host has simulated (its fixed clock).</summary>
    public double Elapsed => _elapsed;

    public void LoadScene(string name) => World.Scenes.LoadImmediate(name);

    public void Frame()
    {
        Script?.Apply(Input, World.Clock.FrameCount + 1, _elapsed);
        World.RunFrame(FrameTime, FrameTime);
        _elapsed += FrameTime;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for about this many seconds of the fixed clock.</summary>
    public void RunSeconds(double seconds)
    {
        double end = _elapsed + seconds - 1e-9;
        while (_elapsed < end) Frame();
    }

    /// <summary>Runs until the condition holds or the time is up; tells which.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = _elapsed + maxSeconds;
        while (!condition())
        {
            if (_elapsed >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Reports the application going to the background or coming back.</summary>
    public void SetPaused(bool paused) => World.BroadcastPause(paused);

    public void Dispose()
    {
        World.Shutdown();
    }
}
