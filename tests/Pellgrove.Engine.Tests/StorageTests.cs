/*
 * Exercises preference saving, JSON conversion, seeded random numbers, folder resources and
 * scripted input through their public calls. The storage tests write real files in a temporary
 * folder, then read them back through a second store or directly from disk. The input tests parse
 * a text script, hand it to a host and step that host frame by frame. Log, GameRandom and
 * Resources are reached through static members, so state outlives a single test, and the shared
 * xUnit collection keeps these two classes from running in parallel with each other.
 */
namespace Pellgrove.Engine.Tests;

[Collection("engine")]
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the GUID gives each case its own folder
    /// and Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pellgrove-tests-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Preferences_survive_a_reload_and_leave_no_temporary_file()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var a = new PreferenceStore(path);
        a.SetInt("GDPR_AGREE", 1);
        a.SetString("gamestate", "{\"gold\":5}");
        a.Save();
        // A second store on the same path has no memory of the first one, so the values below can
        // have come from disk alone.
        var b = new PreferenceStore(path);
        Assert.Equal(1, b.GetInt("GDPR_AGREE"));
        Assert.Equal("{\"gold\":5}", b.GetString("gamestate"));
        Assert.Equal(7, b.GetInt("absent", 7));
        // Listing the whole folder also catches a leftover under a name the test could not
        // predict.
        Assert.Equal(["prefs.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The third case is well-formed JSON with an array at its root, so parsing without error is
    /// not enough for a file to count as readable.
    /// </summary>
    [Theory]
    [InlineData("{\"Ints\":{\"a\":1},\"Stri")]       // torn in the middle of a write
    [InlineData("\u0000\u0001garbage\u00ff")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        using var host = Fixtures.Host();
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, content);
        var store = new PreferenceStore(path);
        Assert.False(store.HasKey("a"));
        Assert.NotNull(store.KeptAside);
        // Comparing the full text shows that the bad content was preserved, not truncated or
        // rewritten.
        Assert.Equal(content, File.ReadAllText(store.KeptAside!));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(store.KeptAside!));
        // The original path must remain usable after the bad file is set aside: 2 is saved there
        // and a new store reads it.
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new PreferenceStore(path).GetInt("a"));
    }

    /// <summary>
    /// The initial values differ from the type defaults, so a key missing from the JSON can be told
    /// apart from a field reset to 0, null or false.
    /// </summary>
    public sealed class Record
    {
        public int gold = 100;
        public string name = "x";
        public int[] stars = new int[3];
        public bool isSound = true;
        public int NotAField { get; set; } = 9;
    }

    [Fact]
    public void Json_writes_public_fields_in_order_and_absent_keys_keep_defaults()
    {
        var json = Json.ToJson(new Record { gold = 5 });
        // Matching the entire string pins the declaration order and also proves that the property
        // NotAField is not written.
        Assert.Equal("{\"gold\":5,\"name\":\"x\",\"stars\":[0,0,0],\"isSound\":true}", json);
        var back = Json.FromJson<Record>("{\"name\":\"y\"}");
        Assert.Equal(100, back.gold);
        Assert.Equal("y", back.name);
        Assert.True(back.isSound);
        // Assert.Throws accepts the exact type and rejects derived ones, so cut-off JSON must
        // surface as JsonException itself.
        Assert.Throws<System.Text.Json.JsonException>(() => Json.FromJson<Record>("{\"gold\":"));
    }

    [Fact]
    public void Random_integers_stay_in_their_half_open_range_and_repeat_for_a_seed()
    {
        GameRandom.InitState(3);
        // The upper bound is exclusive: 2000 draws from 50 values reach both 1 and 50 but not 51,
        // and the fixed seed makes the outcome repeatable.
        var first = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(1, 51)).ToArray();
        Assert.Equal(1, first.Min());
        Assert.Equal(50, first.Max());
        GameRandom.InitState(3);
        // The sequence is lazy and draws while Assert.Equal compares, so the reseeding has to come
        // directly before it.
        Assert.Equal(first, Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(1, 51)));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, GameRandom.Range(4, 4));
    }

    [Fact]
    public void Resources_are_found_by_extension_less_paths()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Map", "Stage"));
        File.WriteAllBytes(Path.Combine(_dir, "Map", "Stage", "37-2.bytes"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(_dir, "texts.xml"), "<a/>");
        var store = new FolderResourceStore(_dir);
        // The key is the path below the root with forward slashes and no extension; a missing key
        // gives null, as the next check shows.
        Assert.Equal([1, 2, 3], store.LoadBytes("Map/Stage/37-2"));
        Assert.Null(store.LoadBytes("Map/Stage/37-3"));
        Assert.Equal(["Map/Stage/37-2"], store.List("Map/Stage/"));
        // Resources reads through the store assigned here, so the assignment must precede
        // LoadText.
        Resources.Store = store;
        Assert.Equal("<a/>", Resources.LoadText("texts"));
    }
}

[Collection("engine")]
public sealed class InputTests
{
    [Fact]
    public void A_script_drives_mouse_keys_tilt_and_touch_phases_frame_by_frame()
    {
        using var host = Fixtures.Host();
        // The lines are deliberately out of time order, f4 before f2, so the script must be played
        // by its time column and not by line position.
        host.Script = InputScript.Parse("""
            # a drag with the left button, a back key and a tilt
            f1 mouse down 0 100 200
            f3 mouse move 150 200
            f4 mouse up 0 150 200
            f2 key down Escape
            f3 key up Escape
            0 tilt 0.5 -0.25
            f5 touch began 0 10 20
            f6 touch moved 0 30 20
            f8 touch ended 0 30 20
            """);
        var seen = new List<string>();
        // The first Frame call plays f1, so seen[i] describes frame i + 1, and the ninth frame has
        // no event left.
        for (int i = 0; i < 9; i++)
        {
            host.Frame();
            var s = host.Input;
            var line = $"{(s.GetMouseButtonDown(0) ? "D" : "")}{(s.GetMouseButton(0) ? "H" : "")}{(s.GetMouseButtonUp(0) ? "U" : "")}" +
                       $"{(s.GetKeyDown(KeyCode.Escape) ? "esc" : "")}" +
                       $"{(s.TouchCount > 0 ? s.GetTouch(0).Phase.ToString() : "")}";
            seen.Add(line);
        }
        // Down and up show for one frame while held spans f1 to f3. Frame 7 has no touch line, so
        // the finger that is still down reports Stationary.
        Assert.Equal(["DH", "Hesc", "H", "U", "Began", "Moved", "Stationary", "Ended", ""], seen);
        Assert.Equal(0.5f, host.Input.Acceleration.X);
        Assert.Equal(-0.25f, host.Input.Acceleration.Y);
    }

    /// <summary>
    /// The cases break a different column each: the mouse action, the time, the key name and the
    /// number of tilt values.
    /// </summary>
    [Theory]
    [InlineData("1 mouse left 0 0")]
    [InlineData("x tilt 0 0")]
    [InlineData("1 key down NoSuchKey")]
    [InlineData("1 tilt 0")]
    public void A_bad_script_line_is_refused_with_its_line_number(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# ok\n" + line));
        Assert.Contains("line 2", e.Message);
    }
}
