/*
 * Checks the table behind XmlLocalization, which turns a numeric message id into a text in the
 * current language. Msg and Doc build small plain documents that Table puts in the in-memory store
 * before creating the table, while Sheet, Row and Cell build a spreadsheet document that
 * SheetTable gives straight to the parser. The tests then read through the static GetValue, which
 * depends on two pieces of static state: the one Instance and m_GameLanguage. A new host is made
 * for each test and disposed after it.
 */
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Xunit;

namespace Pellgrove.Game.Tests.Localization;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because the table
/// instance, the language and the log are static and shared with other test classes.
/// </summary>
[Collection("game")]
public sealed class XmlLocalizationTests : IDisposable
{
    /// <summary>
    /// The enum names double as the XML element names, so a language added to the enum also appears
    /// in the messages that Msg builds.
    /// </summary>
    private static readonly string[] Languages = Enum.GetNames<XmlLocalization.Language>();

    /// <summary>
    /// The same store object goes to the host and stays at hand here, so a test can add texts after
    /// the host is running.
    /// </summary>
    private readonly MemoryResourceStore _store = new();
    private readonly HeadlessHost _host;

    public XmlLocalizationTests() => _host = new HeadlessHost(new HeadlessOptions { Resources = _store });

    public void Dispose() => _host.Dispose();

    /// <summary>A ClientMsg with every language as "{lang}:{tag}", minus the languages left out.</summary>
    private static string Msg(string id, string tag, params string[] without)
    {
        // Msg("2", "b", "th") gives id 2 with an element for each language but th, and its en
        // element holds "en:b".
        var langs = Languages.Where(l => !without.Contains(l)).Select(l => $"<{l}>{l}:{tag}</{l}>");
        return $"<ClientMsg><ID>{id}</ID>{string.Concat(langs)}</ClientMsg>";
    }

    private static string Doc(params string[] msgs) => "<?xml version=\"1.0\"?><root>" + string.Concat(msgs) + "</root>";

    private XmlLocalization Table(string text)
    {
        // Create takes no text, so the document has to be in the store under ResourcePath before
        // the call.
        _store.Add(XmlLocalization.ResourcePath, text);
        return XmlLocalization.Create();
    }

    [Fact]
    public void The_first_entry_of_an_id_wins_and_the_language_picks_the_element()
    {
        // children in any order, extra children ignored
        var reordered = "<ClientMsg><note>x</note>" + string.Concat(Languages.Reverse().Select(l => $"<{l}>{l}:two</{l}>")) + "<ID> 2 </ID></ClientMsg>";
        // Id 3 comes twice with different tags, which shows which entry is kept. Id 2 is written
        // as " 2 ", so finding it also needs the spaces around the number to be ignored.
        Table(Doc(Msg("3", "first"), reordered, Msg("3", "second")));

        // No language has been set in this test, so this also relies on en being in force when a
        // test begins.
        Assert.Equal("en:first", XmlLocalization.GetValue(3));
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.zht;
        Assert.Equal("zht:two", XmlLocalization.GetValue(2));
        Assert.Equal("zht:first", XmlLocalization.GetValue(3));
        Assert.Equal("", XmlLocalization.GetValue(99)); // not in the table
    }

    [Fact]
    public void Text_inside_a_language_element_is_joined_and_an_empty_one_reads_empty()
    {
        // The replaced strings must match the output of Msg exactly, or nothing is swapped. The ko
        // element holds plain text "a", a nested element with "b" and a CDATA section with "<c>",
        // which join to "ab<c>".
        var msg = Msg("4", "x").Replace("<en>en:x</en>", "<en></en>").Replace("<ko>ko:x</ko>", "<ko>a<b>b</b><![CDATA[<c>]]></ko>");
        Table(Doc(msg));
        Assert.Equal("", XmlLocalization.GetValue(4));
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.ko;
        Assert.Equal("ab<c>", XmlLocalization.GetValue(4));
    }

    [Theory]
    [InlineData("missing-language")]
    [InlineData("missing-id")]
    [InlineData("hex-id")]
    [InlineData("empty-id")]
    public void A_broken_entry_stops_the_table_there_keeping_the_entries_before_it(string fault)
    {
        // Each fault name maps to one damaged entry with id 2 or no usable id; the last arm serves
        // "empty-id".
        string broken = fault switch
        {
            "missing-language" => Msg("2", "b", "th"),
            "missing-id" => Msg("2", "b").Replace("<ID>2</ID>", ""),
            "hex-id" => Msg("0x2", "b"),
            _ => Msg("", "b"),
        };
        // The good entry 3 after the broken one tells stopping from skipping: if the reader only
        // skipped the fault, IDs would be 1 and 3.
        var table = Table(Doc(Msg("1", "a"), broken, Msg("3", "c")));

        Assert.Equal([1], table.IDs);
        Assert.Equal("en:a", XmlLocalization.GetValue(1));
        Assert.Equal("", XmlLocalization.GetValue(3));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("XmlLocalization"));
    }

    [Theory]
    [InlineData("<root><ClientMsg><ID>1</ID>")]
    [InlineData("not xml at all")]
    [InlineData("")]
    public void A_document_that_is_not_well_formed_leaves_the_table_empty(string text)
    {
        var table = Table(text);
        // The table still registers itself when its text can't be read, so the empty answer below
        // comes from a missing id and not from a missing instance.
        Assert.Same(table, XmlLocalization.Instance);
        Assert.Empty(table.IDs);
        Assert.Equal("", XmlLocalization.GetValue(1));
    }

    [Fact]
    public void There_is_one_table_a_second_one_steps_aside_and_quitting_clears_it()
    {
        Assert.Equal("", XmlLocalization.GetValue(1)); // none made yet
        var first = Table(Doc(Msg("1", "a")));
        var other = new GameObject("Other");
        var second = other.AddComponent<XmlLocalization>();
        // A frame runs before the checks, so the duplicate has had a full update in which to be
        // removed.
        _host.Frame();
        Assert.Same(first, XmlLocalization.Instance);
        Assert.False(second.IsAlive);
        Assert.True(other.IsAlive); // only the component goes
        Assert.True(first.GameObject.Persistent);

        Assert.Equal("en:a", XmlLocalization.GetValue(1));
        new GameObject("Probe").AddComponent<QuitProbe>();
        _host.World.Shutdown();
        // a component still running its quit hook finds no table to read
        Assert.Equal("", QuitProbe.Seen);
        Assert.Null(XmlLocalization.Instance);
    }

    private sealed class QuitProbe : Component
    {
        /// <summary>
        /// Static, so it can be read after the world has shut down. It is null until the hook runs,
        /// so expecting "" also proves that the hook ran.
        /// </summary>
        public static string? Seen;

        protected override void OnApplicationQuit() => Seen = XmlLocalization.GetValue(1);
    }

    [Fact]
    public void The_shipped_table_has_every_asked_message_in_every_language()
    {
        // The texts come from the store if it has them, otherwise from the file in the default
        // assets folder. Either way they go through Table, so they are parsed like the other
        // documents.
        var shipped = Resources.LoadText(XmlLocalization.ResourcePath) ?? File.ReadAllText(Path.Combine(Resources.DefaultAssetsFolder, "texts", "ClientMsg.xml"));
        var table = Table(shipped);
        // The exact id list is fixed here, with 4 absent, so adding or removing a shipped message
        // means changing this line too. Sorting makes the order in the file irrelevant.
        Assert.Equal([1, 2, 3, 5, 6, 7, 8, 101, 102, 103, 104, 105, 106], table.IDs.Order());
        foreach (var lang in Enum.GetValues<XmlLocalization.Language>())
        {
            XmlLocalization.m_GameLanguage = lang;
            // Checks each pair of id and language, and names the pair on failure so that a missing
            // translation can be found at once.
            foreach (var id in table.IDs)
                Assert.False(string.IsNullOrWhiteSpace(XmlLocalization.GetValue(id)), $"message {id} in {lang}");
        }
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.ja;
        Assert.Equal("ゲームを終了しますか？", XmlLocalization.GetValue(2));
    }

    [Fact]
    public void The_game_manager_brings_the_shipped_table_and_its_language_setter_picks_the_texts()
    {
        // The text must be in the store before the manager is built, since the manager brings the
        // table up itself and Table isn't called here.
        _store.Add(XmlLocalization.ResourcePath, Doc(Msg("2", "quit")));
        var gm = _host.World.Build(() => GameScenes.EnsureGameManager());
        _host.Frame();
        // The setter takes the language as a string, here the enum name "zht", and the next lookup
        // already uses it.
        gm.myLanguage = "zht";
        Assert.Equal("zht:quit", XmlLocalization.GetValue(2));
        Assert.True(XmlLocalization.Instance!.GameObject.Persistent);
    }

    [Fact]
    public void Without_shipped_texts_the_game_manager_makes_no_table_and_reports_nothing()
    {
        // Drops earlier log lines, so the check at the end sees only what building the manager
        // wrote.
        Log.ClearLines();
        _host.World.Build(() => GameScenes.EnsureGameManager());
        _host.Frame();
        Assert.Null(XmlLocalization.Instance);
        Assert.DoesNotContain(Log.Lines, l => l.Message.Contains("XmlLocalization"));
    }

    [Theory]
    [InlineData(XmlLocalization.Language.en, "en")]
    [InlineData(XmlLocalization.Language.ko, "ko")]
    [InlineData(XmlLocalization.Language.ja, "ja")]
    [InlineData(XmlLocalization.Language.zhs, "zh-Hans")]
    [InlineData(XmlLocalization.Language.zht, "zh-Hant")]
    public void Labels_follow_the_table_language_for_their_letter_shapes(XmlLocalization.Language language, string label)
    {
        // No table is created in this test: setting the static language alone is enough to change
        // the label default.
        XmlLocalization.m_GameLanguage = language;
        Assert.Equal(label, TextSettings.DefaultLanguage);
    }

    /// <summary>
    /// Used both as the default namespace and for the ss prefix, because an attribute without a
    /// prefix has no namespace in XML and ss:Index must carry one.
    /// </summary>
    private const string Ss = "urn:schemas-microsoft-com:office:spreadsheet";

    private static string Sheet(params string[] rows) =>
        $"""<?xml version="1.0"?><Workbook xmlns="{Ss}" xmlns:o="urn:schemas-microsoft-com:office:office" xmlns:x="urn:schemas-microsoft-com:office:excel" xmlns:ss="{Ss}" xmlns:html="http://www.w3.org/TR/REC-html40"><Worksheet ss:Name="ClientMsg"><Table>{string.Concat(rows)}</Table></Worksheet></Workbook>""";

    private static string Row(params string[] cells) => "<Row>" + string.Concat(cells) + "</Row>";

    /// <summary>
    /// Index 0 means no ss:Index, so the cell follows the one before it; a larger value is a column
    /// counted from 1. Null data leaves out the Data element, while "" writes an empty one, and the
    /// tests need both.
    /// </summary>
    private static string Cell(string? data, int index = 0) =>
        (index > 0 ? $"<Cell ss:Index=\"{index}\">" : "<Cell>") + (data is null ? "" : $"<Data ss:Type=\"String\">{data}</Data>") + "</Cell>";

    private XmlLocalization SheetTable(string text)
    {
        var go = new GameObject("Sheet");
        // Inactive while the component is added, so that m_TextAsset can be set before the
        // component wakes.
        go.SetActive(false);
        var table = go.AddComponent<XmlLocalization>();
        table.m_TextAsset = Doc(); // an empty plain table, so waking reads nothing
        go.SetActive(true);
        // The spreadsheet text goes in only after waking, and is then parsed by an explicit call,
        // so the ids read later come from the spreadsheet reader alone.
        table.m_TextAsset = text;
        table.ParseSpreadsheetXml();
        return table;
    }

    [Fact]
    public void The_spreadsheet_reader_fills_skipped_columns_with_zero()
    {
        var header = Row(Cell(" ID "), Cell("ko"), Cell("en"), Cell("ja"));
        var skipped = Row(Cell("comment row"), Cell("ignored"));
        // The second row is passed over whatever it holds. With columns ID, ko, en, ja, index 4
        // puts "x" under ja and leaves ko and en as gaps; index 9 lies beyond all four columns, so
        // "z" is dropped.
        SheetTable(Sheet(header, skipped,
            Row(Cell("7"), Cell("x", index: 4)),             // jump over ko and en
            Row(Cell("8"), Cell(null), Cell(""), Cell("y")),  // no data and empty data read "0"
            Row(Cell("9"), Cell("z", index: 9)),             // past the last column: the rest are "0"
            Row(Cell("7"), Cell("dup"), Cell("dup"), Cell("dup"))));

        // Values come back in enum order, not in the column order of the sheet, so the expected
        // arrays below depend on how the enum is ordered.
        string[] Read(int id) =>
            Enum.GetValues<XmlLocalization.Language>().Where(l => l is XmlLocalization.Language.ko or XmlLocalization.Language.en or XmlLocalization.Language.ja)
                .Select(l => { XmlLocalization.m_GameLanguage = l; return XmlLocalization.GetValue(id); }).ToArray();

        Assert.Equal(["0", "0", "x"], Read(7)); // ko, en, ja; the later row 7 lost
        Assert.Equal(["0", "0", "y"], Read(8));
        Assert.Equal(["0", "0", "0"], Read(9));
    }

    [Fact]
    public void The_spreadsheet_reader_leaves_trailing_columns_without_a_value()
    {
        var header = Row(Cell("ID"), Cell("ko"), Cell("en"));
        // The "-" row takes the place of the skipped second row. Row 5 ends after ko, and with no
        // later cell to jump to, en stays without a value and reads "" where a jumped column would
        // read "0".
        SheetTable(Sheet(header, Row(Cell("-")), Row(Cell("5"), Cell("k"))));
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.ko;
        Assert.Equal("k", XmlLocalization.GetValue(5));
        XmlLocalization.m_GameLanguage = XmlLocalization.Language.en;
        Assert.Equal("", XmlLocalization.GetValue(5));
    }
}
