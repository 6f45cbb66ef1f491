namespace Pellgrove.Engine;

/// <summary>
/// Scenes by name, each built by registered builder code. Loading a scene replaces the current
/// one: every object not kept alive is destroyed, then the builder runs. While playing, the load
/// happens at the end of the frame that asked for it.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene loaded last ("" before the first load).</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; deferred to the end of the frame while playing.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered");
            return;
        }
        if (_world.IsPlaying) _pending = name;
        else LoadNow(name);
    }

    public bool IsLoadPending => _pending is not null;

    /// <summary>Loads at once, whatever the playing state (hosts and tools, between frames).</summary>
    public void LoadImmediate(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"scene '{name}' is not registered");
        _pending = null;
        LoadNow(name);
    }

    internal void ProcessPending()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private void LoadNow(string name)
    {
        _world.DestroySceneObjects();
        ActiveScene = name;
        var builder = _builders[name];
        _world.Build(() => { builder(); return 0; });
        SceneLoaded?.Invoke(name);
    }
}

/// <summary>The current world's scenes, for game code.</summary>
public static class Scenes
{
    public static void Load(string name) => World.Current.Scenes.Load(name);
    public static string ActiveScene => World.Current.Scenes.ActiveScene;
}
