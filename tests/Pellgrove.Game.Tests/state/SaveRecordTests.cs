/*
 * Checks the player's saved record: its JSON text, the loading of partial or broken text, when a
 * save is written, and the playing time it adds up. PlayerInfo reads the "gamestate" preference
 * when it is created, so a test stores its text first and calls NewPlayer afterwards. CSaveGame
 * converts between record and text and takes the time from a static hook, which the fixture
 * replaces with a field that tests can move forward. DeviceIdTests checks the layout of generated
 * identifiers on its own.
 */
using System.Globalization;
using System.Text.Json;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class SaveRecordTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, and anew for each test, because xUnit makes one
    /// instance of the class per test.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { Resources = new MemoryResourceStore() });
    private DateTime _now = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// The lambda reads the field at each call, so assigning _now moves the clock for records that
    /// already exist.
    /// </summary>
    public SaveRecordTests() => CSaveGame.Now = () => _now;

    public void Dispose()
    {
        // The hook is static and outlives this instance; without the reset later tests would see a
        // clock that stands still.
        CSaveGame.Now = () => DateTime.Now;
        _host.Dispose();
    }

    private static PlayerInfo NewPlayer() => new GameObject("PlayerInfo").AddComponent<PlayerInfo>();

    [Fact]
    public void A_fresh_record_has_the_first_launch_values_and_its_keys_in_the_stored_order()
    {
        var json = new CSaveGame().ToString();
        using var doc = JsonDocument.Parse(json);
        // EnumerateObject yields keys in document order, so the comparison covers order as well as
        // names. "skin" and "Skin" are two separate keys that differ only in case, so a reader
        // that ignores case would mix them up.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(
        [
            "playerID", "skin", "Skin", "isReview", "Gold", "attendanceDay", "clearLevel", "TotalMilliseconds",
            "isFirstTime", "isAgreeInfo", "sound", "bgm", "unlockAchievements", "uuid", "reviewCounting",
            "challengeBest", "challengePlayCount", "miniGamePlayCount", "inputMode", "_clearGrade", "signin",
            "isSkinChange", "isTutorial", "sensor",
        ], keys);
        // Together with the check for spaces, the exact start and end fix the compact form of the
        // text.
        Assert.StartsWith("{\"playerID\":\"playerID\",\"skin\":0,\"Skin\":[true,false,", json);
        Assert.EndsWith(",\"isTutorial\":false,\"sensor\":0.5}", json);
        Assert.DoesNotContain(" ", json);
        var root = doc.RootElement;
        Assert.Equal(50, root.GetProperty("Skin").GetArrayLength());
        Assert.Equal(16, root.GetProperty("unlockAchievements").GetArrayLength());
        Assert.Equal(1000, root.GetProperty("_clearGrade").GetArrayLength());
        Assert.Equal(200, root.GetProperty("Gold").GetInt32());
        Assert.Equal(1, root.GetProperty("clearLevel").GetInt32());
        Assert.Equal(1, root.GetProperty("challengeBest").GetInt32());
        Assert.Equal("", root.GetProperty("uuid").GetString());
    }

    /// <summary>
    /// The third row stores neither gold nor level, so both keep their first-launch values, 200 and
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("{\"Gold\":999}", 999, 1)]
    [InlineData("{\"Gold\":999,\"clearLevel\":37,\"unknownKey\":[1,2]}", 999, 37)]
    [InlineData("{\"sensor\":0.25,\"TotalMilliseconds\":1500.5}", 200, 1)]
    public void Stored_keys_overwrite_defaults_and_unknown_keys_are_ignored(string stored, int gold, int level)
    {
        Preferences.SetString("gamestate", stored);
        var p = NewPlayer();
        Assert.Equal(gold, p.gold);
        Assert.Equal(level, p.clearLevel);
        Assert.True(p.skins[0]);
        Assert.Equal(1000, p.clearGradle.Length);
    }

    /// <summary>
    /// The first two texts are not JSON. The last two are valid JSON of the wrong shape, a word
    /// where a number belongs and an array instead of an object, and must take the same path.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("{\"Gold\":\"lots\"}")]
    [InlineData("[1,2,3]")]
    public void A_broken_stored_text_gives_defaults_and_is_kept_aside_not_lost(string stored)
    {
        Preferences.SetString("gamestate", stored);
        var p = NewPlayer();
        Assert.Equal(200, p.gold);
        Assert.Equal(stored, Preferences.GetString(CSaveGame.UNREADABLE_KEY));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(CSaveGame.UNREADABLE_KEY));

        p.gold = 300;
        // This save replaces the unreadable text under the main key, so the copy put aside is then
        // the only one left.
        p.SaveProgress();
        Assert.Contains("\"Gold\":300", Preferences.GetString("gamestate"));
        Assert.Equal(stored, Preferences.GetString(CSaveGame.UNREADABLE_KEY)); // still there after the save
    }

    [Fact]
    public void A_second_different_broken_text_is_kept_beside_the_first()
    {
        // The place for unreadable text is already taken, so the new one has to go under the same
        // key with ".2" added.
        Preferences.SetString(CSaveGame.UNREADABLE_KEY, "{old");
        Preferences.SetString("gamestate", "{new");
        NewPlayer();
        Assert.Equal("{old", Preferences.GetString(CSaveGame.UNREADABLE_KEY));
        Assert.Equal("{new", Preferences.GetString(CSaveGame.UNREADABLE_KEY + ".2"));
    }

    [Fact]
    public void Null_arrays_in_a_stored_text_keep_their_defaults()
    {
        // An explicit null is not the same as a missing key: taken over as it stands, it would
        // leave the arrays null for code that indexes them.
        Preferences.SetString("gamestate", "{\"Skin\":null,\"_clearGrade\":null,\"Gold\":5}");
        var p = NewPlayer();
        Assert.Equal(5, p.gold);
        Assert.Equal(50, p.skins.Length);
        Assert.Equal(1000, p.clearGradle.Length);
    }

    [Fact]
    public void Nothing_is_written_until_something_was_set_and_then_every_save_writes()
    {
        var p = NewPlayer();
        p.SaveProgress();
        Assert.False(Preferences.HasKey("gamestate"));
        // Loading a record does not count as setting something, so the save after it still writes
        // nothing.
        p.loadGameData(CSaveGame.FromString("{\"Gold\":7}"));
        p.SaveProgress();
        Assert.False(Preferences.HasKey("gamestate"));

        p.clearLevel = 2;
        p.SaveProgress();
        // With the key deleted, finding it again proves that the second save wrote although
        // nothing had changed since the first.
        Preferences.DeleteKey("gamestate");
        p.SaveProgress();
        Assert.Contains("\"clearLevel\":2", Preferences.GetString("gamestate"));
    }

    [Fact]
    public void The_second_review_prompt_finishes_the_review_and_saves()
    {
        var p = NewPlayer();
        p.reviweCounting = 1;
        Assert.False(p.isReview);
        Assert.False(Preferences.HasKey("gamestate"));
        // Setting the counter to 2 sets isReview and saves right away, with no call to
        // SaveProgress; setting it to 1 did neither.
        p.reviweCounting = 2;
        Assert.True(p.isReview);
        Assert.Contains("\"isReview\":true", Preferences.GetString("gamestate"));
    }

    [Fact]
    public void Device_ids_are_made_once_and_shortened_to_their_last_twelve_characters()
    {
        var p = NewPlayer();
        // The first read creates the id, and the second must return the same one.
        var id = p.UUID;
        Assert.Equal(36, id.Length);
        Assert.Equal(id, p.UUID);
        // Clean again after the read, because creating the id also saved it.
        Assert.False(p._isDirty);
        Assert.Equal(id[^12..], p.UUID_SHORT);
        // Exactly twelve characters, so the short form is the whole text. The setter saves by
        // itself too.
        p.UUID = "abcdefghijkl";
        Assert.Equal("abcdefghijkl", p.UUID_SHORT);
        Assert.Contains("\"uuid\":\"abcdefghijkl\"", Preferences.GetString("gamestate"));
    }

    [Fact]
    public void Playing_time_accumulates_across_saves_and_reloads()
    {
        var p = NewPlayer();
        // Something has to be set first, or the saves below would write nothing.
        p.gold = 1;
        _now = _now.AddMinutes(1);
        p.SaveProgress();
        var first = CSaveGame.FromString(Preferences.GetString("gamestate")).data.TotalMilliseconds;
        _now = _now.AddMinutes(1);
        p.SaveProgress();
        var second = CSaveGame.FromString(Preferences.GetString("gamestate")).data.TotalMilliseconds;
        Assert.Equal(60000, first, 1);
        // The second save adds only the minute since the first, for 120000 in all; counting from
        // the start again would give 180000.
        Assert.Equal(60000, second - first, 1);

        var reloaded = CSaveGame.LoadFromDisk();
        _now = _now.AddSeconds(30);
        // The total includes time not yet saved: 120000 stored plus 30 seconds since loading.
        Assert.Equal(150000, reloaded.TotalPlayingTime.TotalMilliseconds, 1);
    }

    [Fact]
    public void Clear_keeps_the_attendance_stamp_the_agreement_and_the_device_id()
    {
        var d = new SaveData { attendanceDay = 739000, isAgreeInfo = true, uuid = "id", Gold = 5, clearLevel = 9 };
        d.Skin[3] = true;
        d.Clear();
        Assert.Equal((739000, true, "id"), (d.attendanceDay, d.isAgreeInfo, d.uuid));
        Assert.Equal((200, 1), (d.Gold, d.clearLevel));
        // One true entry is left, the starting skin; the one unlocked at index 3 is gone.
        Assert.Equal([true], d.Skin.Where(s => s));
    }

    [Fact]
    public void The_record_round_trips_under_a_comma_decimal_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German number format would write 0.75 as 0,75, which is not a JSON number.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var g = new CSaveGame();
            g.data.sensor = 0.75f;
            g.data.TotalMilliseconds = 1234.5;
            var text = g.ToString();
            Assert.Contains("\"sensor\":0.75", text);
            var back = CSaveGame.FromString(text);
            Assert.Equal(0.75f, back.data.sensor);
            // The stored milliseconds come back as the playing time, so later saves go on from
            // them.
            Assert.Equal(1234.5, back.mPlayingTime.TotalMilliseconds, 3);
        }
        finally
        {
            // Put back even when an assertion fails, since the culture would otherwise stay set
            // for whatever runs next here.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Only_one_player_info_survives_and_it_outlives_scene_loads()
    {
        var first = NewPlayer();
        var second = NewPlayer();
        // The second player info is gone only after a frame has run; a destroyed component then
        // compares equal to null.
        _host.Frame();
        Assert.True(second == null);
        Assert.Same(first, PlayerInfo.Instance);
        // The scene creates nothing, so a player info found after the load can only be the one
        // that survived.
        _host.World.Scenes.Register("Empty", () => { });
        _host.LoadScene("Empty");
        Assert.Same(first, PlayerInfo.Instance);
        Assert.True(first.IsAlive);
    }
}

public sealed class DeviceIdTests
{
    [Fact]
    public void Identifiers_have_the_time_based_layout()
    {
        var id = UUID.M_Create_UUID();
        // The fixed 1 is the version digit for time-based ids, and 8, 9, A or B marks the variant;
        // letters are upper case.
        Assert.Matches("^[0-9A-F]{8}-[0-9A-F]{4}-1[0-9A-F]{3}-[89AB][0-9A-F]{3}-[0-9A-F]{12}$", id);
        // Characters 24 and 25 are the first byte of the node part. Its lowest bit is set, which
        // marks a node that is not a real network card address.
        int firstNodeByte = Convert.ToInt32(id.Substring(24, 2), 16);
        Assert.Equal(1, firstNodeByte & 1);
        Assert.NotEqual(id, UUID.M_Create_UUID());
    }
}
