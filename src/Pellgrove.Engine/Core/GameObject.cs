/*
 * Keeps an object's components in one list, with the transform created in the constructor and
 * therefore first. Attach binds each later component, stores it and then tells the world. Lookups
 * scan the list in order of attachment and pass over destroyed entries; the child and parent
 * searches repeat that scan along the transform tree. SetActive changes only the object's own flag
 * and leaves it to the world to refresh the hierarchy state that the child searches read.
 */
namespace Pellgrove.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        World = World.Current;
        Transform = new Transform(this);
        _components.Add(Transform);
        // Registration comes last, so the world receives an object that already has its name, its
        // world and its transform.
        World.RegisterNew(this, parent);
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Setting the same layer again returns here, so physics is told only about real
            // changes.
            if (_layer == value) return;
            _layer = value;
            World.Physics.OnLayerChanged(this);
        }
    }
    private int _layer;

    /// <summary>Marked as never moving (the wall group); renderers may batch such subtrees.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Kept alive across scene loads (only meaningful on root objects).</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        // The comparison is with the object's own flag, not ActiveInHierarchy, so switching on a
        // child of an inactive parent is still recorded and refreshed.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        World.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create {type}"));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        // Binding precedes the world's notice, so whatever OnComponentAdded does can already reach
        // the component's object.
        c.Bind(this);
        _components.Add(c);
        World.OnComponentAdded(c);
    }

    /// <summary>
    /// T may be an interface or a base class. For an interface the engine's overloaded null
    /// comparison does not apply, so destroyed components have to be filtered out explicitly.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list. CollectInChildren relies on this to gather a whole tree
    /// in one list; a caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>This object first, then its descendants depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, not just for itself.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform._children)
            child.GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object and climbs until Parent is null; activity is not considered on the
        // way.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name among all loaded objects.</summary>
    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindByTag(tag);
}
