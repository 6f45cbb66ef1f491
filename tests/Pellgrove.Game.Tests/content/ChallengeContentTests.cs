/*
 * Builds tunnel stages and Challenge pools in a scratch folder, reads the written maps back, and
 * has the bot play them through the game. Pools runs the conversion and hands back its folder;
 * Maps turns that folder into the dictionary from resource path to stored bytes that ChallengeRun
 * plays from. Record checks decode those bytes with MapText.ParseStored, so they see what reached
 * the disk. xUnit makes a new instance for each test, which gives tests separate folders, but
 * within one test every pool needs its own name.
 */
using Pellgrove.Maptool;
using Pellgrove.Maptool.Bot;
using Pellgrove.Maptool.Generate;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests.Content;

/// <summary>Stages that lead on through tunnels, and the Challenge pools made by the game's own conversion.</summary>
public sealed class ChallengeContentTests : ScratchFolderTests
{
    public ChallengeContentTests() : base("challenge") { }

    /// <summary>
    /// Asserts exit code 0 with the generator's log as the failure message, so a failed conversion
    /// shows up here and not as a puzzling read error later.
    /// </summary>
    private string Pools(string name, int seed)
    {
        var folder = Path.Combine(_dir, name);
        var log = new StringWriter();
        Assert.True(ChallengeGenerator.Run(seed, folder, log) == 0, log.ToString());
        return folder;
    }

    /// <summary>
    /// Keys are resource paths without extension, such as Map/Challenge/2-1. The files are read
    /// again on each call, so a test may replace an entry without touching the disk.
    /// </summary>
    private static Dictionary<string, byte[]> Maps(string folder) =>
        MapFiles.Expand([Path.Combine(folder, "Map", "Challenge")]).ToDictionary(f => f.ResourcePath, f => File.ReadAllBytes(f.Path));

    [Fact]
    public void Conversion_yields_exactly_the_start_and_round_maps_and_round_maps_leave_their_far_edge_free()
    {
        var folder = Pools("pools", 1);
        // Both lists go through the same string sort, so 1-10 landing before 1-2 does no harm;
        // comparing whole lists catches extra files as well as absent ones.
        var names = Directory.GetFiles(Path.Combine(folder, "Map", "Challenge")).Select(Path.GetFileName).Order().ToArray();
        var wanted = Enumerable.Range(1, MapTools.MAX_CHALLENGE_START_ROUND).Select(r => $"1-{r}.bytes")
            .Concat(Enumerable.Range(1, MapTools.MAX_CHALLENGE_GAME_ROUND).Select(r => $"2-{r}.bytes")).Order().ToArray();
        Assert.Equal(wanted, names);
        // nothing of the conversion is left at the top of the resource folder
        Assert.Empty(Directory.GetFiles(folder, "*.bytes"));
        var log = new StringWriter();
        Assert.True(Program.Validate([Path.Combine(folder, "Map", "Challenge")], log) == 0, log.ToString());

        foreach (var (path, bytes) in Maps(folder))
        {
            var doc = MapText.ParseStored(bytes);
            Assert.Null(doc.Error);
            float hx = BoardTemplates.Playfields[doc.Size].X / 2, far = BoardTemplates.FarEdge(doc.Size);
            var exits = doc.Records.Where(r => r.Kind is Block.Type.ROUND_NEXT or Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME).ToList();
            Assert.NotEmpty(exits);
            // a tunnel's x is where the next board's ball comes in, whatever board that is
            Assert.All(exits.Where(e => e.Kind == Block.Type.ROUND_NEXT), e => Assert.InRange(MathF.Abs(e.Position.X), 0, ChallengeGenerator.MaxTunnelX + 0.01f));
            // Start maps open a game and must bring a ball; the free far edge is asked only of the
            // 2- maps, which a ball enters from the board before.
            if (!path.StartsWith("Map/Challenge/2-", StringComparison.Ordinal))
            {
                Assert.Contains(doc.Records, r => r.Kind == Block.Type.BALL);
                continue;
            }
            Assert.All(doc.Records.Where(r => r.Kind != Block.Type.BALL), r =>
            {
                // how far the piece reaches along the board, turned as it is
                float yaw = r.Rotation.Y * MathF.PI / 180f;
                // Half the depth along z of a turned box: a piece 2 wide and 0.4 deep reaches 0.2
                // at yaw 0 and 1.0 at yaw 90.
                float reach = 0.5f * (MathF.Abs(MathF.Sin(yaw)) * r.Scale.X + MathF.Abs(MathF.Cos(yaw)) * r.Scale.Z);
                Assert.True(r.Position.Z + reach < far - RoundBoard.EntryBand + 0.01f, $"{path}: {r.Kind} at {r.Position} lies where the carried ball comes in");
            });
        }

        // the same seed makes the same pools, another seed others
        var again = Maps(Pools("again", 1));
        var other = Maps(Pools("other", 2));
        foreach (var (path, bytes) in Maps(folder)) Assert.Equal(bytes, again[path]);
        Assert.Contains(Maps(folder), kv => !kv.Value.AsSpan().SequenceEqual(other[kv.Key]));
    }

    [Fact]
    public void The_tunnel_stage_leads_through_its_tunnel_to_a_second_round_that_the_bot_clears()
    {
        var folder = Path.Combine(_dir, "tunnel");
        // Naming one stage as both ends of the range writes that stage alone, which is why Single
        // holds for the results below.
        Assert.Equal(0, StageGenerator.Run(3, folder, RoundChain.TunnelLesson, RoundChain.TunnelLesson, TextWriter.Null));
        byte[] Round(int r) => File.ReadAllBytes(Path.Combine(folder, "Map", "Stage", $"{RoundChain.TunnelLesson}-{r}.bytes"));
        var first = MapText.ParseStored(Round(1));
        var second = MapText.ParseStored(Round(2));
        Assert.Contains(first.Records, r => r.Kind == Block.Type.ROUND_NEXT);
        Assert.DoesNotContain(first.Records, r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME);
        Assert.Contains(second.Records, r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME);
        Assert.DoesNotContain(second.Records, r => r.Kind == Block.Type.ROUND_NEXT);
        Assert.False(File.Exists(Path.Combine(folder, "Map", "Stage", $"{RoundChain.TunnelLesson}-3.bytes")));

        var log = new StringWriter();
        var (results, failed) = Verifier.Run(folder, new Autopilot(), log);
        Assert.True(failed == 0, log.ToString());
        Assert.Equal(2, results.Single().Rounds);
        Assert.Equal(0, results[0].BallsLost);
    }

    [Fact]
    public void Later_rounds_come_from_the_seed_and_stage_alone_and_each_stage_ends_in_a_goal()
    {
        var whole = Path.Combine(_dir, "whole");
        Assert.Equal(0, StageGenerator.Run(1, whole, 1, 80, TextWriter.Null));
        var files = MapFiles.Expand([Path.Combine(whole, "Map", "Stage")]);
        var chained = files.Where(f => f.Round > 1).Select(f => f.Level).Distinct().ToList();
        Assert.Contains(RoundChain.TunnelLesson, chained);
        Assert.True(chained.Count >= 5, $"only {chained.Count} stages of 80 lead on");
        foreach (var level in files.Select(f => f.Level).Distinct())
        {
            // Sorting by round makes index i stand for round i + 1; the next check proves that the
            // numbers run from 1 without gaps or repeats.
            var rounds = files.Where(f => f.Level == level).OrderBy(f => f.Round).Select(f => MapText.ParseStored(File.ReadAllBytes(f.Path))).ToList();
            Assert.Equal(Enumerable.Range(1, rounds.Count), files.Where(f => f.Level == level).Select(f => f.Round).Order());
            for (int i = 0; i < rounds.Count; i++)
            {
                bool last = i == rounds.Count - 1;
                // In a chain of three, rounds 1 and 2 must have a tunnel and no goal, and round 3
                // a goal and no tunnel.
                Assert.Equal(!last, rounds[i].Records.Any(r => r.Kind == Block.Type.ROUND_NEXT));
                Assert.Equal(last, rounds[i].Records.Any(r => r.Kind is Block.Type.GOLE_HOLE or Block.Type.GOLE_FRAME));
            }
        }
        // a range that starts later draws the same later rounds
        int probe = chained.Max();
        // The highest chained stage has the most stages before it, so draws that leaked from one
        // stage into the next would show in this comparison.
        var part = Path.Combine(_dir, "part");
        Assert.Equal(0, StageGenerator.Run(1, part, probe, probe, TextWriter.Null));
        foreach (var f in files.Where(f => f.Level == probe))
            Assert.Equal(File.ReadAllBytes(f.Path), File.ReadAllBytes(Path.Combine(part, "Map", "Stage", Path.GetFileName(f.Path))));
    }

    [Fact]
    public void A_short_Challenge_chain_is_cleared_with_the_ball_carried_from_board_to_board()
    {
        var maps = Maps(Pools("chain", 1));
        var bot = new Autopilot();
        var chain = ChallengeRun.PlayChain(bot, maps, 7, 4);
        Assert.True(chain.Cleared, chain.Reason);
        Assert.Equal(0, chain.BallsLost);
        Assert.InRange(chain.Rounds, 5, 6);
        var start = ChallengeRun.PlayStart(bot, maps, MapTools.MAX_CHALLENGE_START_ROUND);
        Assert.True(start.Cleared, start.Reason);
        var round = ChallengeRun.PlayRound(bot, maps, MapTools.MAX_CHALLENGE_GAME_ROUND, 2);
        Assert.True(round.Cleared, round.Reason);
    }

    [Fact]
    public void A_round_map_whose_far_edge_is_not_free_fails_on_that_round()
    {
        var maps = Maps(Pools("blocked", 1));
        // round map 1 rebuilt with trap holes right along the far edge, where the carried ball comes in
        var traps = Enumerable.Range(0, 8).Select(i => Rec("HOLE", -3.5f + i, 5.8f)).ToArray();
        // Replaces the generated map in memory only. The eight holes stand one apart from x -3.5
        // to 3.5.
        maps["Map/Challenge/2-1"] = MapText.Encode(Text(2, [Rec("BALL", 0, 5.9f), Rec("GOLE_HOLE", 0, -5), .. traps]));
        var r = ChallengeRun.PlayRound(new Autopilot { RoundLimit = 20 }, maps, 1, 1);
        Assert.False(r.Cleared);
        // The start map counts as round 1, so this reason also shows that the bot got past it and
        // lost the ball on the altered map.
        Assert.Equal("game over in Challenge round 2", r.Reason);
        Assert.Equal(1, r.BallsLost);
    }

    [Fact]
    public void Bringing_maps_to_the_head_of_an_order_keeps_it_a_shuffle_of_the_same_numbers()
    {
        int[] order = [5, 3, 1, 4, 2];
        ChallengeRun.ToHead(order, [2, 5]);
        Assert.Equal([2, 5], order[..2]);
        // Writing 2 and 5 over the first two places would give 2, 5, 1, 4, 2: the head is right,
        // but 3 is lost and 2 doubled. Sorting exposes that.
        Assert.Equal([1, 2, 3, 4, 5], order.Order());
    }
}
