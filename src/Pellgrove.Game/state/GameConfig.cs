using System.Text.Json;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The build's configuration: store identifiers, ad units, game-service identifiers and the
/// maker's addresses. Read from the shipped "config" resource, then from "config.json" in the
/// player's data folder, whose keys win. Values are plain strings.
/// </summary>
public static class GameConfig
{
    private static Dictionary<string, string>? s_values;

    // a new run (or test) may bring other resources: read again then
    static GameConfig() => EngineServices.Resetting += Reload;

    /// <summary>The file a player may put beside their progress to override shipped values.</summary>
    public static string OverridePath => Path.Combine(DataPaths.DataFolder, "config.json");

    public static string Get(string key, string fallback = "")
    {
        s_values ??= Load();
        return s_values.TryGetValue(key, out var v) ? v : fallback;
    }

    public static bool GetBool(string key, bool fallback) =>
        bool.TryParse(Get(key, fallback ? "true" : "false"), out var b) ? b : fallback;

    /// <summary>Forget loaded values (tests, or after the override file changed).</summary>
    public static void Reload() => s_values = null;

    private static Dictionary<string, string> Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(values, Resources.LoadText("config"), "config");
        try
        {
            if (File.Exists(OverridePath)) Merge(values, File.ReadAllText(OverridePath), OverridePath);
        }
        catch (IOException e)
        {
            Log.Warning($"configuration override {OverridePath} could not be read: {e.Message}");
        }
        return values;
    }

    private static void Merge(Dictionary<string, string> into, string? text, string source)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
                into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        catch (JsonException e)
        {
            Log.Warning($"configuration {source} is not valid JSON and was skipped: {e.Message}");
        }
    }
}
