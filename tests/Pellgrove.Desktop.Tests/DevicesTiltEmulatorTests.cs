/*
 * Drives TiltEmulator with chosen keys, stick positions and frame times and checks the gravity
 * vector that results. Target turns the input into a wanted lean, Update eases Lean towards it by
 * the frame time, and Acceleration carries that lean in x and y with z making up the rest. HeldFor
 * runs the frame loop for tests that need an emulator already under way.
 */
using System.Numerics;
using Pellgrove.Desktop.Devices;
using Xunit;

namespace Pellgrove.Desktop.Tests;

public class DevicesTiltEmulatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Starts level and steps until the time is used up. The small margin keeps float rounding from
    /// adding a frame: 0.2 s in steps of 1/30 gives 6 updates, not 7.
    /// </summary>
    private static TiltEmulator HeldFor(TiltKeys keys, float seconds, float step = Frame)
    {
        var t = new TiltEmulator();
        for (float s = 0; s < seconds - 1e-6f; s += step) t.Update(keys, Vector2.Zero, step);
        return t;
    }

    [Theory]
    [InlineData(TiltKeys.Right, 0.6f, 0f)]
    [InlineData(TiltKeys.Left, -0.6f, 0f)]
    [InlineData(TiltKeys.Up, 0f, 0.6f)]
    [InlineData(TiltKeys.Down, 0f, -0.6f)]
    [InlineData(TiltKeys.Right | TiltKeys.Up, 0.6f, 0.6f)]
    [InlineData(TiltKeys.Left | TiltKeys.Right, 0f, 0f)]
    public void A_held_key_settles_at_the_full_lean_of_its_direction(TiltKeys keys, float x, float y)
    {
        var t = HeldFor(keys, 2f);
        Assert.Equal(x, t.Acceleration.X, 3);
        Assert.Equal(y, t.Acceleration.Y, 3);
        // the rest of gravity stays on z, pointing into the table
        Assert.Equal(1f, t.Acceleration.Length(), 3);
        // A length of 1 fits either sign of z, so the sign needs its own check. With both axes at
        // 0.6, z is about -0.53.
        Assert.True(t.Acceleration.Z < 0);
    }

    [Fact]
    public void The_lean_eases_in_without_jumping_or_overshooting()
    {
        var t = new TiltEmulator();
        float last = 0f;
        var first = t.Update(TiltKeys.Right, Vector2.Zero, Frame).X;
        Assert.InRange(first, 0.01f, 0.2f); // a nudge, not a jump to full lean
        last = first;
        for (int i = 0; i < 120; i++)
        {
            float x = t.Update(TiltKeys.Right, Vector2.Zero, Frame).X;
            Assert.True(x >= last - 1e-6f, "the lean never goes back while the key is held");
            Assert.True(x <= TiltEmulator.MaxTilt + 1e-6f, "the lean never passes the full lean");
            last = x;
        }
        // about two thirds of the way after one ease time
        var e = HeldFor(TiltKeys.Right, TiltEmulator.EaseTime);
        // An exponential ease stands at 1 - 1/e, about 0.63, after one time constant. The range
        // also absorbs HeldFor rounding up to whole frames.
        Assert.InRange(e.Lean.X / TiltEmulator.MaxTilt, 0.55f, 0.75f);
    }

    [Fact]
    public void Letting_go_returns_the_board_to_level()
    {
        var t = HeldFor(TiltKeys.Up, 1f);
        for (int i = 0; i < 120; i++) t.Update(TiltKeys.None, Vector2.Zero, Frame);
        // Compared without a tolerance, so the ease has to arrive at level within these two
        // seconds, not just come close.
        Assert.Equal(Vector2.Zero, t.Lean);
        Assert.Equal(new Vector3(0, 0, -1), t.Acceleration);
    }

    [Fact]
    public void The_curve_does_not_depend_on_the_frame_rate()
    {
        var at30 = HeldFor(TiltKeys.Right, 0.2f, 1f / 30f);
        // 0.2 s is not a whole number of these frames: the loop runs 29 of them, about 0.2014 s,
        // which the two-decimal comparison allows for.
        var at144 = HeldFor(TiltKeys.Right, 0.2f + 1e-4f, 1f / 144f);
        var oneStep = new TiltEmulator();
        oneStep.Update(TiltKeys.Right, Vector2.Zero, 0.2f);
        Assert.Equal(oneStep.Lean.X, at30.Lean.X, 2);
        Assert.Equal(oneStep.Lean.X, at144.Lean.X, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_frame_time_leaves_the_lean_alone(float dt)
    {
        var t = HeldFor(TiltKeys.Right, 0.1f);
        var before = t.Lean;
        // The opposite key is pressed so that a step taken by mistake would change the lean and be
        // noticed.
        t.Update(TiltKeys.Left, Vector2.Zero, dt);
        Assert.Equal(before, t.Lean);
        Assert.False(float.IsNaN(t.Acceleration.Z));
    }

    /// <summary>
    /// The fourth row implies a dead zone of 0.15: (0.575 - 0.15) / 0.85 = 0.5, and half of 0.6 is
    /// 0.3. In the last row a NaN on one axis discards the whole stick, the valid y included.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]       // inside the dead zone: a drifting stick does not tilt
    [InlineData(1f, 0f, 0.6f, 0f)]
    [InlineData(0f, -1f, 0f, -0.6f)]
    [InlineData(0.575f, 0f, 0.3f, 0f)]   // half way between the dead zone and full: half the lean
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void The_gamepad_stick_leans_in_proportion(float sx, float sy, float x, float y)
    {
        var target = TiltEmulator.Target(TiltKeys.None, new Vector2(sx, sy));
        Assert.Equal(x, target.X, 3);
        Assert.Equal(y, target.Y, 3);
    }

    [Fact]
    public void Keys_and_stick_together_never_lean_past_the_full_lean()
    {
        // Keys and stick both push right and up, so adding them unchecked would pass 0.6. The
        // limit holds per axis: the diagonal lean itself is about 0.85 long.
        var target = TiltEmulator.Target(TiltKeys.Right | TiltKeys.Up, new Vector2(1, 1));
        Assert.Equal(0.6f, target.X, 3);
        Assert.Equal(0.6f, target.Y, 3);
    }
}
