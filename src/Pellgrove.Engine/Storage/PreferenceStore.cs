using System.Text.Json;

namespace Pellgrove.Engine;

/// <summary>
/// Integer and string values by key, kept in one JSON file. Writes are atomic (a temporary file
/// flushed to disk, then renamed over the old one), so a crash never leaves a torn file. A file
/// that cannot be read is kept aside under a new name and logged, and the store starts empty:
/// nothing is lost silently.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string? _path;
    private readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store kept only in memory.</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by a file; loads it now.</summary>
    public PreferenceStore(string path)
    {
        _path = path;
        Load();
    }

    public string? FilePath => _path;

    /// <summary>Where the last unreadable file was moved, if that happened.</summary>
    public string? KeptAside { get; private set; }

    /// <summary>Values changed since the last write.</summary>
    public bool IsDirty => _dirty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _ints.Remove(key) | _strings.Remove(key);
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to disk if anything changed since the last write.</summary>
    public void Save()
    {
        if (_path is null || !_dirty) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        Directory.CreateDirectory(dir);
        var tmp = _path + ".tmp";
        var doc = new Stored { Ints = new(_ints), Strings = new(_strings) };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(doc, StoredContext.Default.Stored);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, _path, overwrite: true);
        _dirty = false;
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            var doc = JsonSerializer.Deserialize(bytes, StoredContext.Default.Stored)
                      ?? throw new JsonException("empty document");
            foreach (var kv in doc.Ints ?? new()) _ints[kv.Key] = kv.Value;
            foreach (var kv in doc.Strings ?? new()) _strings[kv.Key] = kv.Value ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            for (int i = 1; File.Exists(aside); i++) aside = $"{_path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
            try
            {
                File.Move(_path, aside);
                KeptAside = aside;
                Log.Warning($"preferences file could not be read ({e.Message}); kept it as {aside} and started empty");
            }
            catch (Exception moveError)
            {
                Log.Error($"preferences file could not be read ({e.Message}) nor kept aside ({moveError.Message})");
            }
        }
    }

    internal sealed class Stored
    {
        public Dictionary<string, int>? Ints { get; set; }
        public Dictionary<string, string>? Strings { get; set; }
    }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(PreferenceStore.Stored))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoredContext : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>The process's preference store, for game code.</summary>
public static class Preferences
{
    public static PreferenceStore Store { get; set; } = new();

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Flushes the values to disk.</summary>
    public static void Save() => Store.Save();
}
