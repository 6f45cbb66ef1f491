namespace Pellgrove.Engine;

/// <summary>The clocks of a world. Game time follows the time scale; unscaled time does not.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Physics step length in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest stretch of game time one frame may simulate (keeps a slow frame from snowballing).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    public long FrameCount { get; internal set; }

    internal double GameTimeD;
    internal double UnscaledTimeD;
    internal double FixedTimeD;
    internal float FrameDelta;
    internal float UnscaledFrameDelta;
    internal bool InFixedStep;

    /// <summary>Seconds of game time of this frame (of this step, inside physics hooks).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    /// <summary>Game time since start (the fixed-step clock inside physics hooks).</summary>
    public float Time => (float)(InFixedStep ? FixedTimeD : GameTimeD);

    public float UnscaledTime => (float)UnscaledTimeD;

    public float UnscaledDeltaTime => UnscaledFrameDelta;

    public float FixedTime => (float)FixedTimeD;

    internal void Reset()
    {
        _timeScale = 1f;
        FrameCount = 0;
        GameTimeD = UnscaledTimeD = FixedTimeD = 0;
        FrameDelta = UnscaledFrameDelta = 0;
        InFixedStep = false;
    }
}

/// <summary>The current world's clocks, for game code.</summary>
public static class Time
{
    private static GameClock C => World.Current.Clock;

    /// <summary>Frame time: game seconds since the last frame (the step length inside physics hooks).</summary>
    public static float DeltaTime => C.DeltaTime;
    /// <summary>Game clock: game seconds since start.</summary>
    public static float GameTime => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static long FrameCount => C.FrameCount;
}
