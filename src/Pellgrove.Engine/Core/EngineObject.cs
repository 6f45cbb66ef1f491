namespace Pellgrove.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. A destroyed
/// object compares equal to null, so a reference to a piece that was removed reads as "none".
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = ++s_nextId;
    }

    /// <summary>Process-unique, increasing in creation order (used to order notices deterministically).</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    internal bool IsDestroyed { get; set; }

    /// <summary>True until the object (or for a component, its object) has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal static void ResetIds() => s_nextId = 0;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{GetType().Name}({Name})";

    // ---- static conveniences in the usual game-engine style ----

    /// <summary>Destroys an object or component: at the end of the frame while playing, at once otherwise.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.Destroy(obj);

    /// <summary>Destroys at once, whatever the playing state.</summary>
    public static void DestroyImmediate(EngineObject? obj) => World.Current.DestroyImmediate(obj);

    /// <summary>Keeps a root object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.Persistent = true;
    }

    public static GameObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        template.Instantiate(parent);

    public static GameObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var go = template.Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>Clones a live object tree; the clone's hooks run as for a fresh object.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        World.Current.FindObjectsOfType<T>(includeInactive);
}
