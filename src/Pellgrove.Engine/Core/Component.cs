using System.Collections;

namespace Pellgrove.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls the hooks in this order:
/// <see cref="Awake"/> when created (or first activated), <see cref="OnEnable"/>, <see cref="Start"/>
/// once before the first frame while active, then <see cref="FixedUpdate"/> per physics step,
/// <see cref="Update"/> and <see cref="LateUpdate"/> per frame, and <see cref="OnDisable"/> /
/// <see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal GameObject? _gameObject;
    internal bool _awoken;
    internal bool _started;
    internal bool _live;            // OnEnable has run and OnDisable has not
    internal bool _startQueued;
    internal HookMask _hooks;
    internal List<Routine>? _routines;

    public GameObject GameObject => _gameObject!;

    public Transform Transform => _gameObject!.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Disabled components get no frame or step hooks; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null && !IsDestroyed) _gameObject.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy && !IsDestroyed;

    internal void Bind(GameObject go)
    {
        _gameObject = go;
        _hooks = HookMaskCache.Of(GetType());
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    // ---- hooks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----

    /// <summary>
    /// Starts an iterator routine; its first step runs at once. It ends when its object is
    /// deactivated or destroyed. Returns a handle that can be stopped or waited on.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (_routines is null) return;
        for (int i = _routines.Count - 1; i >= 0; i--) _routines[i].Stop();
    }
}

/// <summary>Which hooks a component type actually overrides, found once per type.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    TriggerEnter = 1 << 3,
    TriggerStay = 1 << 4,
    TriggerExit = 1 << 5,
    CollisionEnter = 1 << 6,
    CollisionStay = 1 << 7,
    CollisionExit = 1 << 8,
    Pause = 1 << 9,
}

internal static class HookMaskCache
{
    private static readonly Dictionary<Type, HookMask> s_cache = new();

    private static readonly (string name, HookMask bit)[] s_hooks =
    [
        (nameof(Component.Update), HookMask.Update),
        (nameof(Component.FixedUpdate), HookMask.FixedUpdate),
        (nameof(Component.LateUpdate), HookMask.LateUpdate),
        (nameof(Component.OnTriggerEnter), HookMask.TriggerEnter),
        (nameof(Component.OnTriggerStay), HookMask.TriggerStay),
        (nameof(Component.OnTriggerExit), HookMask.TriggerExit),
        (nameof(Component.OnCollisionEnter), HookMask.CollisionEnter),
        (nameof(Component.OnCollisionStay), HookMask.CollisionStay),
        (nameof(Component.OnCollisionExit), HookMask.CollisionExit),
        (nameof(Component.OnApplicationPause), HookMask.Pause),
        (nameof(Component.OnApplicationQuit), HookMask.Pause),
    ];

    public static HookMask Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var m)) return m;
            m = HookMask.None;
            foreach (var (name, bit) in s_hooks)
                if (Overrides(type, name)) m |= bit;
            s_cache[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var mi = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                       System.Reflection.BindingFlags.Public);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
