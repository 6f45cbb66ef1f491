/*
 * Builds small boards in a BoardHost, has MapTools write them, and checks the result either as
 * exact text, as records parsed back by MapText, or as a board loaded again. The constructor makes
 * a temp folder and points the static MapTools.ResourceFolder at it, so it must run before any
 * Save; Dispose removes the folder. Tests that only need the text call BuildMapText and touch no
 * file, while those about paths and failures go through Save. Objects are linked by their index in
 * objs, so most link checks compare positions in lists rather than objects.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>The writer: record order, written fields, the abandon rule, and save-then-load round trips.</summary>
public sealed class MapSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and files left by one cannot satisfy another.
    /// </summary>
    private readonly string _folder;

    public MapSaveTests()
    {
        _folder = Path.Combine(Path.GetTempPath(), "pellgrove-maps-" + Guid.NewGuid().ToString("N"));
        // Save does not create folders: a missing one ends it with an error, as a test below
        // shows. The game type folders therefore have to exist first.
        foreach (var sub in new[] { "Map/Stage", "Map/Challenge", "Map/MiniGame", "Map/CC" })
            Directory.CreateDirectory(Path.Combine(_folder, sub));
        MapTools.ResourceFolder = _folder;
    }

    public void Dispose()
    {
        // A folder that is already gone or still held open raises an IOException, which is
        // swallowed so that cleanup cannot fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every kind that can be a record, with links between them (record numbers in comments).</summary>
    private static string EveryKindBoard()
    {
        // A row's place in this list is its record number, and the links use those numbers, so
        // inserting or moving a row means renumbering them. TRIGGER_BUTTON1 ends in 2, 3, 9, 1, 5:
        // two targets, records 3 and 9, then one connection, record 5. POTAL_IN ends in 15, the
        // POTAL_OUT row.
        var r = new List<string>
        {
            Rec("HOLE", -2, -3),                                                         // 0
            Rec("FRAME_HOLE", -1, -3),                                                   // 1
            Rec("ROUND_NEXT", 0, -3.2f),                                                 // 2
            "MOVING_ARROW|(1,0,-3)|(0,90,0)|(1,1,1)|False|0.5|(2,0,-3)",                 // 3
            Rec("TRIGGER_BUTTON1", -2, -2, "2", "3", "9", "1", "5"),                     // 4
            Rec("TRIGGER_BUTTON2", -1, -2, "1", "22", "0"),                              // 5
            Rec("TRIGGER_BUTTON3", 0, -2, "0", "0"),                                     // 6
            Rec("TRIGGER_BUTTON4", 1, -2, "1", "20", "2", "4", "6"),                     // 7
            "HOLE_CAP|(2,3,-2)|(0,0,0)|(1,1,1)|True|False|1|0.25",                       // 8
            Rec("CROSS_DOOR", -2, -1, "False", "90"),                                    // 9
            Rec("DEFORMATION_DOOR1", -1, -1, "True", "-60"),                             // 10
            Rec("DEFORMATION_DOOR2", 0, -1, "False", "45.5"),                            // 11
            Rec("DEFORMATION_DOOR3", 1, -1, "False", "30"),                              // 12
            Rec("STRAIGHT_DOOR", 2, -1, "True", "1E-05"),                                // 13
            Rec("POTAL_IN", -2, 0, "15"),                                                // 14
            Rec("POTAL_OUT", -1, 0),                                                     // 15
            Rec("CIRCLE_BUMP", 0, 0),                                                    // 16
            Rec("PUNCH_TOY", 1, 0, "False", "3", "0.5", "True"),                         // 17
            "ICE|(2,0,0)|(0,0,0)|(1.5,1,2)",                                             // 18
            Rec("LASER_PLATFORM", -2, 1),                                                // 19
            "ROT_ROOF|(-1,0,1)|(0,0,0)|(1,1,1)|False|90|1|(-1,0.2,1)|(0,0,0)|(1,1,1)|(-1,0.3,1)|(0,0,0)|(1,1,1)", // 20
            "MOVING_LEG|(0,0,1)|(0,0,0)|(1,1,1)|False|0.2|(0,5,2.5)",                    // 21
            "LASER|(1,0,1)|(0,90,0)|(1,1,3)|True",                                       // 22
            "MOVING_THORN|(2,0,1)|(0,0,0)|(1,1,1)|True|1.25|(2,0,2)",                    // 23
            "RECT_HOLE|(-2,0,2)|(0,0,0)|(1.2,1,0.8)",                                    // 24
            "STEEL_BALL|(-1,0,2)|(0,0,0)|(1,1,1)|False|0|(0,0,0)",                       // 25
            Rec("GOLE_HOLE", 0, 2),                                                      // 26
            Rec("GOLE_FRAME", 1, 2),                                                     // 27
        };
        var walls = new[]
        {
            "WALL_BOX", "WALL_HHCIRCLE", "WALL_HHRING", "WALL_LPIN", "WALL_LPIN2", "WALL_LPIN3", "WALL_QUAD",
            "WALL_RANGLE", "WALL_REVCIRCLE", "WALL_RPIN", "WALL_RPIN2", "WALL_RPIN3", "WALL_TRIANGLE",
        };
        // The 13 walls become records 28 to 40. Each gets its own place, turn and length, so a
        // mix-up between two walls shows: the last has x = -3 + 12 * 0.5 = 3, a turn of 360 and a
        // z scale of 2.2.
        for (int i = 0; i < walls.Length; i++) r.Add($"{walls[i]}|({-3 + i * 0.5f},0,3)|(0,{i * 30},0)|(0.5,1,{1 + i * 0.1f})");
        r.Add(Rec("BALL", -3, -3));                                                      // 41
        r.Add(Rec("STAR", 3, -3));                                                       // 42
        r.Add(Rec("CAP_HOLE", 3, 3));                                                    // 43
        r.Add(Rec("BALL", 3, 0));                                                        // 44
        return Text(2, r.ToArray());
    }

    // Destroyed objects all compare equal to "none", so look them up by reference.
    private static int RefIndex(GameObject[] list, GameObject? o) => Array.FindIndex(list, x => ReferenceEquals(x, o));

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. For unit
    /// quaternions the limit of 0.99999 lets through a difference of about half a degree.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;

    [Fact]
    public void Every_kind_survives_save_then_load_with_its_links()
    {
        var text = EveryKindBoard();
        var kinds = MapText.Parse(text).Records.Select(x => x.Kind).Distinct().Count();
        // The board has 45 records but 44 kinds, because BALL occurs twice. A kind added to
        // Block.Type without a row in EveryKindBoard fails here.
        Assert.Equal(Block.TypeCount - 3, kinds); // all but the three floors

        // The extra store reads from the folder Save writes to, which is how the second load finds
        // the saved file.
        using var b = new BoardHost(extra: new FolderResourceStore(_folder));
        b.LoadStage(text, 7, 1);
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        var before = b.Tools.objs!;
        // Fetched while the objects are still on the board, because the comparison happens after
        // RemoveAll. beforeBlocks[k] belongs to before[k], in load order.
        var beforeBlocks = before.Select(o => o.GetComponent<Block>()!).ToArray();

        // the order the writer must use: the map root's pieces, then the wall group's
        var expectedOrder = before.Where(o => o.Transform.Parent == b.Tools.Transform)
            .Concat(before.Where(o => o.Transform.Parent == b.Tools._parentWall!.Transform)).ToList();
        // An object has one parent, so equal counts prove that each piece hangs under the map root
        // or the wall group and that the two filters dropped none.
        Assert.Equal(before.Length, expectedOrder.Count);

        b.Tools._level = 7;
        // The board was loaded as round 1 but is saved as round 2, so the later Load asks for 7-2,
        // the file just written.
        b.Tools._round = 2;
        Assert.True(b.Tools.Save());
        Assert.True(File.Exists(Path.Combine(_folder, "Map/Stage/7-2.bytes")));
        // the writer renumbered objs in its own order
        Assert.Equal(expectedOrder, b.Tools.objs);

        // Copied in the writer's order, so old[i] is the object written as record i and should
        // match after[i].
        var old = expectedOrder.ToArray();
        b.Tools.RemoveAll();
        b.Tools.Load();
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        var after = b.Tools.objs!;
        Assert.Equal(old.Length, after.Length);
        // Gives -1 for null or for an object not on the old board, the same answer i2 gives for
        // the new one, so missing links compare equal too.
        int IndexInOld(GameObject? o) => RefIndex(old, o);

        for (int i = 0; i < after.Length; i++)
        {
            // i counts in the writer's order while beforeBlocks is in load order, so the object's
            // place has to be looked up first.
            var was = beforeBlocks[RefIndex(before, old[i])];
            var now = after[i].GetComponent<Block>()!;
            Assert.Equal(was.type, now.type);
            AssertNear(old[i].Transform.Position, after[i].Transform.Position);
            Assert.True(SameRotation(old[i].Transform.Rotation, after[i].Transform.Rotation), $"rotation of {now.type}");
            AssertNear(old[i].Transform.LossyScale, after[i].Transform.LossyScale);
            Assert.Equal(was.isFirstStop, now.isFirstStop);
            Assert.Equal(was.moveSpeed, now.moveSpeed);
            AssertNear(was.arrivalLocation, now.arrivalLocation);
            Assert.Equal(was.rotationSpeed, now.rotationSpeed);
            Assert.Equal(was.rotationDelay, now.rotationDelay);
            Assert.Equal((was.fSpeedPunch, was.fDelayPunch, was.isShootPunch), (now.fSpeedPunch, now.fDelayPunch, now.isShootPunch));
            Assert.Equal(was.isCapOpen, now.isCapOpen);
            // The reloaded board consists of new objects, so a link survives when it leads to the
            // same index on both sides, not to the same reference.
            Assert.Equal(IndexInOld(was._potalOut), now._potalOut is null ? -1 : i2(now._potalOut));
            if (Block.IsTrigger(was.type))
            {
                // Compared as sequences: a target that moved within its list fails even if the
                // same objects are all present.
                Assert.Equal(was._trigerObjects!.Select(IndexInOld), now._trigerObjects!.Select(i2));
                Assert.Equal(was.connects!.Select(IndexInOld), now.connects!.Select(i2));
            }
            if (was.type == Block.Type.ROT_ROOF)
            {
                AssertNear(was.roof!.Position, now.roof!.Position);
                AssertNear(was.roofPillar!.Position, now.roofPillar!.Position);
            }
        }

        int i2(GameObject? o) => RefIndex(after, o);
    }

    [Fact]
    public void The_hole_counter_counts_holes_written_before_the_cap()
    {
        using var b = new BoardHost();
        var t = b.Tools;
        // The map type and the created board get the same number, which must come back as the size
        // in the header.
        t._maptype = 1;
        t.CreateMap(1);
        foreach (var kind in new[] { Block.Type.HOLE, Block.Type.BALL, Block.Type.HOLE, Block.Type.GOLE_HOLE, Block.Type.HOLE_CAP, Block.Type.HOLE })
            t.CreateBlock(kind, Vector3.Zero, Vector3.Zero, Vector3.One, t.Transform);
        var doc = MapText.Parse(t.BuildMapText()!);
        var cap = doc.Records.Single(r => r.Kind == Block.Type.HOLE_CAP);
        // Before the cap come HOLE, BALL, HOLE and GOLE_HOLE. The ball does not count and the goal
        // hole does, which gives 3; the HOLE created after the cap is left out.
        Assert.Equal(3, cap.holeCapIndex);
        Assert.Equal(1, doc.Size);
        Assert.Equal(6, doc.Records.Count);
    }

    [Fact]
    public void A_trigger_without_connections_writes_a_single_zero_and_missing_targets_write_minus_one()
    {
        using var b = new BoardHost();
        var t = b.Tools;
        t.CreateMap(0);
        var button = t.CreateBlock(Block.Type.TRIGGER_BUTTON1, new Vector3(1, 0, 1), Vector3.Zero, Vector3.One, t.Transform);
        var door = t.CreateBlock(Block.Type.STRAIGHT_DOOR, Vector3.Zero, Vector3.Zero, Vector3.One, t.Transform);
        // Made outside CreateBlock, so it has no index in objs and can only be written as -1.
        var stranger = new GameObject("elsewhere");
        var block = button.GetComponent<Block>()!;
        block._trigerObjects = [door, stranger];
        block.connects = null;
        var text = t.BuildMapText()!;
        // The button is record 0 and the door record 1. Its lists read 2|1|-1 for two targets, the
        // second unknown, then a lone 0 because connects is null.
        Assert.StartsWith("0|TRIGGER_BUTTON1|(1,0,1)|(0,0,0)|(1,1,1)|2|1|-1|0|STRAIGHT_DOOR|", text);
        Assert.Contains(Engine.Log.Lines, l => l.Message == "NULL");

        // A null entry is written as -1 like a stranger and still counts towards the length, so
        // the second list becomes 2|1|-1.
        block.connects = [door, null];
        Assert.StartsWith("0|TRIGGER_BUTTON1|(1,0,1)|(0,0,0)|(1,1,1)|2|1|-1|2|1|-1|STRAIGHT_DOOR|", t.BuildMapText());
    }

    [Fact]
    public void A_portal_without_an_exit_on_the_board_abandons_the_save()
    {
        using var b = new BoardHost();
        var t = b.Tools;
        t.CreateMap(0);
        var portal = t.CreateBlock(Block.Type.POTAL_IN, Vector3.Zero, Vector3.Zero, Vector3.One, t.Transform);
        // A trigger's missing target is written as -1, but a portal's missing exit stops the whole
        // save: Save returns false and leaves no file.
        portal.GetComponent<Block>()!._potalOut = new GameObject("not on the board");
        t._level = 3;
        t._round = 1;
        Assert.False(t.Save());
        Assert.False(File.Exists(Path.Combine(_folder, "Map/Stage/3-1.bytes")));
        var lines = Engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        // The exact sequence is checked, so adding, dropping or reordering a warning on this path
        // breaks the test.
        Assert.Equal(["None Targer : POTAL_IN", "Not Save", "Request potal in checking"], lines);
    }

    /// <summary>
    /// Level 4 and round 2 stay fixed, so only the folder varies. Game types 10 and 7 get no
    /// subfolder and their files land directly in ResourceFolder.
    /// </summary>
    [Theory]
    [InlineData(MapTools.STAGE, "Map/Stage/4-2.bytes")]
    [InlineData(MapTools.CHALLENGE, "Map/Challenge/4-2.bytes")]
    [InlineData(MapTools.MINIGAME, "Map/MiniGame/4-2.bytes")]
    [InlineData(10, "4-2.bytes")]
    [InlineData(7, "4-2.bytes")]
    public void Files_go_to_the_folder_of_their_game_type(int gametype, string relative)
    {
        using var b = new BoardHost();
        var t = b.Tools;
        t.CreateMap(0);
        t.CreateBlock(Block.Type.BALL, Vector3.Zero, Vector3.Zero, Vector3.One, t.Transform);
        (t._gametype, t._level, t._round) = (gametype, 4, 2);
        Assert.True(t.Save());
        var file = Path.Combine(_folder, relative);
        Assert.True(File.Exists(file));
        t.getFilePath("x/y.bytes", out var path);
        // The path is joined with a plain slash on every platform, so the expected value is
        // concatenated here and not built with Path.Combine.
        Assert.Equal(_folder + "/x/y.bytes", path);
        var doc = MapText.ParseStored(File.ReadAllBytes(file));
        Assert.True(doc.Ok);
        Assert.Equal(Block.Type.BALL, Assert.Single(doc.Records).Kind);
    }

    [Fact]
    public void A_missing_folder_ends_the_save_with_an_error()
    {
        using var b = new BoardHost();
        // Overrides the folder set by the constructor for this test; the next instance sets its
        // own again.
        MapTools.ResourceFolder = Path.Combine(_folder, "nowhere");
        b.Tools.CreateMap(0);
        Assert.False(b.Tools.Save());
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("does not exist"));
    }

    [Fact]
    public void Written_numbers_and_flags_are_invariant_whatever_the_culture()
    {
        // German uses a decimal comma, so a culture-bound writer would turn 1.5 into 1,5 and add a
        // false separator inside a vector.
        UnderCulture("de-DE", () =>
        {
            using var b = new BoardHost();
            var t = b.Tools;
            t._maptype = 1;
            t.CreateMap(1);
            var arrow = t.CreateBlock(Block.Type.MOVING_ARROW, new Vector3(1.5f, 0, -2.25f), Vector3.Zero, new Vector3(0.5f, 1, 1), t.Transform);
            var blk = arrow.GetComponent<Block>()!;
            blk.isFirstStop = true;
            blk.moveSpeed = 0.075f;
            blk.arrivalLocation = new Vector3(1e-5f, 0, 1234.5f);
            // The whole text is compared, which also fixes the capital in True, the exponent form
            // 1E-05 for the small coordinate, and the absence of a trailing bar.
            Assert.Equal("1|MOVING_ARROW|(1.5,0,-2.25)|(0,0,0)|(0.5,1,1)|True|0.075|(1E-05,0,1234.5)", t.BuildMapText());
        });
    }

    [Fact]
    public void Conversion_numbers_start_and_round_maps_in_the_order_met()
    {
        using var b = new BoardHost(extra: null);
        // The marker's x and z carry the source level and round, so a converted file reveals which
        // map it came from. The cap is stored at height 4, far from the -0.1 expected in the
        // output.
        void Cc(int level, int round, string marker) =>
            b.Add(MapTools.ResourcePath(MapTools.CONVERT, level, round),
                Text(0, Rec(marker, level, round), "HOLE_CAP|(0,4,0)|(0,0,0)|(1,1,1)|False|False|0|1"));
        Cc(1, 1, "BALL"); Cc(1, 2, "STAR");
        Cc(2, 1, "BALL");
        Cc(3, 1, "BALL"); Cc(3, 2, "STAR"); Cc(3, 3, "STAR");
        b.Add(MapTools.ResourcePath(MapTools.CONVERT, 4, 1), "0|NOT_A_KIND|" + Unit); // left out, not half-written
        Cc(79, 3, "STAR");
        Cc(80, 1, "BALL"); // beyond the conversion range

        var (starts, rounds) = b.Tools.LoadStageToChallengeSave();
        // Starts are 1-1, 2-1 and 3-1, which gives 3. Round maps are 1-2, 3-2, 3-3 and 79-3, which
        // gives 4. The unreadable 4-1 and the out-of-range 80-1 count for neither.
        Assert.Equal((3, 4), (starts, rounds));
        Assert.False(b.Tools.isNotLoad);

        string Challenge(int level, int round) => Path.Combine(_folder, $"Map/Challenge/{level}-{round}.bytes");
        // Starts become the rounds of challenge level 1 and round maps those of level 2, numbered
        // without gaps: source 3-2 becomes 2-2 because source level 2 has no second round.
        var expected = new (int level, int round, Vector3 marker)[]
        {
            (1, 1, new(1, 0, 1)), (1, 2, new(2, 0, 1)), (1, 3, new(3, 0, 1)),
            (2, 1, new(1, 0, 2)), (2, 2, new(3, 0, 2)), (2, 3, new(3, 0, 3)), (2, 4, new(79, 0, 3)),
        };
        foreach (var (level, round, marker) in expected)
        {
            var doc = MapText.ParseStored(File.ReadAllBytes(Challenge(level, round)));
            Assert.True(doc.Ok);
            Assert.Contains(doc.Records, r => r.Position == marker);
            // the heights written are the ones the loader set
            Assert.Equal(-0.1f, doc.Records.Single(r => r.Kind == Block.Type.HOLE_CAP).Position.Y, 4);
        }
        // A 1-4 would mean that source 4-1 or 80-1 had been converted as a fourth start; a 2-5
        // would mean a fifth round map.
        Assert.False(File.Exists(Challenge(1, 4)));
        Assert.False(File.Exists(Challenge(2, 5)));
        Assert.Contains(Engine.Log.Lines, l => l.Message.Contains("Map/CC/4-1") && l.Message.Contains("not converted"));
    }
}
