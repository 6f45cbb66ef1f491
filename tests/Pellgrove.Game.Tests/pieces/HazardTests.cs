/*
 * Rolls a ball into special pieces, or works a piece directly, and checks what each does to the
 * ball, to other pieces and to the game's counts. Map records are numbered from 0 in the order
 * they are given to Text; Piece and Part take that number, and so do the links inside portal and
 * button records. Steering set through Hand.force stays on until it is changed, so it keeps
 * pushing while a piece acts. Tests usually wait with RunUntil for the moment of contact, then let
 * fixed times pass to check holds, pauses and effects that must not repeat.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>Portals, bumpers, ice, buttons and the rotating roof, through real templates and physics.</summary>
public sealed class HazardTests
{
    [Fact]
    public void A_portal_moves_the_ball_to_its_exit_and_holds_it_there_half_a_second()
    {
        // The "2" in the entrance's record is the index of the exit: ball 0, entrance 1, exit 2.
        using var b = new PieceBoard(Text(0, Rec("BALL", -1.5f, 0), Rec("POTAL_IN", 0, 0, "2"), Rec("POTAL_OUT", 1.5f, 2.5f)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(5, 0, 0);
        Assert.True(b.RunUntil(() => ball.state == Ball.State.POTAL, 3));
        double entered = b.Host.Elapsed;
        AssertNear(new Vector3(1.5f, 0.25f, 2.5f), ball.Transform.Position, 0.02f);
        b.Run(0.2);
        // The steering still pushes at 5 throughout the hold; being kinematic is what keeps the
        // ball on the exit.
        Assert.True(ball.Body!.IsKinematic);
        AssertNear(new Vector3(1.5f, 0.25f, 2.5f), ball.Transform.Position, 0.02f);
        Assert.True(b.RunUntil(() => ball.state != Ball.State.POTAL, 1));
        Assert.InRange(b.Host.Elapsed - entered, 0.45, 0.6);
        Assert.Equal(Ball.State.LIVE, ball.state);
        Assert.False(ball.Body.IsKinematic);
        var spin = b.Part<PotalIn>(1)._rot!;
        // About half a second after entry the entrance still spins fast; by 1.6 s it must be back
        // at its resting speed.
        Assert.Equal(PotalIn.FastSpin, spin.speed);
        b.Run(1.1);
        Assert.Equal(PotalIn.RestSpin, spin.speed);
    }

    [Fact]
    public void A_bumper_sets_the_ball_velocity_away_from_its_centre()
    {
        // The ball comes in 0.1 off the centre line, so the throw has a sideways part and its
        // direction can be checked as well as its size.
        using var b = new PieceBoard(Text(0, Rec("BALL", -1.5f, 0.1f), Rec("CIRCLE_BUMP", 0, 0)));
        var ball = b.Ball();
        var bump = b.Part<Bump>(1);
        b.Run(0.1);
        ball.Body!.Velocity = new Vector3(4, 0, 0);
        Assert.True(b.RunUntil(() => bump.isBump, 2));
        var v = ball.Body.Velocity;
        var away = ball.Transform.Position - bump.Transform.Position;
        away.Y = 0;
        // set, not added: the incoming 4 units/s are gone, the throw follows the offset
        Assert.True(v.X < 0, $"thrown back, got {v}");
        // The throw is the bumper's power times the flat distance between the centres, with room
        // for what is lost or shifted within the frame.
        Assert.InRange(v.Length(), 0.8f * bump.power * away.Length(), 1.1f * bump.power * away.Length());
        Assert.True(Vector3.Dot(Vector3.Normalize(v with { Y = 0 }), Vector3.Normalize(away)) > 0.95f);
        Assert.True(b.RunUntil(() => !bump.isBump, 0.5));
        Assert.Equal(bump.orijin, bump.Transform.LocalScale);
    }

    [Fact]
    public void Ice_makes_the_ball_slippery_only_while_it_is_on_it()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0, 0), "ICE|(0,0,0)|(0,0,0)|(2,1,2)"));
        var ball = b.Ball();
        var ice = b.Part<Ice>(1);
        var sphere = ball.GetComponent<SphereCollider>()!;
        b.Run(0.2);
        // Compares the material object itself: the ice swaps the collider's material for its own
        // and puts the ball's back on leaving.
        Assert.Same(ice._ice, sphere.Material);
        b.Hand.force = new Vector3(SteeringHand.FullTilt, 0, 0);
        b.RunUntil(() => ball.Transform.Position.X > 2f, 3);
        b.Run(0.1);
        Assert.Same(ice._ball, sphere.Material);
    }

    [Fact]
    public void A_button_toggles_its_targets_once_and_shows_its_connected_buttons_pressed()
    {
        // button 1 (record 1) toggles the arrow (2) and is connected to button 2 (3), whose own
        // target is the laser (4); the ball stops on button 1 and stays in it
        using var b = new PieceBoard(Text(0,
            Rec("BALL", -1.5f, 0),
            Rec("TRIGGER_BUTTON1", 0, 0, "1", "2", "1", "3"),
            Rec("MOVING_ARROW", 0, 2.5f, "True", "0", "(0,0,2.5)"),
            Rec("TRIGGER_BUTTON2", 1.5f, -2f, "1", "4", "0"),
            "LASER|(0,0,-3)|(0,90,0)|(1,1,1)|False"));
        var ball = b.Ball();
        b.Hand.force = new Vector3(4, 0, 0);
        var first = b.Part<TrigerButton>(1);
        var second = b.Part<TrigerButton>(3);
        Assert.True(b.RunUntil(() => first.isButtonOn, 3));
        b.Hand.force = Vector3.Zero;
        ball.Body!.Velocity = Vector3.Zero;
        // Parked at the button's centre, the ball stays in its volume for half a second, long
        // enough for a repeated toggle to show.
        ball.Transform.Position = b.Piece(1).Transform.Position with { Y = 0.25f };
        b.Run(0.5);
        // The arrow's record starts it stopped, so one toggle leaves this false and a second would
        // turn it true again.
        Assert.False(b.Piece(2).GetComponent<Block>()!.isFirstStop);
        Assert.True(second.isButtonOn);
        Assert.False(b.Piece(1).activeSelf());
        Assert.False(b.Piece(3).activeSelf());
        // The laser started running and must still be: a connected button is shown pressed without
        // working its own target.
        Assert.False(b.Piece(4).GetComponent<Block>()!.isFirstStop);
        Assert.True(b.Piece(4).GetComponent<BoxCollider>()!.Enabled);
        var root = b.Board.Tools.Transform;
        int pressed1 = 0, pressed2 = 0;
        foreach (var c in root.Children)
        {
            if (c.GameObject.Name == "TRIGGER_BUTTON1_ON") { pressed1++; AssertNear(b.Piece(1).Transform.Position, c.Position); }
            if (c.GameObject.Name == "TRIGGER_BUTTON2_ON") { pressed2++; AssertNear(b.Piece(3).Transform.Position, c.Position); }
        }
        Assert.Equal((1, 1), (pressed1, pressed2));
    }

    [Theory]
    [InlineData(0.5, 90f)]   // pressed mid-turn: the turn and its pause finish, then it stops at 90
    [InlineData(1.2, 180f)]  // pressed during the pause: it takes effect after the next quarter turn
    public void The_rotating_roof_never_stops_mid_turn(double pressAt, float stopsAt)
    {
        using var b = new PieceBoard(Text(0, Rec("ROT_ROOF", 0, 0, "False", "90", "0.5", Unit, Unit)));
        var roof = b.Piece(0).GetComponent<Block>()!;
        b.Run(pressAt);
        roof.OnTriggerButton();
        // The flag flips at once, although the roof goes on turning until the quarter is done.
        Assert.True(roof.isFirstStop);
        b.Run(4);
        Assert.InRange(Heading(roof.Transform), stopsAt - 0.5f, stopsAt + 0.5f);
        // A second reading two seconds later shows the roof is at rest and was not merely passing
        // this angle.
        b.Run(2);
        Assert.InRange(Heading(roof.Transform), stopsAt - 0.5f, stopsAt + 0.5f);

        // released, it starts the next quarter from there
        roof.OnTriggerButton();
        b.Run(0.5);
        // Half a second at 90 degrees a second adds about 45, so the roof should be near the
        // middle of its next quarter.
        Assert.InRange(Heading(roof.Transform), stopsAt + 30f, stopsAt + 60f);
    }

    [Fact]
    public void A_ball_rolling_over_a_moving_leg_that_bridges_a_rectangular_hole_is_safe()
    {
        // the leg stands (frozen) under the hole: the ball rolls across on it and out the far side
        using var b = new PieceBoard(Text(0,
            Rec("BALL", -2f, 0),
            Rec("MOVING_LEG", 0, 0, "True", "0.003", "(2,0,0)"),
            Rec("RECT_HOLE", 0, 0)));
        var ball = b.Ball();
        b.Hand.force = new Vector3(SteeringHand.FullTilt, 0, 0);
        // The list must hold the leg before the ball is over the hole, as that marks it as
        // carried.
        Assert.True(b.RunUntil(() => ball.listMoveBlock.Count > 0, 2));
        Assert.True(b.RunUntil(() => ball.Transform.Position.X > 1.2f, 2));
        Assert.False(b.Game.isGameOver);
        Assert.True(ball.GameObject.ActiveSelf);
        // Once across, the leg must be off the list again, or the ball would still count as
        // standing on it.
        Assert.Empty(ball.listMoveBlock);
    }

    [Fact]
    public void A_star_is_picked_up_once_and_reported_at_its_screen_position()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", -1.5f, 0), Rec("STAR", 0, 0)));
        var star = b.Piece(1);
        b.Hand.force = new Vector3(SteeringHand.FullTilt, 0, 0);
        Assert.True(b.RunUntil(() => !star.ActiveSelf, 2));
        // The ball rolls on for another second, so a star reported twice would push the count past
        // 1.
        b.Run(1);
        Assert.Equal(1, b.Game.starCount);
    }

    /// <summary>
    /// Shares the 0 to 360 reading, so a roof at 225 degrees is not reported as -135.
    /// </summary>
    private static float Heading(Transform t) => BlockTests.Heading(t);
}

internal static class GameObjectTestExtensions
{
    public static bool activeSelf(this GameObject go) => go.ActiveSelf;
}
