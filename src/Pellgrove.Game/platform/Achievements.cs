namespace Pellgrove.Game;

/// <summary>
/// The sixteen achievements: which counter each follows, when it is finished, and what is
/// reported on the way. A row's position is its flag's index in the save record.
/// </summary>
public static class Achievements
{
    public enum Kind { Unlock, Steps }

    public sealed record Row(int Index, Func<string> Id, Kind Kind, Func<PlayerInfo, bool> Finished, Func<PlayerInfo, int> Count);

    public static readonly IReadOnlyList<Row> Table =
    [
        new(0, () => Def.ACHI_STAGE_CLEAR1, Kind.Unlock, p => p.clearLevel >= 2, StagesCleared),
        new(1, () => Def.ACHI_CHALLENGE_PLAY1, Kind.Unlock, p => p.challengePlayCount >= 1, p => p.challengePlayCount),
        new(2, () => Def.ACHI_MINIGAME_PLAY1, Kind.Unlock, p => p.miniGamePlayCount >= 1, p => p.miniGamePlayCount),
        new(3, () => Def.ACHI_SKIN_CHANGE, Kind.Unlock, p => p.isSkinChange, _ => 0),
        new(4, () => Def.ACHI_STAGE_CLEAR50, Kind.Steps, p => StagesCleared(p) >= 50, StagesCleared),
        new(5, () => Def.ACHI_STAGE_CLEAR100, Kind.Steps, p => StagesCleared(p) >= 100, StagesCleared),
        new(6, () => Def.ACHI_STAGE_CLEAR500, Kind.Steps, p => StagesCleared(p) >= 500, StagesCleared),
        new(7, () => Def.ACHI_STAGE_CLEAR1000, Kind.Steps, p => StagesCleared(p) >= 1000, StagesCleared),
        new(8, () => Def.ACHI_CHALLENGE_ROUND5, Kind.Steps, p => p.challengeBest >= 5, p => p.challengeBest),
        new(9, () => Def.ACHI_CHALLENGE_ROUND10, Kind.Steps, p => p.challengeBest >= 10, p => p.challengeBest),
        new(10, () => Def.ACHI_CHALLENGE_ROUND15, Kind.Steps, p => p.challengeBest >= 15, p => p.challengeBest),
        new(11, () => Def.ACHI_CHALLENGE_ROUND20, Kind.Steps, p => p.challengeBest >= 20, p => p.challengeBest),
        new(12, () => Def.ACHI_MINIGAME_PLAY10, Kind.Steps, p => p.miniGamePlayCount >= 11, p => p.miniGamePlayCount),
        new(13, () => Def.ACHI_MINIGAME_PLAY50, Kind.Steps, p => p.miniGamePlayCount >= 51, p => p.miniGamePlayCount),
        new(14, () => Def.ACHI_MINIGAME_PLAY100, Kind.Steps, p => p.miniGamePlayCount >= 101, p => p.miniGamePlayCount),
        new(15, () => Def.ACHI_MINIGAME_PLAY500, Kind.Steps, p => p.miniGamePlayCount >= 501, p => p.miniGamePlayCount),
    ];

    /// <summary>
    /// Stages cleared so far. The unlocked stage is one past the last cleared one, except at the
    /// very end: the last stage stays the unlocked one once cleared, and its grade tells that it
    /// was, so clearing all of them still finishes the thousand-stage achievement.
    /// </summary>
    public static int StagesCleared(PlayerInfo p)
    {
        int cleared = Math.Max(0, p.clearLevel - 1);
        if (p.clearLevel >= Def.MAX_STAGE)
        {
            var grades = p.clearGradle;
            if (grades.Length >= Def.MAX_STAGE && grades[Def.MAX_STAGE - 1] > 0) cleared = Def.MAX_STAGE;
        }
        return cleared;
    }

    /// <summary>
    /// Compares the counters with the table and reports through the bridge. Unlock rows report
    /// once, when finished; steps rows report their count on every check until the check that
    /// finishes them. Finished rows are flagged in the record and never reported again.
    /// </summary>
    public static void Check(GameManager gm, PlayerInfo player, Adapter bridge)
    {
        if (!gm.isSignin) return;
        var flags = player.unlockAchievement;
        bool grown = false;
        if (flags.Length < Table.Count)
        {
            // an older or hand-made record may carry fewer flags; the missing ones are unfinished
            Array.Resize(ref flags, Table.Count);
            grown = true;
        }
        bool changed = false;
        foreach (var row in Table)
        {
            if (flags[row.Index]) continue;
            bool finished = row.Finished(player);
            if (row.Kind == Kind.Unlock)
            {
                if (!finished) continue;
                bridge.send(MESSAGE.ACHI_UNLOCK, row.Id());
                flags[row.Index] = true;
                changed = true;
            }
            else
            {
                if (finished)
                {
                    flags[row.Index] = true;
                    changed = true;
                }
                bridge.send(MESSAGE.ACHI_STEP, row.Id(), row.Count(player));
            }
        }
        // through the setter so the next save writes the flags
        if (changed || grown) player.unlockAchievement = flags;
    }

    /// <summary>
    /// Puts the player on the two boards: stages cleared and the best challenge round. Sent with
    /// every check, since the service keeps the best score and a lost report is then made good.
    /// </summary>
    public static void ReportScores(GameManager gm, PlayerInfo player, Adapter bridge)
    {
        if (!gm.isSignin) return;
        int stages = StagesCleared(player);
        if (stages > 0) bridge.send(MESSAGE.LEADER_UPLOAD, Def.LEADER_STAGE, stages);
        if (player.challengePlayCount > 0) bridge.send(MESSAGE.LEADER_UPLOAD, Def.LEADER_ARCADE, player.challengeBest);
    }
}
