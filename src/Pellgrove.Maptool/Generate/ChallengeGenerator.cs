using Pellgrove.Engine;
using Pellgrove.Game;
using T = Pellgrove.Game.Block.Type;

namespace Pellgrove.Maptool.Generate;

/// <summary>
/// Makes the Challenge pools the way the game's authoring tools make them: conversion maps
/// (levels 1..79, rounds 1..3 of "Map/CC/") written through the game's writer, then turned into
/// the start maps (Map/Challenge/1-…) and round maps (Map/Challenge/2-…) by the game's own
/// conversion. Round 1 of each level starts its own ball(s); its later rounds are played with one
/// carried ball that comes in anywhere along the far edge, so they keep that edge free and every
/// tunnel stays within the width of the narrowest board.
/// </summary>
public static class ChallengeGenerator
{
    /// <summary>Levels with only a start map; the later levels give the round maps.</summary>
    public const int SingleRoundLevels = 16;

    private static readonly int[] s_threeRounds = [27, 36, 45, 54, 63, 72];
    private static readonly int[] s_oneRound = [31, 40, 49, 58, 67, 76];

    /// <summary>
    /// A tunnel's x is where the ball comes into whatever board is drawn next, the narrowest
    /// included: keep it far enough inside that board's frame.
    /// </summary>
    public static readonly float MaxTunnelX = BoardTemplates.Playfields[0].X / 2 - 1.1f;

    /// <summary>How many rounds conversion level <paramref name="level"/> has; 63 later rounds in all.</summary>
    public static int RoundsOf(int level) =>
        level <= SingleRoundLevels || s_oneRound.Contains(level) ? 1 : s_threeRounds.Contains(level) ? 3 : 2;

    private static Random LevelRandom(int seed, int level, int round) =>
        new(unchecked(seed * 7_368_787 + level * 15_485_863 + round * 1_299_709 + 5));

    /// <summary>
    /// How hard a board is, 0 to 1. Start maps open a game, so they stay gentle; round maps come
    /// from a shuffled order, so none may rely on an earlier one, but the later levels and their
    /// third rounds ask more.
    /// </summary>
    public static float DifficultyOf(int level, int round) => round == 1
        ? 0.05f + 0.35f * (level - 1) / (MapTools.MAX_CHALLENGE_START_ROUND - 1)
        : Math.Clamp(0.3f + 0.5f * (level - SingleRoundLevels - 1) / (MapTools.MAX_CHALLENGE_START_ROUND - SingleRoundLevels - 1) + 0.15f * (round - 2), 0f, 1f);

    /// <summary>Lays out one conversion map under the map root.</summary>
    public static RoundBoard Layout(int seed, int level, int round)
    {
        var rng = LevelRandom(seed, level, round);
        float d = DifficultyOf(level, round);
        if (round == 1)
        {
            int size = level <= 26 ? rng.Next(2) : level <= 52 ? 1 + rng.Next(2) : 2 - rng.Next(3) / 2;
            // most start maps lead on through a tunnel; some end in a goal hole (the next ball then comes in at the middle)
            var exit = rng.Next(5) == 0 ? T.GOLE_HOLE : T.ROUND_NEXT;
            int balls = level % 7 == 0 ? 2 : 1;
            return RoundBoard.Starting(rng, size, balls, exit, d, MaxTunnelX);
        }
        int s = (level + round) % 3;
        int pick = rng.Next(10);
        var kind = pick < 7 ? T.ROUND_NEXT : pick < 9 ? T.GOLE_HOLE : T.GOLE_FRAME;
        return RoundBoard.Entering(rng, s, kind, d, MaxTunnelX);
    }

    /// <summary>
    /// Writes the conversion maps into FOLDER/Map/CC and converts them into FOLDER/Map/Challenge
    /// through the game's own conversion; non-zero when the pools do not come out whole.
    /// </summary>
    public static int Run(int seed, string folder, TextWriter output)
    {
        var cc = Path.Combine(folder, "Map", "CC");
        var challenge = Path.Combine(folder, "Map", "Challenge");
        Directory.CreateDirectory(cc);
        Directory.CreateDirectory(challenge);
        // maps of an earlier run with another layout would be converted along with these
        foreach (var stale in Directory.GetFiles(cc, "*.bytes").Concat(Directory.GetFiles(challenge, "*.bytes"))) File.Delete(stale);
        MapTools.ResourceFolder = folder;
        int written = 0;
        using (var session = new BoardSession())
        {
            for (int level = 1; level <= MapTools.MAX_CHALLENGE_START_ROUND; level++)
            {
                int rounds = RoundsOf(level);
                for (int round = 1; round <= rounds; round++)
                {
                    var board = Layout(seed, level, round);
                    board.Write(session.Tools, MapTools.CONVERT, level, round);
                    // the writer puts conversion maps at the top of the resource folder; the loader reads them from Map/CC
                    session.Tools.getFilePath(MapTools.SaveName(MapTools.CONVERT, level, round), out var top);
                    File.Move(top, Path.Combine(cc, Path.GetFileName(top)), overwrite: true);
                    written++;
                }
                output.WriteLine($"[{level}/{MapTools.MAX_CHALLENGE_START_ROUND}] challenge level {level}: {rounds} round(s)");
            }
        }
        int starts, roundMaps;
        using (var session = new BoardSession(new FolderResourceStore(folder)))
            (starts, roundMaps) = session.Tools.LoadStageToChallengeSave();
        output.WriteLine($"{written} conversion maps; {starts} start maps and {roundMaps} round maps written to {challenge}");
        if (starts != MapTools.MAX_CHALLENGE_START_ROUND || roundMaps != MapTools.MAX_CHALLENGE_GAME_ROUND)
        {
            output.WriteLine($"the pools want {MapTools.MAX_CHALLENGE_START_ROUND} start maps and {MapTools.MAX_CHALLENGE_GAME_ROUND} round maps");
            return 1;
        }
        return 0;
    }
}
