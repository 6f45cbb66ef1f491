/*
 * Covers a stage's life in the game scene: start, clear, saved progress, the tunnel into round
 * two, loss and continue, stars, the review prompt, skins and scene changes. A test describes its
 * board as text with AddMap, sets player values, then starts the PlayHost, because the scene picks
 * up board and values as it starts. Some tests roll a ball by tilt; others call CGame methods such
 * as AddClearBallCount directly to reach a state without physics. Results that the game delays are
 * read only after the host has run long enough.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests.Play;

public class StageGameTests
{
    [Fact]
    public void A_ball_tilted_into_the_goal_clears_the_stage_and_raises_progress()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 3);
        // the ball rolls up the board through a star into the goal hole
        p.AddMap(MapTools.STAGE, 3, 1, Text(0, Rec("BALL", 0, -2.5f), Rec("STAR", 0, -0.5f), Rec("GOLE_HOLE", 0, 2f)));
        Assert.Equal(1, p.Player.clearLevel);
        // Stage 3 has to be the highest open stage for its clear to raise progress to 4; a new
        // player stands at 1.
        p.Player.clearLevel = 3;

        p.Start();
        Assert.Equal(1, p.Game._answerBallCount);
        Assert.False(p.Game.isNextRound);
        Assert.Equal("3-1", p.Hud.StageLevelText);
        // hidden through the first second of the ready phase, then at its start place
        Assert.False(p.Game._balls![0].ActiveSelf);
        p.Host.RunSeconds(1.05);
        Assert.True(p.Game._balls[0].ActiveSelf);
        Assert.False(p.Game._isReady);
        Maps.AssertNear(new Vector3(0, 0.25f, -2.5f), p.Game._balls[0].Transform.Position, 0.05f);

        // Tilt y pushes along z, so the ball runs from z -2.5 over the star at -0.5 to the hole at
        // 2.
        p.Tilt(0, 0.6f);
        Assert.True(p.RunUntil(() => p.Game.isGameClear, 6), "the ball never reached the goal");
        Assert.Equal(1, p.Game.starCount);
        Assert.False(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
        // the result comes one second after the clear
        p.Host.RunSeconds(1.1);
        Assert.True(p.Ui.WasRequested(Def.POPUP_GAMEOVER));
        Assert.Equal(4, p.Player.clearLevel);
        // Grades are stored from index 0, so stage 3 is entry 2, and the grade is the one star
        // collected.
        Assert.Equal(1, p.Player.clearGradle[2]);
        // and it was written to the preference store
        var stored = CSaveGame.FromString(p.Preferences.GetString(CSaveGame.KEY, ""));
        Assert.Equal(4, stored.data.clearLevel);
        Assert.Equal(1, stored.data._clearGrade[2]);
    }

    [Theory]
    // stage, clearLevel before, stars, best before → clearLevel after, best after
    [InlineData(7, 7, 2, 1, 8, 2)]
    [InlineData(7, 9, 1, 3, 9, 3)]      // an older stage: progress and a better grade stay
    [InlineData(1000, 1000, 3, 0, 1000, 3)] // the last stage keeps clearLevel at its cap
    [InlineData(0, 1, 1, 0, 1, 1)]      // a stage below 1 grades into entry 0 and is never above clearLevel
    public void A_clear_raises_clearLevel_once_and_keeps_the_best_grade(int stage, int before, int stars, int bestBefore, int after, int bestAfter)
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: stage);
        // Level 0 plays the board of stage 1, so its map is filed under 1, and its grade goes to
        // entry 0 as well.
        p.AddMap(MapTools.STAGE, Math.Max(stage, 1), 1, Text(0, Rec("BALL", 0, -2.5f)));
        p.Player.clearLevel = before;
        int index = Math.Max(stage, 1) - 1;
        var grades = p.Player.clearGradle;
        // Written into the player's own array before play. In the second row the stored 3 has to
        // survive a clear with one star.
        grades[index] = bestBefore;
        p.StartAndWaitReady();
        for (int i = 0; i < stars; i++) p.Game.AddStar(Vector3.Zero);
        // With one ball on the board, a single count clears the stage at once. Progress and grade
        // are read after 1.1 seconds, because the result follows the clear by one second.
        p.Game.AddClearBallCount(Vector3.Zero, p.Game._balls![0]);
        Assert.True(p.Game.isGameClear);
        p.Host.RunSeconds(1.1);
        Assert.Equal(after, p.Player.clearLevel);
        Assert.Equal(bestAfter, p.Player.clearGradle[index]);
    }

    [Fact]
    public void Balls_leave_through_the_tunnel_and_enter_round_two_at_the_far_edge_settled_apart()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 4);
        // two balls one behind the other, 0.2 apart in x, both roll into one tunnel mouth
        p.AddMap(MapTools.STAGE, 4, 1, Text(0, Rec("BALL", 1.0f, -1.5f), Rec("BALL", 1.2f, -2.7f), Rec("ROUND_NEXT", 1.1f, 3.0f)));
        // Round two's own BALL records at x -2 and 2 are not where the balls appear: they enter
        // where they left round one, moved to the far edge.
        p.AddMap(MapTools.STAGE, 4, 2, Text(0, Rec("BALL", -2, -2), Rec("BALL", 2, -2), Rec("GOLE_HOLE", 0, -3)));
        p.StartAndWaitReady();
        Assert.True(p.Game.isNextRound);
        Assert.Equal(2, p.Game._answerBallCount);
        // Kept so that the old balls can be told from the new ones after p.Game._balls has been
        // replaced.
        var firstBalls = p.Game._balls!;

        p.Tilt(0, 0.5f);
        Assert.True(p.RunUntil(() => p.Manager.gameRound == 2, 6), "the balls never left through the tunnel");

        var balls = p.Game._balls!;
        Assert.Equal(2, balls.Length);
        // Round two builds new ball objects and does not move the old ones over.
        Assert.DoesNotContain(balls[0], firstBalls);
        var a = balls[0].Transform.Position;
        var b = balls[1].Transform.Position;
        Assert.Equal(0.25f, a.Y, 3);
        Assert.Equal(3.7f, a.Z, 3);
        Assert.Equal(3.7f, b.Z, 3);
        Assert.InRange(a.X, 0.9f, 1.1f);           // where the first ball left
        // If the first ball left at x 1.1, the second stands at 0.6: on the right half the push
        // goes toward the middle.
        Assert.Equal(a.X - 0.5f, b.X, 3);          // the second was too close and moved aside
        // The per-round state starts afresh: no ball counted, both tunnel positions back at zero
        // and no check mark set. Anything left over would count toward leaving round two.
        Assert.Equal(0, p.Game._clearBallCount);
        Assert.Equal(new Vector3[2], p.Game.tunnelPositions);
        Assert.Equal("4-2", p.Hud.StageLevelText);
        Assert.False(p.Game.isNextRound);
        Assert.All(p.Game.bClearBallCheck!, Assert.False);
        // the first round's board is gone and the new balls play on at once
        p.Host.Frame();
        // The old balls are gone only after a frame has run, so this cannot be asked right after
        // the round change.
        Assert.All(firstBalls, o => Assert.False(o.IsAlive));
        Assert.True(p.Game._isReady);
        Assert.Equal(Ball.State.LIVE, balls[0].GetComponent<Ball>()!.state);
    }

    /// <summary>
    /// Each row gives the seeds, the board size and the x values expected afterwards. In the last
    /// row the second seed goes from 0 to -0.5; the third cannot stay there either and ends at -1.
    /// The rows also use all three board sizes, and so all three edge distances.
    /// </summary>
    public static TheoryData<Vector3[], int, float[]> SeedCases => new()
    {
        // two seeds 0.2 apart on the right: the second goes half a unit toward the middle
        { [new(1.0f, 0, 2), new(1.2f, 0, 2)], 0, [1.0f, 0.5f] },
        // on the left the push goes the other way
        { [new(-1.0f, 0, 2), new(-1.2f, 0, 2)], 1, [-1.0f, -0.5f] },
        // far enough apart: nothing moves
        { [new(-1f, 0, 2), new(1f, 0, 2)], 2, [-1f, 1f] },
        // three on one spot end up in a row half a unit apart
        { [new(0f, 0, 2), new(0f, 0, 2), new(0f, 0, 2)], 0, [0f, -0.5f, -1f] },
    };

    [Theory]
    [MemberData(nameof(SeedCases))]
    public void Tunnel_seeds_settle_on_the_far_edge_at_least_0_48_apart(Vector3[] seeds, int size, float[] xs)
    {
        // Works in place on the array: x may shift, while y and z are overwritten whatever they
        // held before.
        CGame.SettleTunnelSeeds(seeds, size);
        // The far edge moves out by 1.3 with each board size: 3.7, 5.0, 6.3.
        float z = size switch { 0 => 3.7f, 1 => 5.0f, _ => 6.3f };
        for (int i = 0; i < seeds.Length; i++)
        {
            Assert.Equal(xs[i], seeds[i].X, 4);
            Assert.Equal(0.25f, seeds[i].Y);
            Assert.Equal(z, seeds[i].Z);
        }
    }

    [Fact]
    public void Seeds_that_keep_pushing_each_other_still_settle_in_bounded_time()
    {
        // many balls through one tunnel at one x: the scan must end (it once could run for ever)
        var seeds = new Vector3[12];
        // All twelve seeds start at the origin, the most crowded case. Coming back at all is the
        // point here, and every seed must still get the far edge of a size-2 board.
        CGame.SettleTunnelSeeds(seeds, 2);
        Assert.All(seeds, s => Assert.Equal(6.3f, s.Z));
    }

    [Fact]
    public void A_lost_stage_offers_a_continue_that_revives_only_the_uncounted_balls()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 6);
        p.AddMap(MapTools.STAGE, 6, 1, Text(0, Rec("BALL", -1.5f, -2), Rec("BALL", 1.5f, -2)));
        p.StartAndWaitReady();
        var home = p.Game._balls![0];
        var lost = p.Game._balls[1];
        // Counts the first ball as home by a direct call. The mark is kept by the ball's index,
        // which is how the continue later knows whom to leave out.
        p.Game.AddClearBallCount(home.Transform.Position, home);
        Assert.Equal([true, false], p.Game.bClearBallCheck!);
        // The direct call moves no ball, so the test takes it off the board itself; otherwise the
        // check that it stays inactive would mean nothing.
        home.SetActive(false);

        // a trap's end of a ball
        lost.SetActive(false);
        // The flag is raised before GameOver is called, and the argument is the delay before the
        // popup, here half a second.
        p.Game.isGameOver = true;
        p.Game.GameOver(0.5f);
        p.Game.GameOver(0f); // a second loss in the same step changes nothing
        p.Host.RunSeconds(0.6);
        // A single request after 0.6 seconds shows that the second call, with delay 0, neither
        // replaced the pending one nor added its own.
        Assert.Single(p.Ui.RequestedPopups, r => r.Name == Def.POPUP_CONTINUE);
        Assert.DoesNotContain(p.Ui.RequestedPopups, r => r.Name == Def.POPUP_GAMEOVER);
        Assert.All(p.Ui.RequestedPopups, r => Assert.True(r.IsSwap && r.ExtraValue == 0));

        p.Game.StageContinue();
        Assert.False(p.Game.isGameOver);
        // Both flags have to fall: _isGameOverPlaying is what a further GameOver would run into,
        // as the second loss above did.
        Assert.False(p.Game._isGameOverPlaying);
        Assert.True(lost.ActiveSelf);
        // The revived ball comes back invincible, while the ball already home stays off the board
        // and keeps its count of 1.
        Assert.True(lost.GetComponent<Ball>()!.isInvinclbillty);
        Assert.False(home.ActiveSelf);
        Assert.Equal(1, p.Game._clearBallCount);
        // the game can end again after a continue
        p.Game.isGameOver = true;
        p.Game.GameOver(0f);
        p.Host.Frame();
        // Two in all: the request from before the continue is still in the list.
        Assert.Equal(2, p.Ui.RequestedPopups.Count(r => r.Name == Def.POPUP_CONTINUE));
    }

    [Fact]
    public void Continuing_a_frame_hole_board_counts_the_balls_again_from_zero()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 6);
        p.AddMap(MapTools.STAGE, 6, 1, Text(0, Rec("BALL", -1.5f, -2), Rec("BALL", 1.5f, -2), Rec("GOLE_FRAME", 0, 2)));
        p.StartAndWaitReady();
        // The GOLE_FRAME record turns this flag on, and with it the other way of counting.
        Assert.True(p.Game.bGoalFrameHole);
        p.Game.InFrameHole();
        p.Game.isGameOver = true;
        p.Game.GameOver(0f);
        p.Game.StageContinue();
        // A plain board keeps the balls already home through a continue, as the test before this
        // one shows; a frame board starts again at 0.
        Assert.Equal(0, p.Game._clearBallCount);
    }

    [Fact]
    public void Stars_fly_to_their_slots_and_a_fourth_goes_to_the_third_slot_again()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(0, Rec("BALL", 0, -2)));
        p.StartAndWaitReady();
        // The fourth star is one more than there are slots. starCount goes on to 4, while
        // clearStarCount stops at 3, the highest grade.
        for (int i = 0; i < 4; i++) p.Game.AddStar(new Vector3(360, 640, 0));
        Assert.Equal(4, p.Game.starCount);
        Assert.Equal(3, p.Game.clearStarCount);
        Assert.True(p.Hud.moveStars[2].GameObject.ActiveSelf);
        p.Host.RunSeconds(2);
        // Sorted first, so the check is on which slots were played and how often, not on the order
        // of arrival.
        Assert.Equal([0, 1, 2, 2], p.Hud.PlayedStarAnimations.Order().ToArray());
        Assert.All(p.Hud.moveStars, s => Assert.False(s.GameObject.ActiveSelf));
        var slot = p.Hud.GetBackStarPosition(2);
        // Compares x and y only, and allows a distance below one unit.
        Assert.True(Vector2.Distance(new Vector2(slot.X, slot.Y), new Vector2(p.Hud.moveStars[2].Transform.Position.X, p.Hud.moveStars[2].Transform.Position.Y)) < 1f);
    }

    /// <summary>
    /// Stages 5 and 10 ask and raise the counter by one; stage 6 leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, true)]
    [InlineData(10, 1, 2, true)]
    [InlineData(6, 0, 0, false)]
    public void Clearing_stage_5_or_10_asks_for_a_review_until_it_was_asked_twice(int stage, int countBefore, int countAfter, bool asked)
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: stage);
        p.AddMap(MapTools.STAGE, stage, 1, Text(0, Rec("BALL", 0, -2)));
        p.Player.reviweCounting = countBefore;
        p.StartAndWaitReady();
        p.Game.AddClearBallCount(Vector3.Zero, p.Game._balls![0]);
        // The prompt comes with the result, one second after the clear, so an earlier look would
        // find nothing.
        p.Host.RunSeconds(1.1);
        Assert.Equal(asked, p.Ui.WasRequested(Def.POPUP_REVIEW));
        Assert.Equal(countAfter, p.Player.reviweCounting);
        // Reaching 2 also finishes the review: the second row goes from 1 to 2 and sets isReview,
        // while the first stops at 1 and does not.
        Assert.Equal(countAfter >= 2, p.Player.isReview);
    }

    [Theory]
    [InlineData(12, 13)]
    [InlineData(998, 999)]
    [InlineData(999, 1000)]
    [InlineData(1000, 1000)]
    public void NextStage_advances_up_to_the_last_stage(int stage, int next)
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: stage);
        // No map is added because only the level number matters; the scene starts on an empty
        // board. From 999 the step reaches 1000, and from 1000 it goes nowhere.
        p.Start();
        p.Game.NextStage();
        Assert.Equal(next, p.Manager.gameLevel);
    }

    [Fact]
    public void Retry_and_main_really_change_the_scene()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(0, Rec("BALL", 0, -2)));
        p.StartAndWaitReady();
        // p.Game follows the current scene's game, so the old one has to be held here to be
        // compared later.
        var first = p.Game;
        // Opens a popup so that the empty request list after the reload shows that the reload
        // dropped it.
        p.Ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
        first.Retry();
        p.Host.Frame();
        Assert.False(first.IsAlive);
        Assert.Equal(GameScenes.Game, Scenes.ActiveScene);
        Assert.Empty(p.Ui.RequestedPopups);
        // The first frame swaps the scene; the balls of the new game are looked at after one more.
        p.Host.Frame();
        Assert.NotSame(first, p.Game);
        Assert.Single(p.Game._balls!);
        // the managers came through the reload
        Assert.True(p.Manager.IsAlive);
        p.Game.GotoMain();
        p.Host.Frame();
        Assert.Equal(GameScenes.Main, Scenes.ActiveScene);
        // Leaving the game scene must also clear the static reference, or other code would go on
        // using a destroyed game.
        Assert.Null(CGame.Instance);
    }

    [Fact]
    public void Level_one_opens_the_tilt_tutorial_when_play_begins()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 1);
        p.AddMap(MapTools.STAGE, 1, 1, Text(0, Rec("BALL", 0, -2)));
        p.Start();
        // Not at scene start but only once the ready phase is over, so the tutorial does not cover
        // the countdown.
        Assert.False(p.Ui.WasRequested(Def.POPUP_TUTORIAL));
        p.RunUntil(() => p.Game._isReady, 3);
        Assert.True(p.Ui.WasRequested(Def.POPUP_TUTORIAL));
        Assert.Equal(1, p.Manager.TutorialMode);
    }

    [Fact]
    public void Balls_wear_the_selected_skin_and_take_a_new_one_when_it_changes()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(0, Rec("BALL", -1, -2), Rec("BALL", 1, -2)));
        p.Player.skinIdx = 7;
        p.StartAndWaitReady();
        // Compares by reference: GetBallSkin has to hand out the same material object for an index
        // each time, shared by the balls.
        Assert.All(p.Game._balls!, b => Assert.Same(p.Manager.GetBallSkin(7), b.GetComponent<MeshRenderer>()!.Material));
        p.Player.skinIdx = 31;
        // Needed after the index changes, to put the new material on balls that already exist.
        p.Game.ReflashBallSkin();
        Assert.All(p.Game._balls!, b => Assert.Same(p.Manager.GetBallSkin(31), b.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void StopBall_halts_every_ball()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 2);
        p.AddMap(MapTools.STAGE, 2, 1, Text(0, Rec("BALL", -1, -2), Rec("BALL", 1, -2)));
        p.StartAndWaitReady();
        p.Tilt(0.3f, 0.3f);
        p.Host.RunSeconds(0.5);
        // The balls have to be moving first; otherwise the zero velocity below would prove
        // nothing.
        Assert.All(p.Game._balls!, b => Assert.True(b.GetComponent<Rigidbody>()!.Velocity.Length() > 0.1f));
        p.Game.StopBall();
        // Direction is cleared together with the velocities, and both are read before another
        // frame can push again.
        Assert.Equal(Vector3.Zero, p.Game.direction);
        Assert.All(p.Game._balls!, b => Assert.Equal(Vector3.Zero, b.GetComponent<Rigidbody>()!.Velocity));
    }

    [Fact]
    public void A_stage_whose_map_is_missing_plays_an_empty_board_and_says_so()
    {
        using var p = new PlayHost(GameManager.GameMode.Stage, level: 77);
        p.StartAndWaitReady();
        Assert.Empty(p.Game._balls!);
        // The warning names the resource as stage and round, here stage 77, round 1.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Map/Stage/77-1"));
        p.Tilt(0.5f, 0.5f);
        p.Host.RunSeconds(1);
        // Without balls the tilt is not turned into a force. The empty popup list shows that zero
        // balls out of zero count neither as a clear nor as a loss.
        Assert.Equal(Vector3.Zero, p.Game.direction);
        Assert.Empty(p.Ui.RequestedPopups);
    }
}
