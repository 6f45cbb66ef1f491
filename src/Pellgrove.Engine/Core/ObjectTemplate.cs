namespace Pellgrove.Engine;

/// <summary>
/// A named recipe for an object tree (what a prefab is elsewhere). Instantiating runs the recipe
/// with hooks held back, parents the new root, and then wakes the whole tree as a fresh object.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<GameObject> _build;

    public ObjectTemplate(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var world = World.Current;
        return world.Build(() =>
        {
            var go = _build();
            if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
            return go;
        });
    }

    public override string ToString() => $"ObjectTemplate({Name})";
}

/// <summary>Templates by resource path, registered by the game's content code.</summary>
public static class Templates
{
    private static readonly Dictionary<string, ObjectTemplate> s_byPath = new(StringComparer.Ordinal);

    public static void Register(string path, ObjectTemplate template) => s_byPath[path] = template;

    public static ObjectTemplate Register(string path, Func<GameObject> build)
    {
        var t = new ObjectTemplate(path, build);
        s_byPath[path] = t;
        return t;
    }

    public static ObjectTemplate? Find(string path) => s_byPath.GetValueOrDefault(path);

    public static IEnumerable<string> Paths => s_byPath.Keys;

    internal static void Clear() => s_byPath.Clear();
}
