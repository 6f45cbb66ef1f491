namespace Pellgrove.Engine;

/// <summary>
/// Puts the process-wide services in a known state before a run: a fresh world made current,
/// empty logs and caches, a resource store, a preference store, an audio device and a seeded
/// random source. Hosts call it once; the headless host calls it for every test.
/// </summary>
public static class EngineServices
{
    /// <summary>Raised after a reset, so the game can clear its own process-wide managers.</summary>
    public static event Action? Resetting;

    public static World Reset(IResourceStore resources, PreferenceStore preferences, IAudioDevice audio, int seed)
    {
        if (World.HasCurrent) World.Current.Shutdown();
        EngineObject.ResetIds();
        var world = new World();
        World.Current = world;
        Log.ClearLines();
        MainThread.Clear();
        Camera.ResetMain();
        Resources.Store = resources;
        Resources.ResetCaches();
        Preferences.Store = preferences;
        Audio.Device = audio;
        GameRandom.InitState(seed);
        Resetting?.Invoke();
        return world;
    }
}
