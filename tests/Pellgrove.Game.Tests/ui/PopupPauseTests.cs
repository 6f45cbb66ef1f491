/*
 * Exercises the popups that interrupt play: pause, the steering tutorial and the sensor setting. A
 * test opens one through the rig, presses its buttons or drags its slider, and then checks the
 * time scale, the pause flag, the popup stack and what was saved. Pause and sensor hold
 * Time.TimeScale at 0 until they are closed, while the tutorial does so only when reached from
 * pause. Leaving from pause also involves the interstitial ad, whose wait has to run while game
 * time stands still.
 */
using System.Numerics;
using Pellgrove.Engine;
using Xunit;

namespace Pellgrove.Game.Tests;

/// <summary>
/// Shares the collection with the other rig tests so they run one at a time; Time.TimeScale and
/// CGame.Instance are static and would otherwise be changed under a running test.
/// </summary>
[Collection("game")]
public sealed class PopupPauseTests
{
    [Fact]
    public void Pause_stops_time_and_steering_and_continue_brings_play_back_with_the_balls_at_rest()
    {
        using var r = new PopupRig();
        r.P.Tilt(0, 0.6f);
        r.Host.RunSeconds(0.3);
        var rb = r.Game._balls![0].GetComponent<Rigidbody>()!;
        // The ball must really be rolling first, or the zero velocity checked after continue would
        // prove nothing.
        Assert.True(rb.Velocity.Length() > 0.05f);
        r.Open(Def.POPUP_PAUSE);
        var pause = r.Popup<PausePopup>();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(r.Game.isPause);
        Assert.Contains(MESSAGE.SHOW_ADMOB_MIDDLE, r.Sent);
        var at = r.Game._balls[0].Transform.Position;
        r.Host.RunSeconds(0.5);
        // Half a second of frames has run, so an unchanged position shows that physics stood
        // still.
        Assert.Equal(at, r.Game._balls[0].Transform.Position);

        r.Click(pause.GetComponentsInChildren<Engine.UI.Button>().First(b => b.Name == "Continue"));
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Game.isPause);
        // The speed from before the pause is dropped, not restored; the ball starts again from
        // rest.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Null(pause.LastSteeringEvent);
        Assert.Contains(MESSAGE.SHOW_ADMOB_BANNER, r.Sent);
    }

    [Fact]
    public void Choosing_the_joystick_first_time_shows_its_tutorial_then_pause_again_and_continue_reports_the_switch()
    {
        using var r = new PopupRig();
        r.Player.isTutorial = false;
        // Starting from tilt makes the pad press a real change, which the report on continue
        // depends on.
        r.Manager.inputMode = GameManager.InputMode.Gyro;
        r.Open(Def.POPUP_PAUSE);
        var pause = r.Popup<PausePopup>();
        pause.ButtonPad();
        var tutorial = r.Popup<TutorialPopup>();
        Assert.Same(tutorial, r.Top);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.True(tutorial._joyStick!.ActiveSelf);
        Assert.False(tutorial._tilt!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The choice is stored on the player as a number, here 1 for the joystick, apart from the
        // InputMode enum held by the manager.
        Assert.Equal(1, r.Player.inputMode);
        Assert.True(r.Player.isTutorial);
        // the touch zones blink between clear and a third red
        for (int i = 0; i < 40; i++)
        {
            r.Host.Frame();
            // The blink runs although the time scale is 0. TOUCH_TIME also serves as the highest
            // alpha, and the small extra allows for float rounding.
            Assert.InRange(tutorial._imgTouchZone[0].Color.A, 0f, TutorialPopup.TOUCH_TIME + 1e-4f);
        }

        tutorial.ButtonClose();
        Assert.Same(pause, r.Top);
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Closing the tutorial brings the same pause back as the only entry, so the detour leaves
        // nothing behind on the stack.
        Assert.Single(r.Ui._popupStack);
        // the check mark sits on the joystick option
        Assert.Equal(pause._imgInputPad!.RectTransform.AnchoredPosition + PausePopup.CheckOffset, pause._imgInputCheck!.RectTransform.AnchoredPosition);

        pause.ButtonContinue();
        // The switch is reported on continue, not when the option is pressed, so only the final
        // choice counts.
        Assert.Equal(("TiltMoveEnter", "Joystick"), pause.LastSteeringEvent);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Switching_there_and_back_reports_nothing_and_the_tutorial_comes_only_once()
    {
        using var r = new PopupRig();
        r.Player.isTutorial = true;
        r.Manager.inputMode = GameManager.InputMode.Gyro;
        r.Open(Def.POPUP_PAUSE);
        var pause = r.Popup<PausePopup>();
        pause.ButtonPad();
        Assert.False(r.Ui.WasRequested(Def.POPUP_TUTORIAL));
        // Returns to the mode that was set when pause opened. With no net change, continue has
        // nothing to report.
        pause.ButtonGyro();
        pause.ButtonContinue();
        Assert.Null(pause.LastSteeringEvent);
    }

    [Fact]
    public void Pressing_the_option_already_chosen_saves_nothing_and_sound_toggles_back_with_two_saves()
    {
        using var r = new PopupRig();
        r.Manager.inputMode = GameManager.InputMode.Gyro;
        r.Player.inputMode = 0;
        r.Player.SaveProgress();
        r.Open(Def.POPUP_PAUSE);
        var pause = r.Popup<PausePopup>();
        var store = r.P.Preferences;
        string before = store.GetString(CSaveGame.KEY, "");
        // Cleared by hand so that a true value afterwards could come only from the press.
        r.Player._isDirty = false;
        pause.ButtonGyro();
        Assert.False(r.Player._isDirty);
        Assert.Equal(before, store.GetString(CSaveGame.KEY, ""));

        bool sound = r.Player.sound;
        // Holds the picture for the starting sound state, whichever it is, so the test does not
        // depend on the default.
        var onPicture = pause._imgSound!.Sprite;
        pause.ButtonSound();
        Assert.Equal(!sound, r.Player.sound);
        // Reading the store after each press shows that both toggles are saved at once, not just
        // the last one.
        Assert.Equal(!sound, CSaveGame.FromString(store.GetString(CSaveGame.KEY, "")).data.sound);
        Assert.NotSame(onPicture, pause._imgSound.Sprite);
        pause.ButtonSound();
        Assert.Equal(sound, r.Player.sound);
        Assert.Equal(sound, CSaveGame.FromString(store.GetString(CSaveGame.KEY, "")).data.sound);
        Assert.Same(onPicture, pause._imgSound.Sprite);
    }

    /// <summary>
    /// Key has no option of its own in this popup, so it is marked on the joystick.
    /// </summary>
    [Theory]
    [InlineData(GameManager.InputMode.Gyro, false)]
    [InlineData(GameManager.InputMode.Pad, true)]
    [InlineData(GameManager.InputMode.Key, true)]
    public void The_check_mark_sits_on_the_joystick_for_any_mode_but_tilt(GameManager.InputMode mode, bool onPad)
    {
        using var r = new PopupRig();
        r.Manager.inputMode = mode;
        r.Open(Def.POPUP_PAUSE);
        var pause = r.Popup<PausePopup>();
        var option = onPad ? pause._imgInputPad! : pause._imgInputGyro!;
        Assert.Equal(option.RectTransform.AnchoredPosition + PausePopup.CheckOffset, pause._imgInputCheck!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Leaving_from_pause_past_the_review_prompt_waits_for_the_ad_on_real_time_while_game_time_stands()
    {
        using var r = new PopupRig();
        r.Player.isReview = true;
        r.Manager.iInterstialCounting = 1;
        r.Open(Def.POPUP_PAUSE);
        r.Popup<PausePopup>().ButtonExit();
        Assert.Equal(1, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        Assert.Equal(0, r.Manager.iInterstialCounting);
        // At 0.5 seconds the game scene is still there and by 0.7 it is gone, so the wait ends
        // between the two. With the time scale at 0 throughout, a wait on scaled time would never
        // finish.
        r.Host.RunSeconds(0.5);
        Assert.Equal(Def.SCENE_GAME, r.SceneName);
        Assert.Equal(0f, Time.TimeScale);
        r.Host.RunSeconds(0.2);
        Assert.Equal(Def.SCENE_MAIN, r.SceneName);
        // Leaving has to restore the time scale, or the main scene would start frozen.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Retry_from_pause_before_the_review_prompt_reloads_at_once_without_an_ad()
    {
        using var r = new PopupRig();
        r.Player.isReview = false;
        r.Open(Def.POPUP_PAUSE);
        // Kept so that the reload can be seen: a fresh scene puts another CGame in Instance.
        var game = r.Game;
        r.Popup<PausePopup>().ButtonRetry();
        r.Host.Frame();
        Assert.NotSame(game, CGame.Instance);
        Assert.Equal(0, r.Count(MESSAGE.SHOW_ADMOB_INTER));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    // stored, slider set to, button → stored after
    [InlineData(0.5f, 0.8f, "o", 0.8f)]
    [InlineData(0.5f, 0.8f, "x", 0.5f)]
    [InlineData(0.5f, 0.8f, "back", 0.5f)]
    [InlineData(0.3f, 0.02f, "o", SensorPopup.MinSensor)] // the slider keeps to its range
    public void The_sensor_popup_stops_time_and_keeps_the_slider_only_on_O(float stored, float set, string how, float after)
    {
        using var r = new PopupRig();
        r.Player.sensor = stored;
        r.Open(Def.POPUP_SENSORPOPUP);
        var sensor = r.Popup<SensorPopup>();
        Assert.Equal(stored, sensor._slider!.Value, 4);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(r.Game.isPause);
        // The slider clamps on assignment, so 0.02 becomes MinSensor before any button is pressed.
        sensor._slider.Value = set;
        switch (how)
        {
            case "o": sensor.OButton(); break;
            case "x": sensor.XButton(); break;
            default: r.Ui.OnBackKey(); break;
        }
        Assert.False(sensor.GameObject.ActiveSelf);
        Assert.Equal(after, r.Player.sensor, 4);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Game.isPause);
        // Only O is checked against the saved game; the other ways out just have to leave the
        // player's value as it was.
        if (how == "o") Assert.Equal(after, CSaveGame.FromString(r.P.Preferences.GetString(CSaveGame.KEY, "")).data.sensor, 4);
    }

    [Fact]
    public void Dragging_the_sensor_slider_follows_the_finger_across_its_range()
    {
        using var r = new PopupRig();
        r.Open(Def.POPUP_SENSORPOPUP);
        var slider = r.Popup<SensorPopup>()._slider!;
        // The handle's parent is the track, and its screen rectangle gives the pixel range the
        // finger has to cover.
        var track = slider.HandleRect!.Transform.Parent!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        // One pixel inside the right edge, so the press still lands on the track and the value
        // comes out just under 1.
        r.P.Input.NextMousePosition = new Vector2(track.XMax - 1, track.Center.Y);
        r.Host.Frame();
        r.P.Input.SetMouseButton(0, true);
        r.Host.Frame();
        Assert.InRange(slider.Value, 0.98f, 1.0f);
        // Goes 50 pixels past the left end with the button held: the drag must keep following
        // outside the track and stop at MinSensor.
        r.P.Input.NextMousePosition = new Vector2(track.XMin - 50, track.Center.Y);
        r.Host.Frame();
        r.P.Input.SetMouseButton(0, false);
        r.Host.Frame();
        Assert.Equal(SensorPopup.MinSensor, slider.Value, 4);
    }

    [Fact]
    public void The_tilt_tutorial_rocks_the_phone_while_play_runs_and_closes_itself_after_three_seconds()
    {
        using var r = new PopupRig();
        // Set before opening, since the popup picks its tilt or joystick picture from it.
        r.Manager.TutorialMode = 1;
        r.Open(Def.POPUP_TUTORIAL);
        var tutorial = r.Popup<TutorialPopup>();
        Assert.True(tutorial._tilt!.ActiveSelf);
        Assert.False(tutorial._joyStick!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        float lo = 0, hi = 0;
        for (int i = 0; i < 150; i++)
        {
            r.Host.Frame();
            float z = tutorial._imgPhone!.Transform.LocalEulerAngles.Z;
            // Turns angles above 180 into negative ones, so 340 counts as -20 and the swing can be
            // measured around zero.
            if (z > 180) z -= 360;
            lo = MathF.Min(lo, z);
            hi = MathF.Max(hi, z);
        }
        // Both ends must come close to 20 degrees without passing 20.5, so a swing to one side
        // only would fail.
        Assert.InRange(lo, -20.5f, -19f);
        Assert.InRange(hi, 19f, 20.5f);
        Assert.True(tutorial.GameObject.ActiveSelf);
        r.Host.RunSeconds(0.6);
        Assert.False(tutorial.GameObject.ActiveSelf);
        Assert.Null(r.Top);
    }
}
