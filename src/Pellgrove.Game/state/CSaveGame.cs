using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>A loaded save record, its JSON form, and the playing time it has accumulated.</summary>
public sealed class CSaveGame
{
    /// <summary>Preference key of the stored record.</summary>
    public static readonly string KEY = "gamestate";

    /// <summary>Where a stored text that could not be read is kept, so progress never vanishes silently.</summary>
    public static readonly string UNREADABLE_KEY = "gamestate.unreadable";

    public SaveData data;
    public string json = "";
    public TimeSpan mPlayingTime;
    public DateTime mLoadedTime;

    /// <summary>The clock the playing time is measured with (tests put their own here).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public CSaveGame()
    {
        data = new SaveData();
        mPlayingTime = TimeSpan.Zero;
        mLoadedTime = Now();
    }

    /// <summary>A record read from JSON: defaults overwritten by every key the text has. Parse errors propagate.</summary>
    public static CSaveGame FromString(string text)
    {
        var game = new CSaveGame { data = Json.FromJson<SaveData>(text) };
        RepairNulls(game.data);
        game.mPlayingTime = game.data.TotalMilliseconds > 0 ? TimeSpan.FromMilliseconds(game.data.TotalMilliseconds) : TimeSpan.Zero;
        game.mLoadedTime = Now();
        return game;
    }

    // A text with "Skin": null (hand-edited, or from another tool) would otherwise leave the game
    // holding no array at all and failing at the first look; such a field keeps its default instead.
    private static void RepairNulls(SaveData d)
    {
        var fresh = new SaveData();
        d.playerID ??= fresh.playerID;
        d.uuid ??= "";
        d.Skin ??= fresh.Skin;
        d.unlockAchievements ??= fresh.unlockAchievements;
        d._clearGrade ??= fresh._clearGrade;
    }

    public override string ToString() => Json.ToJson(data);

    public byte[] ToBytes() => System.Text.Encoding.UTF8.GetBytes(ToString());

    public static CSaveGame FromBytes(byte[] bytes) => FromString(System.Text.Encoding.UTF8.GetString(bytes));

    public byte[] ToBytesFromDiskString() => System.Text.Encoding.UTF8.GetBytes(json);

    public TimeSpan TotalPlayingTime => mPlayingTime + (Now() - mLoadedTime);

    public void LoadToJson() => json = ToString();

    /// <summary>
    /// Reads the record from the preference store. A text that cannot be read gives a fresh record;
    /// the text itself is kept under <see cref="UNREADABLE_KEY"/> and logged first.
    /// </summary>
    public static CSaveGame LoadFromDisk()
    {
        var stored = Preferences.GetString(KEY, "");
        CSaveGame? game = null;
        if (!string.IsNullOrEmpty(stored))
        {
            try
            {
                game = FromString(stored);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
            {
                KeepAside(stored, e.Message);
            }
        }
        game ??= new CSaveGame();
        game.json = game.ToString();
        return game;
    }

    private static void KeepAside(string text, string why)
    {
        var key = UNREADABLE_KEY;
        for (int i = 2; Preferences.HasKey(key); i++)
        {
            if (Preferences.GetString(key) == text) break; // this very text is already kept
            key = $"{UNREADABLE_KEY}.{i}";
        }
        Preferences.SetString(key, text);
        Preferences.Save();
        Log.Warning($"save record could not be read ({why}); starting from defaults, the stored text is kept under '{key}'");
    }

    public void SaveToDisk()
    {
        data.TotalMilliseconds = TotalPlayingTime.TotalMilliseconds;
        json = ToString();
        Preferences.SetString(KEY, json);
    }
}
