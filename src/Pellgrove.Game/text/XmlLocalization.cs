using System.Globalization;
using System.Xml;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The localized string table: message texts by ID and language, read once from the text
/// resource when the first table component wakes and kept for the whole run.
/// </summary>
public sealed class XmlLocalization : XmlReader
{
    /// <summary>The table languages; each name is also the language's element name in the table.</summary>
    public enum Language
    {
        ko = 0,
        en = 1,
        ja = 2,
        zhs = 3,
        zht = 4,
        de = 5,
        it = 6,
        es = 7,
        fr = 8,
        id = 9,
        pt = 10,
        vi = 11,
        tr = 12,
        th = 13,
        ru = 14,
        hi = 15,
    }

    /// <summary>Where the shipped table lives.</summary>
    public const string ResourcePath = "texts/ClientMsg";

    private const string SpreadsheetNs = "urn:schemas-microsoft-com:office:spreadsheet";

    private static XmlLocalization? _Instance;
    private static Language s_language = Language.en;

    // the language names in enumerator order, the order a table entry is read in
    private static readonly string[] s_languageNames = Enum.GetValues<Language>().OrderBy(l => (int)l).Select(l => l.ToString()).ToArray();

    /// <summary>
    /// The table's text. Left null, the shipped resource is read; a scene or a test may hand
    /// the component another document before it wakes.
    /// </summary>
    public string? m_TextAsset;

    private readonly Dictionary<int, Dictionary<string, string>> _dicTable = new();

    /// <summary>The one table, or null before it is made and once the application is quitting.</summary>
    public static XmlLocalization? Instance => _Instance is not null && _Instance.IsAlive ? _Instance : null;

    /// <summary>
    /// The language texts are looked up in. Kept for the whole run, like the table, so it is
    /// process-wide rather than per component; the game manager's language setter sets it.
    /// Labels that do not name their own language follow it, so Han characters take the
    /// shapes of the chosen script.
    /// </summary>
    public static Language m_GameLanguage
    {
        get => s_language;
        set
        {
            s_language = value;
            TextSettings.DefaultLanguage = LabelLanguage(value);
        }
    }

    /// <summary>The message IDs the table holds, for tools and tests.</summary>
    public IReadOnlyCollection<int> IDs => _dicTable.Keys;

    // a fresh run (or a test host's reset) starts in English again, with no table
    static XmlLocalization() => EngineServices.Resetting += static () =>
    {
        m_GameLanguage = Language.en;
        _Instance = null;
    };

    /// <summary>The label language code the text widgets understand for a table language.</summary>
    public static string LabelLanguage(Language language) => language switch
    {
        Language.zhs => "zh-Hans",
        Language.zht => "zh-Hant",
        _ => language.ToString(),
    };

    /// <summary>Makes the table on a persistent object of its own, or returns the one there is.</summary>
    public static XmlLocalization Create(string? text = null)
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject(nameof(XmlLocalization));
        go.SetActive(false);
        var table = go.AddComponent<XmlLocalization>();
        table.m_TextAsset = text;
        go.SetActive(true);
        return table;
    }

    /// <summary>
    /// Makes the table when the build ships its texts; a world without them (a tool, a test of
    /// something else) simply has no table, and every text reads empty.
    /// </summary>
    public static XmlLocalization? CreateIfShipped()
    {
        if (Instance is { } existing) return existing;
        return Resources.LoadBytes(ResourcePath) is null ? null : Create();
    }

    /// <summary>The text of message <paramref name="nID"/> in the current language; empty without a table.</summary>
    public static string GetValue(int nID)
    {
        var table = Instance;
        if (table is null) return "";
        // an ID the table lacks reads as empty rather than stopping the popup that asked
        if (!table._dicTable.TryGetValue(nID, out var entry)) return "";
        return entry.GetValueOrDefault(m_GameLanguage.ToString(), "");
    }

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(_Instance, this))
        {
            // the table is made once; a second one in a later scene steps aside
            Destroy(this);
            return;
        }
        _Instance = this;
        DontDestroyOnLoad(GameObject);
        LoadXML();
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }

    private string? SourceText() => m_TextAsset ?? Resources.LoadText(ResourcePath);

    /// <summary>The resource as an XML document, or null (logged) when it is missing or not well-formed.</summary>
    private XmlDocument? LoadDocument(string what)
    {
        var text = SourceText();
        if (text is null)
        {
            Log.Error("XmlLocalization: no text resource " + ResourcePath);
            return null;
        }
        var doc = new XmlDocument();
        try
        {
            doc.LoadXml(text);
            return doc;
        }
        catch (XmlException e)
        {
            Log.Error($"XmlLocalization: the {what} is not well-formed XML: " + e.Message);
            return null;
        }
    }

    /// <summary>Fills the table from the plain document (root/ClientMsg, one element per language).</summary>
    public void LoadXML()
    {
        var doc = LoadDocument("string table");
        if (doc is null) return;
        var nodes = doc.SelectNodes("root/ClientMsg");
        if (nodes is null) return;
        int index = 0;
        foreach (XmlNode node in nodes)
        {
            index++;
            var entry = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var name in s_languageNames)
            {
                var child = node[name];
                if (child is null)
                {
                    Log.Error($"XmlLocalization: ClientMsg #{index} has no <{name}>; the table stops there");
                    return;
                }
                entry[name] = child.InnerText;
            }
            var idNode = node["ID"];
            if (idNode is null || !TryParseId(idNode.InnerText, out int id))
            {
                Log.Error($"XmlLocalization: ClientMsg #{index} has no decimal <ID>; the table stops there");
                return;
            }
            _dicTable.TryAdd(id, entry);
        }
    }

    /// <summary>Fills the table from a spreadsheet export of it (header row, a skipped row, then entries).</summary>
    public void ParseSpreadsheetXml()
    {
        var doc = LoadDocument("spreadsheet");
        if (doc is null) return;
        var ns = new XmlNamespaceManager(doc.NameTable);
        ns.AddNamespace("o", "urn:schemas-microsoft-com:office:office");
        ns.AddNamespace("x", "urn:schemas-microsoft-com:office:excel");
        ns.AddNamespace("ss", SpreadsheetNs);
        ns.AddNamespace("html", "http://www.w3.org/TR/REC-html40");

        var rows = doc.SelectNodes("//ss:Worksheet/ss:Table/ss:Row", ns);
        if (rows is null || rows.Count == 0) return;

        var columns = new List<string>();
        foreach (XmlNode cell in rows[0]!.SelectNodes("ss:Cell", ns)!)
            columns.Add((cell.SelectSingleNode("ss:Data", ns)?.InnerText ?? "").Trim());

        for (int r = 2; r < rows.Count; r++)
        {
            var entry = new Dictionary<string, string>(StringComparer.Ordinal);
            int col = 0;
            foreach (XmlNode cell in rows[r]!.SelectNodes("ss:Cell", ns)!)
            {
                var indexAttr = cell.Attributes?["Index", SpreadsheetNs];
                if (indexAttr is not null && int.TryParse(indexAttr.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int oneBased))
                {
                    int target = oneBased - 1;
                    if (target >= columns.Count)
                    {
                        for (; col < columns.Count; col++) entry[columns[col]] = "0";
                        break;
                    }
                    for (; col < target; col++) entry[columns[col]] = "0";
                    col = target;
                }
                // a row may carry more cells than the header names; those have nowhere to go
                if (col >= columns.Count) break;
                var data = cell.SelectSingleNode("ss:Data", ns)?.InnerText;
                entry[columns[col]] = string.IsNullOrEmpty(data) ? "0" : data;
                col++;
            }
            if (!entry.TryGetValue("ID", out var idText) || !TryParseId(idText, out int id))
            {
                Log.Error($"XmlLocalization: spreadsheet row {r + 1} has no decimal ID; the table stops there");
                return;
            }
            _dicTable.TryAdd(id, entry);
        }
    }

    private static bool TryParseId(string text, out int id) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
}
