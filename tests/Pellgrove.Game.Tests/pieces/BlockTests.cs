/*
 * Samples moving pieces at chosen moments and compares them with positions worked out from the
 * speed, distance and pause in their map text. A test builds a PieceBoard, fetches the Block by
 * its record index and advances the game clock. Where a button would act, the test calls
 * OnTriggerButton itself, which flips the piece between running and stopped, so no button piece or
 * ball is needed. Heading turns a transform's facing into degrees for the door here and for the
 * roof in HazardTests.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;
using static Pellgrove.Game.Tests.Maps;

namespace Pellgrove.Game.Tests;

/// <summary>The motions blocks run from the board's start: slides, pauses, spins, punches and laser switching.</summary>
public sealed class BlockTests
{
    [Theory]
    [InlineData("MOVING_ARROW", 0f)]
    [InlineData("MOVING_THORN", 0f)]
    [InlineData("MOVING_LEG", 0.5f)]
    public void A_slide_goes_to_its_far_end_and_back_pausing_only_on_a_leg(string kind, float pause)
    {
        // 300 × 0.005 = 1.5 units/s over 1.5 units: one second per leg of the trip
        using var b = new PieceBoard(Text(0, Rec(kind, 0, 0, "False", "0.005", "(1.5,0,0)")));
        var block = b.Piece(0).GetComponent<Block>()!;
        float y = block.Transform.Position.Y;
        var far = new Vector3(1.5f, y, 0);
        var near = new Vector3(0, y, 0);
        // With a 0.5 s pause the samples fall at 0.5, 1.25, 2.0 and 2.75 s: halfway out, mid-pause
        // at the far end, halfway back, mid-pause at the start. Without a pause they fall at 0.5,
        // 1, 1.5 and 2 s.
        b.Run(0.5);
        AssertNear(new Vector3(0.75f, y, 0), block.Transform.Position, 0.05f);
        b.Run(0.5 + pause / 2);
        AssertNear(far, block.Transform.Position, 0.03f);
        b.Run(pause / 2 + 0.5);
        AssertNear(new Vector3(0.75f, y, 0), block.Transform.Position, 0.05f);
        b.Run(0.5 + pause / 2);
        AssertNear(near, block.Transform.Position, 0.03f);
    }

    [Fact]
    public void A_slide_with_no_speed_or_frozen_by_a_button_stays_put_and_a_second_press_releases_it()
    {
        using var b = new PieceBoard(Text(0,
            Rec("MOVING_ARROW", 0, 0, "False", "0", "(1.5,0,0)"),
            Rec("MOVING_ARROW", 0, 2, "False", "0.005", "(1.5,0,2)")));
        var idle = b.Piece(0).Transform;
        var moving = b.Piece(1).GetComponent<Block>()!;
        b.Run(0.4);
        moving.OnTriggerButton();
        var frozenAt = moving.Transform.Position;
        b.Run(1);
        Assert.Equal(Vector3.Zero, idle.Position);
        AssertNear(frozenAt, moving.Transform.Position, 1e-5f);
        moving.OnTriggerButton();
        b.Run(0.2);
        // Frozen at 0.4 s the arrow is about 0.6 along its 1.5, so it is still outbound when
        // released and should gain about 0.3 in 0.2 s.
        Assert.True(moving.Transform.Position.X > frozenAt.X + 0.2f);
    }

    [Fact]
    public void A_sliding_arrow_pushes_a_ball_out_of_its_way()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", 0.9f, 0), Rec("MOVING_ARROW", 0, 0, "False", "0.005", "(2,0,0)")));
        var ball = b.Ball();
        b.Run(1.2);
        // The arrow covers 1.8 units in 1.2 s, so the ball that began at 0.9 must have been
        // carried along ahead of it.
        Assert.True(ball.Transform.Position.X > 2.3f, $"ball at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_door_spins_and_holds_its_angle_while_frozen()
    {
        using var b = new PieceBoard(Text(0, Rec("STRAIGHT_DOOR", 0, 0, "False", "90")));
        var door = b.Piece(0).GetComponent<Block>()!;
        b.Run(0.5);
        Assert.InRange(Heading(door.Transform), 43f, 47f);
        door.OnTriggerButton();
        b.Run(1);
        Assert.InRange(Heading(door.Transform), 43f, 47f);
        door.OnTriggerButton();
        b.Run(0.5);
        // 45 degrees before the freeze and 45 after: the second spent frozen must not count, or
        // the door would stand near 180.
        Assert.InRange(Heading(door.Transform), 88f, 92f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_punch_is_punching_only_on_its_outward_stroke(bool startsExtended)
    {
        // 3 units/s over the 1.1 stroke, 0.4 s at each end
        using var b = new PieceBoard(Text(0, Rec("PUNCH_TOY", 0, 0, "False", "3", "0.4", startsExtended ? "True" : "False")));
        var toy = b.Piece(0).GetComponent<Block>()!;
        var fist = toy._punch!.Transform;
        var strokes = new List<(bool punching, float x)>();
        for (int i = 0; i < 60 * 3; i++)
        {
            b.Host.Frame();
            strokes.Add((toy.isPunching, fist.LocalPosition.X));
        }
        if (startsExtended)
        {
            // already out: it pauses, then retracts without punching
            Assert.False(strokes[0].punching);
            Assert.Equal(toy._arrivalPunch.X, strokes[0].x, 3);
        }
        // Judges direction from neighbouring frames: the fist strikes towards negative X, so a
        // falling x is the outward stroke, and tiny changes count as a pause.
        for (int i = 1; i < strokes.Count; i++)
        {
            float dx = strokes[i].x - strokes[i - 1].x;
            // The frame that reaches the far end is exempt, since the fist has moved outward in it
            // but may already have stopped punching.
            bool arrived = MathF.Abs(strokes[i].x - toy._arrivalPunch.X) < 0.01f;
            if (dx < -1e-4f && !arrived) Assert.True(strokes[i].punching, $"frame {i}: moving out but not punching");
            if (dx > 1e-4f) Assert.False(strokes[i].punching, $"frame {i}: punching on the way back");
        }
        // Without these two, a fist that never moved would pass the loop above.
        Assert.Contains(strokes, s => s.punching);
        Assert.Contains(strokes, s => MathF.Abs(s.x - toy._orijinPunch.X) < 0.01f);
    }

    [Fact]
    public void A_punch_throws_a_ball_in_front_of_it()
    {
        using var b = new PieceBoard(Text(0, Rec("BALL", -0.9f, 0), Rec("PUNCH_TOY", 0, 0, "False", "3", "0.4", "False")));
        var ball = b.Ball();
        b.Run(0.5);
        Assert.True(ball.Transform.Position.X < -1.5f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Toggling_a_laser_twice_restores_its_beam()
    {
        using var b = new PieceBoard(Text(0, "LASER|(0,0,0)|(0,0,0)|(1,1,1)|True"));
        var laser = b.Piece(0).GetComponent<Block>()!;
        var box = laser.GetComponent<BoxCollider>()!;
        var mesh = laser.GetComponent<MeshRenderer>()!;
        // The record's True starts the laser stopped; one frame lets that take effect on the beam.
        b.Host.Frame();
        Assert.False(box.Enabled || mesh.Enabled);
        laser.OnTriggerButton();
        Assert.True(box.Enabled && mesh.Enabled);
        laser.OnTriggerButton();
        Assert.False(box.Enabled || mesh.Enabled);
    }

    internal static float Heading(Transform t)
    {
        var f = t.Forward;
        float deg = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        // Atan2 yields -180 to 180, so -90 becomes 270. Values from -0.5 to 0 stay as they are, so
        // that a piece resting a hair below zero does not read as nearly 360.
        return deg < -0.5f ? deg + 360f : deg;
    }
}
