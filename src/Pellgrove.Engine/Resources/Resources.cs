namespace Pellgrove.Engine;

/// <summary>Where read-only game resources come from.</summary>
public interface IResourceStore
{
    /// <summary>Bytes of the resource at an extension-less path ("Map/Stage/1-1"), or null.</summary>
    byte[]? LoadBytes(string path);

    /// <summary>Extension-less paths of every resource under a folder ("ball/").</summary>
    IEnumerable<string> List(string folder);
}

/// <summary>
/// Resources as files in a folder (the assets folder shipped beside the executable). A path
/// names a file without its extension, as the game asks for them.
/// </summary>
public sealed class FolderResourceStore : IResourceStore
{
    private readonly string _root;
    private Dictionary<string, string>? _index;

    public FolderResourceStore(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    private Dictionary<string, string> Index
    {
        get
        {
            if (_index is not null) return _index;
            var idx = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Directory.Exists(_root))
            {
                var files = Directory.GetFiles(_root, "*", SearchOption.AllDirectories);
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files)
                {
                    var rel = Path.GetRelativePath(_root, f).Replace('\\', '/');
                    var dir = Path.GetDirectoryName(rel)?.Replace('\\', '/');
                    var key = string.IsNullOrEmpty(dir) ? Path.GetFileNameWithoutExtension(rel) : dir + "/" + Path.GetFileNameWithoutExtension(rel);
                    idx.TryAdd(key, f);
                }
            }
            _index = idx;
            return idx;
        }
    }

    /// <summary>Forget the file list (after files were written, e.g. by the map tool).</summary>
    public void Refresh() => _index = null;

    public byte[]? LoadBytes(string path)
    {
        var key = Normalize(path);
        return Index.TryGetValue(key, out var file) ? File.ReadAllBytes(file) : null;
    }

    public IEnumerable<string> List(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        return Index.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();
    }

    /// <summary>The file behind a path, for tools that report where something came from.</summary>
    public string? FileOf(string path) => Index.GetValueOrDefault(Normalize(path));

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}

/// <summary>Resources held in memory (tests, generated content).</summary>
public sealed class MemoryResourceStore : IResourceStore
{
    private readonly SortedDictionary<string, byte[]> _items = new(StringComparer.Ordinal);

    public void Add(string path, byte[] bytes) => _items[path] = bytes;

    public void Add(string path, string text) => _items[path] = System.Text.Encoding.UTF8.GetBytes(text);

    public byte[]? LoadBytes(string path) => _items.GetValueOrDefault(path);

    public IEnumerable<string> List(string folder)
    {
        var prefix = folder.TrimEnd('/') + "/";
        return _items.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }
}

/// <summary>Looks in several stores in order (for example memory first, then the assets folder).</summary>
public sealed class LayeredResourceStore(params IResourceStore[] layers) : IResourceStore
{
    public byte[]? LoadBytes(string path)
    {
        foreach (var l in layers)
        {
            var b = l.LoadBytes(path);
            if (b is not null) return b;
        }
        return null;
    }

    public IEnumerable<string> List(string folder) => layers.SelectMany(l => l.List(folder)).Distinct().OrderBy(k => k, StringComparer.Ordinal);
}

/// <summary>The game's resource access: texts, bytes, templates and the pictures of a folder.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<Sprite[]>> s_spriteFolders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite[]> s_spriteCache = new(StringComparer.Ordinal);

    public static IResourceStore Store { get; set; } = new MemoryResourceStore();

    /// <summary>The assets folder beside the running program.</summary>
    public static string DefaultAssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static byte[]? LoadBytes(string path) => Store.LoadBytes(path);

    public static string? LoadText(string path)
    {
        var b = Store.LoadBytes(path);
        return b is null ? null : System.Text.Encoding.UTF8.GetString(b);
    }

    public static ObjectTemplate? LoadTemplate(string path) => Templates.Find(path);

    /// <summary>Registers the pictures of a folder, painted by code on first use.</summary>
    public static void RegisterSprites(string folder, Func<Sprite[]> make)
    {
        s_spriteFolders[Norm(folder)] = make;
        s_spriteCache.Remove(Norm(folder));
    }

    /// <summary>All pictures of a folder, in their fixed order.</summary>
    public static Sprite[] LoadAllSprites(string folder)
    {
        var key = Norm(folder);
        if (s_spriteCache.TryGetValue(key, out var s)) return s;
        if (!s_spriteFolders.TryGetValue(key, out var make)) return [];
        s = make();
        s_spriteCache[key] = s;
        return s;
    }

    private static string Norm(string folder) => folder.TrimEnd('/') + "/";

    internal static void ResetCaches() => s_spriteCache.Clear();
}
