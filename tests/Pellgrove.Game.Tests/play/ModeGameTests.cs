/*
 * Plays the timed mini game and the endless challenge through PlayHost and checks the clock, the
 * counts, the round order and the end of each game. Tests add their maps before starting, because
 * the controller builds its board on the first frame of the scene. Most then wait for the ready
 * phase and either let time pass or call the game's own entry points, such as InFrameHole and
 * AddClearBallCount, instead of rolling balls. The popups are requested a frame after a game ends,
 * hence the extra Frame calls.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests.Play;

public class ModeGameTests
{
    /// <summary>
    /// Starting a mini game picks a level itself, so the same board is stored under every level and
    /// the pick does not matter.
    /// </summary>
    private static PlayHost MiniHost(string board, int seed = 1)
    {
        var p = new PlayHost(GameManager.GameMode.Mini, level: 0, seed: seed);
        for (int level = 1; level <= MapTools.MAX_MINIGAME; level++) p.AddMap(MapTools.MINIGAME, level, 1, board);
        return p;
    }

    [Fact]
    public void A_mini_game_draws_its_board_and_counts_down_in_the_invariant_form()
    {
        // German writes a decimal comma, so a time formatted in the current culture would not
        // match the texts expected here.
        Maps.UnderCulture("de-DE", () =>
        {
            using var p = MiniHost(Text(0, Rec("BALL", -1, -2), Rec("BALL", 1, -2), Rec("FRAME_HOLE", 0, 2)));
            p.Start();
            Assert.InRange(p.Manager.gameLevel, 1, 50);
            Assert.Equal(1, p.Manager.gameRound);
            Assert.Equal(1, p.Player.miniGamePlayCount);
            Assert.Equal("2", p.Hud.MiniGameBallToTalText);
            Assert.Equal("0", p.Hud.MiniGameBallFixText);
            Assert.Equal(("30", "00"), (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));

            p.RunUntil(() => p.Game._isReady, 3);
            // The countdown of 30 s runs from the end of the ready phase, so elapsed time is
            // measured from here and not from the start of the scene.
            double readyAt = p.Host.Elapsed;
            // 24.5 s into the countdown: 5.5 s left
            p.RunUntil(() => p.Host.Elapsed - readyAt >= 24.5 - 1e-6, 30);
            Assert.Equal(("05", "50"), (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));
            Assert.False(p.Game.isGameClear);

            // 5.5 s are left, so the limit of 7 s leaves some slack.
            Assert.True(p.RunUntil(() => p.Game.isGameClear, 7), "the time never ran out");
            Assert.Equal(("00", "00"), (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));
            Assert.Equal(new Color(1, 0, 0, 1), p.Hud.MiniGameTimeColor);
            Assert.True(p.Hud.MiniGameTimeActive);
            // time running out is a clear, not a loss; the result opens at once
            Assert.False(p.Game.isGameOver);
            p.Host.Frame();
            Assert.True(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
            // the text froze
            p.Host.RunSeconds(0.5);
            Assert.Equal(("00", "00"), (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));
        });
    }

    [Fact]
    public void The_last_six_seconds_tick_every_second_and_flash_white_twice_a_second()
    {
        using var p = MiniHost(Text(0, Rec("BALL", 0, -2)));
        p.StartAndWaitReady();
        // Both logs are emptied after the ready phase, so that only the countdown is counted.
        p.Host.Audio.Clear();
        p.Hud.TimeLog.Clear();
        Assert.True(p.RunUntil(() => p.Game.isGameClear, 31));
        var tick = GameSounds.TimerTick;
        int ticks = p.Host.Audio.Played.Count(s => s.clip == tick.Name);
        // One tick for each of the last six seconds gives 6; a seventh is allowed for the edge of
        // the interval.
        Assert.InRange(ticks, 6, 7);
        // colours of the frames with under six seconds left: mostly red, white in short flashes
        var warning = p.Hud.TimeLog.Where(t => string.CompareOrdinal(t.Text, "06.00") < 0 && t.Text != "00.00").ToList();
        int white = warning.Count(t => t.Color == new Color(1, 1, 1, 1));
        int red = warning.Count(t => t.Color == new Color(1, 0, 0, 1));
        Assert.True(white > 0 && red > 3 * white, $"{white} white and {red} red frames");
        // before the warning the time stays white
        Assert.All(p.Hud.TimeLog.Where(t => string.CompareOrdinal(t.Text, "06.01") > 0 && t.Text[0] != '-'), t => Assert.Equal(Color.White, t.Color));
    }

    /// <summary>
    /// The value is rounded to hundredths before it is split, so 9.999 carries into the seconds and
    /// reads 10 and 00 rather than 09 and 100.
    /// </summary>
    [Theory]
    [InlineData(5.5f, "05", "50")]
    [InlineData(30f, "30", "00")]
    [InlineData(0.004f, "00", "00")]
    [InlineData(12.345f, "12", "35")]
    [InlineData(9.999f, "10", "00")]
    public void Times_read_as_two_digit_seconds_and_hundredths(float remaining, string seconds, string hundredths)
    {
        Maps.UnderCulture("fr-FR", () => Assert.Equal((seconds, hundredths), CGame.TimeTexts(remaining)));
    }

    [Fact]
    public void A_mini_board_finished_in_frame_holes_ends_at_once_and_freezes_the_clock()
    {
        using var p = MiniHost(Text(0, Rec("BALL", -1, -2), Rec("BALL", 1, -2)));
        p.StartAndWaitReady();
        // Running the clock down to about 27 s gives the freeze a value that is neither the full
        // time nor zero.
        p.Host.RunSeconds(3);
        p.Game.InFrameHole();
        Assert.Equal("1", p.Hud.MiniGameBallFixText);
        // A ball can leave its hole again, and the count must go down with it; otherwise the next
        // ball would end the game too early.
        p.Game.OutFrameHole();
        Assert.Equal("0", p.Hud.MiniGameBallFixText);
        p.Game.InFrameHole();
        p.Game.InFrameHole();
        // Filling all holes sets both flags, whereas running out of time sets only isGameClear.
        Assert.True(p.Game.isGameOver && p.Game.isGameClear);
        Assert.Equal("2", p.Hud.MiniGameBallFixText);
        p.Host.Frame();
        Assert.True(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
        var frozen = (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText);
        p.Host.RunSeconds(1);
        Assert.Equal(frozen, (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));
        Assert.NotEqual(("00", "00"), frozen);
    }

    [Fact]
    public void The_mini_countdown_stands_still_while_the_game_is_paused()
    {
        using var p = MiniHost(Text(0, Rec("BALL", 0, -2)));
        p.StartAndWaitReady();
        p.Host.RunSeconds(1);
        // RunSeconds keeps producing frames at time scale 0, so a countdown fed by unscaled time
        // would move on and fail here.
        Time.TimeScale = 0;
        var before = (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText);
        p.Host.RunSeconds(2);
        Assert.Equal(before, (p.Hud.MiniGameSecondText, p.Hud.MiniGameMilliSecondText));
    }

    [Fact]
    public void A_challenge_walks_the_round_order_and_wraps_back_to_entry_one()
    {
        using var p = new PlayHost(GameManager.GameMode.Challenge, level: 9);
        // The opening boards are stored under map level 1 and all later ones under level 2. Every
        // round is added because the order arrays decide which is loaded. Later boards place their
        // ball at x = 2, a position the carried ball must override.
        for (int r = 1; r <= MapTools.MAX_CHALLENGE_START_ROUND; r++)
            p.AddMap(MapTools.CHALLENGE, 1, r, Text(0, Rec("BALL", 0, -2), Rec("STAR", 1, 1), Rec("ROUND_NEXT", 0, 3)));
        for (int r = 1; r <= MapTools.MAX_CHALLENGE_GAME_ROUND; r++)
            p.AddMap(MapTools.CHALLENGE, 2, r, Text(0, Rec("BALL", 2, -2), Rec("ROUND_NEXT", 0, 3)));
        p.Player.challengeBest = 17;
        p.StartAndWaitReady();
        var tools = p.Game._mapTool!;
        Assert.Equal((1, tools.arrChallengeStartRound[0]), (tools._level, tools._round));
        Assert.Equal(1, p.Player.challengePlayCount);
        Assert.Equal(("17", "1"), (p.Hud.ChellengeBestText, p.Hud.ChellengeRoundText));
        Assert.True(p.Game.isNextRound);
        Assert.Equal(1, p.Game._answerBallCount);

        var order = tools.arrChallengeGameRound;
        // Entries 0 to 62 are followed by 1 and 2, not by 0, which makes 65 clears.
        var expected = Enumerable.Range(0, 63).Append(1).Append(2).Select(i => order[i]).ToArray();
        var played = new List<int>();
        for (int k = 0; k < expected.Length; k++)
        {
            // Fetched again each time, since the previous clear replaced the board and its balls.
            var ball = p.Game._balls![0];
            // Alternating exits make sure that each entry position comes from the latest exit and
            // not from an earlier one.
            float x = k % 2 == 0 ? 1.5f : -0.5f;
            p.Game.AddClearBallCount(new Vector3(x, 0.25f, 3f), ball);
            played.Add(p.Manager.gameRound);
            Assert.Equal(2, tools._level);
            Assert.Equal(p.Manager.gameRound, tools._round);
            // the carried ball enters where it left, at the far edge
            var carried = p.Game._balls!;
            Assert.Single(carried);
            Maps.AssertNear(new Vector3(x, 0.25f, 3.7f), carried[0].Transform.Position);
            // The opening board is round 1, so the first clear, with k = 0, leads to round 2.
            Assert.Equal(k + 2, p.Game.iChallengeRound);
            p.Host.Frame();
        }
        Assert.Equal(expected, played);
        // 65 clears after round 1 give 66. The best stays at 17 on screen although it was passed
        // long ago, so it is not raised during play.
        Assert.Equal(("17", "66"), (p.Hud.ChellengeBestText, p.Hud.ChellengeRoundText));
        Assert.False(p.Game.isGameClear);
        Assert.False(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
    }

    /// <summary>
    /// This is no modulo: 63 and 64 both give 1. The walk above goes on to entry 2 after wrapping,
    /// so the caller has to count on from the wrapped index.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(62, 62)]
    [InlineData(63, 1)]
    [InlineData(64, 1)]
    public void The_challenge_index_wraps_past_the_last_round_map(int index, int wrapped) =>
        Assert.Equal(wrapped, CGame.WrapChallengeIndex(index));

    [Fact]
    public void A_challenge_round_with_a_goal_hole_still_leads_on_and_the_ball_enters_at_x_0()
    {
        using var p = new PlayHost(GameManager.GameMode.Challenge);
        for (int r = 1; r <= MapTools.MAX_CHALLENGE_START_ROUND; r++)
            p.AddMap(MapTools.CHALLENGE, 1, r, Text(0, Rec("BALL", 0, -2), Rec("GOLE_HOLE", 1, 1)));
        for (int r = 1; r <= MapTools.MAX_CHALLENGE_GAME_ROUND; r++)
            p.AddMap(MapTools.CHALLENGE, 2, r, Text(0, Rec("BALL", 2, -2), Rec("ROUND_NEXT", 0, 3)));
        p.StartAndWaitReady();
        // The ball leaves at x = 1, but a goal hole passes no position on: it enters the next
        // board at x = 0, on the same far edge as a carried ball.
        p.Game.AddClearBallCount(new Vector3(1, 0.25f, 1), p.Game._balls![0]);
        Assert.Equal("2", p.Hud.ChellengeRoundText);
        Maps.AssertNear(new Vector3(0, 0.25f, 3.7f), p.Game._balls![0].Transform.Position);
    }

    /// <summary>
    /// The start adds one before the check: 4 and 9 become 5 and 10 in a challenge, and 9 and 19
    /// become 10 and 20 in a mini game.
    /// </summary>
    [Theory]
    // the count includes the game just started
    [InlineData(GameManager.GameMode.Challenge, 3, false)]
    [InlineData(GameManager.GameMode.Challenge, 4, true)]
    [InlineData(GameManager.GameMode.Challenge, 9, true)]
    [InlineData(GameManager.GameMode.Mini, 9, true)]
    [InlineData(GameManager.GameMode.Mini, 19, true)]
    [InlineData(GameManager.GameMode.Mini, 10, false)]
    public void Some_play_counts_ask_for_a_review_at_the_end(GameManager.GameMode mode, int playsBefore, bool asked)
    {
        using var p = mode == GameManager.GameMode.Mini ? MiniHost(Text(0, Rec("BALL", 0, -2))) : new PlayHost(mode);
        if (mode == GameManager.GameMode.Challenge)
        {
            // Opening boards are enough, because the game is ended before any round leads on.
            for (int r = 1; r <= MapTools.MAX_CHALLENGE_START_ROUND; r++) p.AddMap(MapTools.CHALLENGE, 1, r, Text(0, Rec("BALL", 0, -2)));
            p.Player.challengePlayCount = playsBefore;
        }
        else
        {
            p.Player.miniGamePlayCount = playsBefore;
        }
        p.StartAndWaitReady();
        // The flag is set by hand and GameOver called directly, which ends the game without
        // playing it through.
        p.Game.isGameOver = true;
        p.Game.GameOver(0);
        p.Host.Frame();
        Assert.True(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
        Assert.Equal(asked, p.Ui.WasRequested(Def.POPUP_REVIEW));
        // The counter in the record goes up only when the review popup is requested.
        Assert.Equal(asked ? 1 : 0, p.Player.reviweCounting);
    }
}
