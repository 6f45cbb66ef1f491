/*
 * Drives MapTools.Load through BoardHost: a map text goes into the in-memory store, the loader
 * builds objects from its records, and the assertions read what is left on the map root, the game
 * controller and the engine log. LastLoadStatus tells complete, empty, missing, unparsable and
 * unlinkable maps apart, and many tests pin what each outcome leaves behind. LoadStage calls
 * RemoveAll before Load, so a second LoadStage shows which state survives from one board to the
 * next. Tests that need play either set isPlaying before loading or run a host frame, which starts
 * the map root.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

public class MapLoaderTests
{
    [Theory]
    [InlineData("HOLE", 0f)]
    [InlineData("HOLE_CAP|False|False|0|1", -0.1f)]
    [InlineData("ICE", -0.09f)]
    [InlineData("MOVING_LEG|False|1|(2,7,3)", -1f)]
    [InlineData("BALL", 0f)]
    [InlineData("STAR", 0f)]
    public void Heights_come_from_the_kind_not_the_file(string kindAndExtras, float height)
    {
        using var b = new BoardHost();
        var parts = kindAndExtras.Split('|');
        // A kind's own tokens follow its three vectors, so MOVING_LEG becomes
        // "0|MOVING_LEG|(1.5,3,-2)|(0,0,0)|(1,1,1)|False|1|(2,7,3)". The y of 3 is in every row
        // and must be replaced.
        b.LoadStage(Text(0, $"{parts[0]}|(1.5,3,-2)|(0,0,0)|(1,1,1)" + string.Concat(parts[1..].Select(p => "|" + p))));
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        var go = b.Tools.objs![0];
        AssertNear(new Vector3(1.5f, height, -2), go.Transform.Position);
        // The arrival point gets the kind's height too: the file's 7 becomes -1, so the start and
        // end of the move are level.
        if (parts[0] == "MOVING_LEG") Assert.Equal(new Vector3(2, -1, 3), b.BlockAt(0).arrivalLocation);
    }

    /// <summary>
    /// In play and outside Maptool, balls stay visible in round 1 of a stage, in level 1 round 1 of
    /// a challenge and in the mini game. In these rows a star shows only when the stage folder
    /// meets the Stage mode, whether playing or not.
    /// </summary>
    public static TheoryData<int, int, int, GameManager.GameMode?, bool, bool, bool> HidingCases => new()
    {
        // gametype, level, round, mode, playing → ball active, star active
        { MapTools.STAGE, 5, 1, GameManager.GameMode.Stage, true, true, true },
        { MapTools.STAGE, 5, 2, GameManager.GameMode.Stage, true, false, true },
        { MapTools.STAGE, 5, 3, GameManager.GameMode.Stage, true, false, true },
        { MapTools.CHALLENGE, 1, 7, GameManager.GameMode.Challenge, true, false, false },
        { MapTools.CHALLENGE, 1, 1, GameManager.GameMode.Challenge, true, true, false },
        { MapTools.CHALLENGE, 2, 1, GameManager.GameMode.Challenge, true, false, false },
        { MapTools.MINIGAME, 12, 1, GameManager.GameMode.Mini, true, true, false },
        // authoring: nothing hidden by the folder rules, but stars still follow the mode
        { MapTools.STAGE, 5, 2, GameManager.GameMode.Maptool, true, true, false },
        { MapTools.CHALLENGE, 2, 1, GameManager.GameMode.Maptool, true, true, false },
        // outside play nothing is hidden
        { MapTools.STAGE, 5, 2, GameManager.GameMode.Stage, false, true, true },
        // without a game manager the mode reads as Stage
        { MapTools.STAGE, 5, 2, null, true, false, true },
        { MapTools.CHALLENGE, 2, 1, null, true, false, false },
    };

    [Theory]
    [MemberData(nameof(HidingCases))]
    public void Balls_and_stars_are_hidden_by_folder_round_and_mode(int gametype, int level, int round,
        GameManager.GameMode? mode, bool playing, bool ballActive, bool starActive)
    {
        using var b = new BoardHost(mode);
        // Set by hand because no frame runs here to start the map root, and before Load because
        // the hiding is decided while loading.
        b.Tools.isPlaying = playing;
        // The star sits between the balls, so a rule that reached only the first ball, or went by
        // position, would fail on record 2.
        b.Add(MapTools.ResourcePath(gametype, level, round), Text(0, Rec("BALL", 1, 2), Rec("STAR", -1, 0), Rec("BALL", 2, 2)));
        b.Load(gametype, level, round);
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        Assert.Equal(ballActive, b.Tools.objs![0].ActiveSelf);
        Assert.Equal(ballActive, b.Tools.objs[2].ActiveSelf);
        Assert.Equal(starActive, b.Tools.objs[1].ActiveSelf);
        // hidden objects stay on the board, and the ball places are listed all the same
        Assert.Equal(3, b.Tools.objs.Length);
        Assert.Equal(2, b.Tools.ballCount);
        Assert.Equal([new Vector3(1, 0, 2), new Vector3(2, 0, 2)], b.Tools.listBallPosition);
        Assert.Equal(2, b.Tools.GetBalls().Length);
    }

    [Fact]
    public void NextRound_is_set_by_the_tunnel_cleared_by_goals_and_otherwise_kept()
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        Assert.False(b.Tools.nextRound);
        b.LoadStage(Text(0, Rec("ROUND_NEXT"), Rec("BALL")), 1, 1);
        Assert.True(b.Tools.nextRound);
        // This board has neither tunnel nor goal, so the flag can only be true if it is carried
        // over from the board before.
        b.LoadStage(Text(0, Rec("BALL"), Rec("WALL_BOX", 1, 1)), 1, 2);
        Assert.True(b.Tools.nextRound);
        b.LoadStage(Text(0, Rec("GOLE_HOLE")), 1, 3);
        Assert.False(b.Tools.nextRound);
        b.LoadStage(Text(0, Rec("ROUND_NEXT")), 2, 1);
        Assert.True(b.Tools.nextRound);
        // Still false although a GOLE_HOLE board was loaded earlier; the GOLE_FRAME board that
        // follows raises it.
        Assert.False(b.Game!.bGoalFrameHole);
        b.LoadStage(Text(0, Rec("GOLE_FRAME")), 2, 2);
        Assert.False(b.Tools.nextRound);
        Assert.True(b.Game.bGoalFrameHole);
    }

    [Fact]
    public void Static_kinds_go_under_the_wall_group_and_movers_stay_at_the_root()
    {
        using var b = new BoardHost(GameManager.GameMode.Stage);
        // Needed for GOLE_HOLE, which joins the wall group only in play.
        b.Tools.isPlaying = true;
        b.LoadStage(Text(1,
            Rec("HOLE"), Rec("WALL_TRIANGLE"), Rec("BALL"), Rec("MOVING_ARROW", 0, 0, "False", "1", "(1,0,0)"),
            Rec("GOLE_HOLE"), Rec("POTAL_OUT"), Rec("CIRCLE_BUMP"), Rec("STAR"), Rec("ICE"), Rec("CAP_HOLE")));
        var wall = b.Tools._parentWall!;
        Assert.Equal("Wall", wall.Name);
        Assert.True(wall.IsStatic);
        Assert.Same(b.Tools.Transform, wall.Transform.Parent);
        string[] underWall = ["HOLE", "WALL_TRIANGLE", "GOLE_HOLE", "STAR", "ICE", "CAP_HOLE"];
        // Objects carry the name of their kind, which makes this lookup work. Parent and static
        // flag are checked together, so a piece moved to the other group must change both.
        foreach (var o in b.Tools.objs!)
        {
            bool inWall = underWall.Contains(o.Name);
            Assert.Same(inWall ? wall.Transform : b.Tools.Transform, o.Transform.Parent);
            Assert.Equal(inWall, o.IsStatic);
        }
        // Set only when the links resolve as well; boards that end in LinkFailed keep it false.
        Assert.True(b.Tools.IsWallCombined);
        Assert.Contains(Engine.Log.Lines, l => l is { Level: LogLevel.Info, Message: "Load Complete" });
        // the star faces the player whatever the file says
        AssertNear(new Vector3(0, 180, 0), b.Tools.objs[7].Transform.EulerAngles, 1e-3f);
    }

    [Fact]
    public void A_goal_hole_stays_at_the_root_outside_play()
    {
        using var b = new BoardHost();
        // No frame has run and isPlaying was not set, so this is the counterpart of the GOLE_HOLE
        // case in the test above.
        b.LoadStage(Text(0, Rec("GOLE_HOLE")));
        Assert.Same(b.Tools.Transform, b.Tools.objs![0].Transform.Parent);
    }

    [Theory]
    [InlineData(0, 51.6f, 1f)]
    [InlineData(1, 66.69f, 1.4f)]
    [InlineData(2, 83.2f, 1.8f)]
    public void The_camera_moves_with_the_board_size(int size, float height, float z)
    {
        using var b = new BoardHost();
        b.LoadStage(Text(size, Rec("BALL")));
        Assert.Equal(new Vector3(0, height, z), b.Camera.Transform.Position);
        Assert.Equal(size, b.Tools._maptype);
        var floor = b.Tools.mMap!.GetComponent<Block>()!;
        // The floor kind is found by adding the size to MAP_540, so the three floor members of
        // Block.Type must stay next to each other and in size order.
        Assert.Equal(Block.Type.MAP_540 + size, floor.type);
    }

    [Theory]
    [InlineData(0, 0.06f)]
    [InlineData(1, 0.075f)]
    [InlineData(2, 0.09f)]
    public void The_first_board_sets_the_steering_sensitivity_when_the_map_root_starts(int size, float padSpeed)
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        b.LoadStage(Text(size, Rec("BALL")));
        // Loading alone leaves the controller's value as it was; the size takes effect when the
        // first frame starts the map root.
        Assert.Equal(0.01f, b.Game!.padSpeed);
        b.Host.Frame();
        Assert.True(b.Tools.isPlaying);
        Assert.Equal(padSpeed, b.Game.padSpeed);
        // a later board in the same scene leaves it alone
        b.LoadStage(Text((size + 1) % 3, Rec("BALL")), 1, 2);
        b.Host.Frame();
        Assert.Equal(padSpeed, b.Game.padSpeed);
    }

    [Fact]
    public void Without_a_board_at_start_the_sensitivity_keeps_its_configured_value()
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        // 0.05 is neither the 0.01 seen before the map root starts nor one of the three size
        // values, so a reset or a guessed size would be noticed.
        b.Game!.padSpeed = 0.05f;
        b.Host.Frame();
        Assert.Equal(0.05f, b.Game.padSpeed);
    }

    [Fact]
    public void The_balls_go_to_the_game_controller_in_record_order()
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        // The hole between the balls makes record and ball numbers differ: record 2 must become
        // ball 1, with no gap in the array.
        b.LoadStage(Text(0, Rec("BALL", 1), Rec("HOLE"), Rec("BALL", 2)));
        var balls = b.Game!._balls!;
        Assert.Equal(2, balls.Length);
        Assert.Same(b.Tools.objs![0], balls[0]);
        Assert.Same(b.Tools.objs[2], balls[1]);
        Assert.Equal(balls, b.Tools.GetBalls());
        Assert.NotNull(balls[0].GetComponent<Ball>());
        Assert.Equal("BALL", balls[0].Tag);
    }

    [Fact]
    public void A_board_without_balls_does_not_touch_the_controllers_balls()
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        // An array the loader cannot have made: comparing by reference shows it was not even
        // replaced by an empty one.
        var keep = new[] { new GameObject("kept") };
        b.Game!._balls = keep;
        b.LoadStage(Text(0, Rec("HOLE")));
        Assert.Same(keep, b.Game._balls);
    }

    [Fact]
    public void Links_resolve_portals_targets_and_connections_by_record_number()
    {
        using var b = new BoardHost();
        // Each list is preceded by its count: "2|3|0|1|4" means two targets, 3 and 0, then one
        // connection, 4. Record 0 points ahead to record 2, so links can be resolved only after
        // the objects they name exist.
        b.LoadStage(Text(0,
            Rec("POTAL_IN", 0, 0, "2"),
            Rec("TRIGGER_BUTTON1", 1, 0, "2", "3", "0", "1", "4"),
            Rec("POTAL_OUT", 2),
            Rec("MOVING_ARROW", 3, 0, "True", "1", "(0,0,0)"),
            Rec("TRIGGER_BUTTON2", 4, 0, "0", "0")));
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        var objs = b.Tools.objs!;
        Assert.Same(objs[2], b.BlockAt(0)._potalOut);
        Assert.Equal([objs[3], objs[0]], b.BlockAt(1)._trigerObjects!);
        Assert.Equal([objs[4]], b.BlockAt(1).connects!);
        // A count of 0 gives an empty array, not null, after a complete load.
        Assert.Empty(b.BlockAt(4)._trigerObjects!);
        Assert.Empty(b.BlockAt(4).connects!);
    }

    [Fact]
    public void A_missing_trigger_target_keeps_earlier_links_and_stops_there()
    {
        using var b = new BoardHost();
        // The first button asks for targets 2 and -1, then connection 1. Target 2 resolves and -1
        // ends the linking, so neither its connection nor the second button's links are reached.
        b.LoadStage(Text(0,
            Rec("TRIGGER_BUTTON1", 0, 0, "2", "2", "-1", "1", "1"),
            Rec("TRIGGER_BUTTON2", 1, 0, "1", "2", "0"),
            Rec("MOVING_ARROW", 2, 0, "True", "1", "(0,0,0)")));
        Assert.Equal(MapLoadStatus.LinkFailed, b.Tools.LastLoadStatus);
        var first = b.BlockAt(0);
        Assert.Same(b.Tools.objs![2], first._trigerObjects![0]);
        // The array already has its full length of 2 when the bad number is met, so a reader of a
        // LinkFailed board can find null in it.
        Assert.Null(first._trigerObjects[1]);
        // Null here means never reached, unlike the empty array a count of 0 gives.
        Assert.Null(first.connects);
        Assert.Null(b.BlockAt(1)._trigerObjects);
        Assert.False(b.Tools.IsWallCombined);
        Assert.Contains(Engine.Log.Lines, l => l is { Level: LogLevel.Warning, Message: "Load Error  Index Checking : -1" });
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Message == "Load Complete");
        // the board itself is all there
        Assert.Equal(3, b.Tools.objs.Length);
    }

    /// <summary>
    /// The board has two records, so 0 and 1 are valid, 2 is the first number past the end and -1
    /// lies below the range. The connected button rows have a target count of 0, so the check gets
    /// as far as the connections.
    /// </summary>
    [Theory]
    [InlineData("POTAL_IN|9", "portal exit 9")]
    [InlineData("POTAL_IN|-1", "portal exit -1")]
    [InlineData("TRIGGER_BUTTON3|1|5|0", "trigger target 5")]
    [InlineData("TRIGGER_BUTTON3|0|1|-1", "connected button -1")]
    [InlineData("TRIGGER_BUTTON3|0|1|2", "connected button 2")]
    public void Links_outside_the_board_end_the_load_with_an_error(string kindAndExtras, string reason)
    {
        using var b = new BoardHost();
        var parts = kindAndExtras.Split('|');
        b.LoadStage(Text(0, Rec(parts[0], 0, 0, parts[1..]), Rec("HOLE", 1)));
        Assert.Equal(MapLoadStatus.LinkFailed, b.Tools.LastLoadStatus);
        Assert.Contains(reason, b.Tools.LastLoadError!.Message);
        // The warning has to name the map's resource path, which tells an author which map to
        // correct.
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Map/Stage/1-1"));
        Assert.False(b.Tools.IsWallCombined);
    }

    /// <summary>
    /// A trailing "|" leaves an empty kind, so reading stops at record 2 with two holes standing.
    /// LASER and MOVING_ARROW fail on their own tokens, after their objects were made from the
    /// common part, so two objects stand although record 1 is the bad one. Sizes 7 and -1 fall
    /// outside 0 to 2 and stop at the header.
    /// </summary>
    public static TheoryData<string, int, int> MalformedMaps => new()
    {
        // text, record where it stops (-1 header), objects standing after the stop
        { "0|HOLE|" + Unit + "|HOLE|" + Unit + "|", 2, 2 },
        { "0|HOLE|" + Unit + "|BOGUS|" + Unit, 1, 1 },
        { "0|HOLE|" + Unit + "|HOLE|(0,0,0)|(0,0,0)", 1, 1 },
        { "0|HOLE|" + Unit + "|LASER|" + Unit + "|sometimes", 1, 2 },  // its object already stands
        { "0|HOLE|" + Unit + "|MOVING_ARROW|" + Unit + "|False|fast|(0,0,0)", 1, 2 },
        { "zero|HOLE|" + Unit, -1, 0 },
        { "7|HOLE|" + Unit, -1, 0 },
        { "-1", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(MalformedMaps))]
    public void Malformed_maps_stop_at_the_record_and_keep_what_was_built(string text, int record, int standing)
    {
        using var b = new BoardHost(GameManager.GameMode.Stage, withGame: true);
        b.LoadStage(Text(0, Rec("BALL", 3)), 1, 1);
        var previous = b.Tools.objs;
        b.LoadStage(text, 1, 2);
        Assert.Equal(MapLoadStatus.ParseFailed, b.Tools.LastLoadStatus);
        Assert.Equal(record, b.Tools.LastLoadError!.Record);
        // The array still names the first board's objects, which RemoveAll has already destroyed,
        // so LastLoadStatus must be checked before objs is used after a load.
        Assert.Same(previous, b.Tools.objs);  // not updated
        // The floor carries a Block as well and would raise the count, so board kinds are filtered
        // out.
        var pieces = b.Tools.GetComponentsInChildren<Block>(includeInactive: true).Where(x => !Block.IsBoardKind(x.type)).ToList();
        Assert.Equal(standing, pieces.Count);
        var warning = Assert.Single(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("Map/Stage/1-2", warning.Message);
        Assert.Contains(record < 0 ? "header" : $"record {record}", warning.Message);
        Assert.Single(Engine.Log.Lines, l => l.Message == "Load Complete"); // the first board's only
    }

    /// <summary>
    /// The stored form starts with a four-byte length. The first file promises 200 bytes and has
    /// one, the second has the right length but text bytes that are refused, and the third ends
    /// inside the length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 200, 0, 0, 0, 0x30 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0x30, 0xC0 })]
    [InlineData(new byte[] { 1, 0 })]
    public void Broken_files_build_nothing_and_say_so(byte[] stored)
    {
        using var b = new BoardHost();
        // AddRaw stores the bytes as they are; Add would encode a text and write a correct length.
        b.AddRaw("Map/Stage/1-1", stored);
        b.Load(MapTools.STAGE, 1, 1);
        Assert.Equal(MapLoadStatus.ParseFailed, b.Tools.LastLoadStatus);
        Assert.Equal(0, b.Tools.Transform.ChildCount);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Map/Stage/1-1"));
    }

    [Fact]
    public void A_missing_map_sets_isNotLoad_and_changes_nothing_else()
    {
        using var b = new BoardHost();
        b.LoadStage(Text(1, Rec("BALL"), Rec("BALL")));
        var objs = b.Tools.objs;
        // Set by hand because a board with only balls leaves it false, and a kept false would look
        // the same as a reset.
        b.Tools.nextRound = true;
        b.Tools._level = 99;
        // Called without RemoveAll, unlike the Load helper of BoardHost, so the old board has not
        // been cleared when the lookup fails.
        b.Tools.Load();
        Assert.True(b.Tools.isNotLoad);
        Assert.Equal(MapLoadStatus.Missing, b.Tools.LastLoadStatus);
        Assert.Same(objs, b.Tools.objs);
        Assert.True(b.Tools.nextRound);
        Assert.Equal(1, b.Tools._maptype);
        Assert.Equal(0, b.Tools.ballCount); // the one thing Load resets before looking
    }

    [Fact]
    public void An_empty_map_builds_no_board()
    {
        using var b = new BoardHost();
        b.LoadStage("");
        Assert.Equal(MapLoadStatus.Empty, b.Tools.LastLoadStatus);
        Assert.Equal(0, b.Tools.Transform.ChildCount);
        // The map was found, so isNotLoad stays false; a caller has to look at the Empty status to
        // learn that there is no board.
        Assert.False(b.Tools.isNotLoad);
    }

    [Fact]
    public void RemoveAll_without_a_board_is_harmless_and_later_clears_everything()
    {
        using var b = new BoardHost();
        b.Tools.RemoveAll();
        // ROT_ROOF brings a roof and a pillar, each with its own three vectors, so removal must
        // also take the parts hanging under a record's object.
        b.LoadStage(Text(2, Rec("HOLE"), Rec("BALL"), Rec("ROT_ROOF", 0, 0, "False", "90", "1", Unit, Unit)));
        Assert.True(b.Tools.Transform.ChildCount > 0);
        b.Tools.RemoveAll();
        Assert.Equal(0, b.Tools.Transform.ChildCount);
        // RemoveAll destroys the objects but leaves them in objs, so an entry has to be checked
        // with IsAlive before use.
        Assert.All(b.Tools.objs!, o => Assert.False(o.IsAlive));
    }

    [Fact]
    public void During_play_the_old_board_goes_at_the_end_of_the_frame()
    {
        using var b = new BoardHost();
        b.LoadStage(Text(0, Rec("HOLE"), Rec("BALL")));
        // The frame starts the map root and sets isPlaying; from then on RemoveAll only schedules
        // the removal, while outside play it works at once.
        b.Host.Frame();
        Assert.True(b.Tools.isPlaying);
        var old = b.Tools.objs!;
        b.LoadStage(Text(1, Rec("HOLE")), 1, 2);
        Assert.True(old[0].IsAlive);         // both boards stand until the frame ends
        // Two floors are found between the load and the end of the frame, so code that searches
        // the children in that time meets pieces of both boards; objs names the new one.
        Assert.Equal(2, b.Tools.GetComponentsInChildren<Block>(true).Count(x => Block.IsBoardKind(x.type)));
        b.Host.Frame();
        Assert.False(old[0].IsAlive);
        Assert.True(b.Tools.objs![0].IsAlive);
        Assert.Single(b.Tools.GetComponentsInChildren<Block>(true), x => Block.IsBoardKind(x.type));
    }

    [Fact]
    public void GetObjectIndex_knows_only_the_board()
    {
        using var b = new BoardHost();
        Assert.Equal(-1, b.Tools.GetObjectIndex(b.Tools.GameObject)); // objs not set
        b.LoadStage(Text(0, Rec("HOLE"), Rec("BALL"), Rec("STAR")));
        Assert.Equal(2, b.Tools.GetObjectIndex(b.Tools.objs![2]));
        Assert.Equal(-1, b.Tools.GetObjectIndex(null));
        Assert.Equal(-1, b.Tools.GetObjectIndex(new GameObject("stranger")));
        // The floor comes from the header, not from a record, so it has no index.
        Assert.Equal(-1, b.Tools.GetObjectIndex(b.Tools.mMap));
    }

    [Fact]
    public void Records_set_the_block_fields_and_the_roof_parts_in_the_map_roots_frame()
    {
        using var b = new BoardHost();
        b.LoadStage(Text(1,
            "ROT_ROOF|(1,0,2)|(0,90,0)|(1,1,1)|True|-45|0.5|(1,0.2,3)|(0,30,0)|(2,1,1)|(1,0.3,2)|(0,0,0)|(1,0.5,1)",
            Rec("PUNCH_TOY", 0, 0, "False", "4", "0.25", "True"),
            Rec("HOLE_CAP", 0, 0, "True", "True", "7", "0.5"),
            Rec("DEFORMATION_DOOR2", 0, 0, "True", "120"),
            Rec("LASER", 0, 0, "True")));
        Assert.Equal(MapLoadStatus.Complete, b.Tools.LastLoadStatus);
        var roof = b.BlockAt(0);
        Assert.Equal((true, -45f, 0.5f), (roof.isFirstStop, roof.rotationSpeed, roof.rotationDelay));
        // The block stands at (1,0,2) turned by 90 degrees, yet the roof must end at the file's
        // own (1,0.2,3). Applied relative to the block, that position would come out turned and
        // shifted.
        AssertNear(new Vector3(1, 0.2f, 3), roof.roof!.Position);
        AssertNear(new Vector3(0, 30, 0), roof.roof.EulerAngles, 1e-3f);
        Assert.Equal(new Vector3(2, 1, 1), roof.roof.LocalScale);
        AssertNear(new Vector3(1, 0.3f, 2), roof.roofPillar!.Position);
        Assert.Equal(new Vector3(1, 0.5f, 1), roof.roofPillar.LocalScale);
        var punch = b.BlockAt(1);
        Assert.Equal((false, 4f, 0.25f, true), (punch.isFirstStop, punch.fSpeedPunch, punch.fDelayPunch, punch.isShootPunch));
        var cap = b.BlockAt(2);
        Assert.Equal((true, true, 7, 0.5f), (cap.isFirstStop, cap.isCapOpen, cap.holeCapIndex, cap.moveSpeed));
        // The door's 120 lands in rotationSpeed, the same field the roof uses, so a change to that
        // field affects both kinds.
        Assert.Equal((true, 120f), (b.BlockAt(3).isFirstStop, b.BlockAt(3).rotationSpeed));
        Assert.True(b.BlockAt(4).isFirstStop);
    }
}
