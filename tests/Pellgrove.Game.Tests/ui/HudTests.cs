/*
 * Plays the in-game HUD in a headless game: layout, mode panels, number and star animations, the
 * ready banner, popups and the joystick. Most tests get a prepared PlayHost from Stage, start it,
 * feed input or call the HUD, run frames and then look at the objects or at the popups the UI
 * manager was asked for. Input and window sizes are set for the coming frame, so a frame has to
 * run before their effect can be read. StubPopup stands in for the pause and game-over popups.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Pellgrove.Game.Tests.Play;
using Xunit;
using static Pellgrove.Game.Tests.Play.Boards;

namespace Pellgrove.Game.Tests;

[Collection("game")]
public sealed class HudTests
{
    /// <summary>A popup that only records its back keys and closes on them.</summary>
    public sealed class StubPopup : UIScreen
    {
        public int BackKeys;
        /// <summary>
        /// Counts the key, closes the popup and returns true, so a test can tell that the key went
        /// to the popup and not to the HUD.
        /// </summary>
        public override bool backkey()
        {
            BackKeys++;
            close();
            return true;
        }
    }

    /// <summary>
    /// Registers a builder under the popup template path with the name the UI manager is asked for,
    /// so showing that popup creates a bare stub with _isPopup set.
    /// </summary>
    private static void RegisterStub(string name) =>
        Templates.Register($"{UIManager.TEMPLATE_FOLDER}/Popup/{name}", () =>
        {
            var go = new GameObject(name);
            go.AddComponent<RectTransform>();
            go.AddComponent<StubPopup>()._isPopup = true;
            return go;
        });

    /// <summary>
    /// Prepares a stage game without starting it, so a test can still change the manager or the
    /// player first. The map is added for round 1 of the given level, and the window size is set
    /// before the first frame so that the layout begins with it.
    /// </summary>
    private static PlayHost Stage(int level = 12, int width = 720, int height = 1280)
    {
        var p = new PlayHost(GameManager.GameMode.Stage, level: level);
        p.AddMap(MapTools.STAGE, level, 1, Boards.Text(0, Rec("BALL", 0, -2), Rec("GOLE_HOLE", 0, 2)));
        p.Input.NextScreenWidth = width;
        p.Input.NextScreenHeight = height;
        RegisterStub(Def.POPUP_PAUSE);
        RegisterStub(Def.POPUP_GAMEOVER);
        return p;
    }

    /// <summary>
    /// Walks down one child name at a time, so "Stage/Card" is the child Card of the child Stage.
    /// If siblings share a name the last one is taken, and a missing step throws with the whole
    /// path.
    /// </summary>
    private static RectTransform Rect(UIIngame hud, string path)
    {
        var t = hud.Transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).GameObject.Name == part) next = t.GetChild(i);
            t = next ?? throw new InvalidOperationException("no " + path);
        }
        return t.GameObject.GetRectTransform();
    }

    /// <summary>
    /// The comparisons are strict, so two rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(Engine.UI.Rect a, Engine.UI.Rect b) =>
        a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// Allows 0.01 pixel on each side for float rounding, so a piece lying exactly on the window
    /// edge still counts as inside.
    /// </summary>
    private static bool Inside(Engine.UI.Rect outer, Engine.UI.Rect inner) =>
        inner.XMin >= outer.XMin - 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1080, 2400)]
    [InlineData(1280, 720)]
    [InlineData(1536, 2048)]
    public void The_layout_fits_any_window_with_corner_buttons_and_a_centred_panel(int width, int height)
    {
        using var p = Stage(width: width, height: height);
        p.Start();
        // One frame after the start, so the rectangles are read from a finished layout.
        p.Host.Frame();
        var hud = p.Hud;
        var screen = new Engine.UI.Rect(0, 0, width, height);
        var pause = Rect(hud, "ButtonPause").ScreenRect;
        var ball = Rect(hud, "ButtonChangeBall").ScreenRect;
        var sensor = Rect(hud, "ButtonSensor").ScreenRect;
        var card = Rect(hud, "Stage/Card").ScreenRect;
        var slots = hud._backStar.Select(s => s.ScreenRect).ToArray();

        // the canvas is never smaller than the authored 720 × 1280, so nothing shrinks below its design size
        var canvas = hud.GetComponentInParent<Canvas>()!;
        // The tighter side sets the scale. 1080 × 2400 gives 1.5 pixels a unit and a canvas of 720
        // × 1600, while 1280 × 720 is limited by its height to 0.5625 and gets about 2276 × 1280.
        // The 0.1 leaves room for rounding.
        Assert.True(canvas.Size.X >= 719.9f && canvas.Size.Y >= 1279.9f, $"canvas {canvas.Size}");
        Assert.Equal(UISafearea.scaledResolution.X, canvas.Size.X, 1);
        Assert.Equal(UISafearea.scaledResolution.Y, canvas.Size.Y, 1);
        float unit = canvas.ScaleFactor;
        // Sizes in HudLayout are canvas units, so they are multiplied by the scale before being
        // compared with screen pixels.
        Assert.Equal(HudLayout.ButtonSize * unit, pause.Width, 1);

        foreach (var r in new[] { pause, ball, sensor, card }.Concat(slots)) Assert.True(Inside(screen, r), $"{r} leaves {screen}");
        // corners: pause top left, the other two top right, the panel in the middle
        Assert.True(pause.XMin < width * 0.2f && pause.YMax > height - 160 * unit);
        // Screen y grows upward, so the top edge is at height and a piece near it has a large
        // YMax. The 160 is in canvas units and so scales with the window.
        Assert.True(sensor.XMax > width * 0.8f && sensor.YMax > height - 160 * unit);
        Assert.True(ball.YMax < sensor.YMin && Math.Abs(ball.Center.X - sensor.Center.X) < 0.5f, "the change-ball button sits under the sensor button");
        Assert.Equal(width * 0.5f, card.Center.X, 1);
        // The float 1f is a tolerance of one pixel, unlike the integer 1 in the other checks,
        // which means one decimal place.
        Assert.Equal(pause.Center.Y, card.Center.Y, 1f);
        var pieces = new[] { pause, ball, sensor, card };
        // Starting j after i compares each pair once and keeps a piece from being compared with
        // itself.
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
                Assert.False(Overlaps(pieces[i], pieces[j]), $"{pieces[i]} overlaps {pieces[j]}");
        // the slots sit in a row under the panel
        Assert.All(slots, s => Assert.True(s.YMax <= card.YMin, $"slot {s} under card {card}"));
        Assert.True(slots[0].XMax <= slots[1].XMin && slots[1].XMax <= slots[2].XMin);
        // the world position of a slot is its screen position, as the flying stars need
        var slot = hud.GetBackStarPosition(1);
        Assert.Equal(slots[1].Center.X, slot.X, 1);
        Assert.Equal(slots[1].Center.Y, slot.Y, 1);
    }

    [Fact]
    public void A_resize_during_play_moves_the_corner_buttons_with_the_window()
    {
        using var p = Stage();
        p.Start();
        p.Host.Frame();
        var before = Rect(p.Hud, "ButtonSensor").ScreenRect;
        // A 720 × 1280 window has exactly one pixel a unit, so the margin can be subtracted
        // without scaling.
        Assert.Equal(720f - HudLayout.SideMargin, before.Center.X, 1);
        p.Input.NextScreenWidth = 1280;
        p.Input.NextScreenHeight = 720;
        p.Host.Frames(2);
        var after = Rect(p.Hud, "ButtonSensor").ScreenRect;
        // The new window is limited by its height: 720 / 1280 = 0.5625 pixels a unit, which
        // shrinks both margins.
        float unit = 720f / 1280f;
        Assert.Equal(1280f - HudLayout.SideMargin * unit, after.Center.X, 1);
        Assert.Equal(720f - HudLayout.TopMargin * unit, after.Center.Y, 1);
    }

    [Theory]
    [InlineData(GameManager.GameMode.Stage, true, false, false)]
    [InlineData(GameManager.GameMode.Challenge, false, true, false)]
    [InlineData(GameManager.GameMode.Mini, false, false, true)]
    public void Only_the_panel_of_the_mode_is_shown(GameManager.GameMode mode, bool stage, bool challenge, bool mini)
    {
        using var p = new PlayHost(mode, level: 12);
        var board = Boards.Text(0, Rec("BALL", 0, -2), Rec("GOLE_HOLE", 0, 2));
        p.AddMap(MapTools.STAGE, 12, 1, board);
        // Maps for all three modes are added whichever mode runs, so the same setup serves each
        // case.
        for (int r = 1; r <= MapTools.MAX_CHALLENGE_START_ROUND; r++) p.AddMap(MapTools.CHALLENGE, 1, r, board);
        for (int l = 1; l <= MapTools.MAX_MINIGAME; l++) p.AddMap(MapTools.MINIGAME, l, 1, board);
        // Set before the start, as the challenge panel is expected to show this best value right
        // after it.
        p.Player.challengeBest = 7;
        p.Start();
        var hud = p.Hud;
        Assert.Equal((stage, challenge, mini), (hud._stage!.ActiveSelf, hud._challenge!.ActiveSelf, hud._miniGame!.ActiveSelf));
        switch (mode)
        {
            case GameManager.GameMode.Stage:
                Assert.Equal("12-1", hud._textStageLevel!.Value);
                // The round is changed directly on the manager, so the HUD is told to refresh
                // before its "level-round" text is read again.
                p.Manager.gameRound = 2;
                hud.SetReflashText();
                Assert.Equal("12-2", hud._textStageLevel.Value);
                break;
            case GameManager.GameMode.Challenge:
                Assert.Equal(("7", "1"), (hud._textChellengeBest!.Value, hud._textChellengeRound!.Value));
                break;
            case GameManager.GameMode.Mini:
                // The clock keeps seconds and the smaller part in separate texts, and starts at 30
                // and 00.
                Assert.Equal(("30", "00"), (hud._textSecond!.Value, hud._textMiliSecond!.Value));
                Assert.Equal(("0", "1"), (hud._textBallCount!.Value, hud._textFixBallCount!.Value));
                break;
        }
    }

    [Fact]
    public void A_changed_number_swells_and_settles_but_the_clock_does_not_jitter()
    {
        using var p = Stage();
        p.StartAndWaitReady();
        var hud = p.Hud;
        var round = hud._textChellengeRound!.Transform;
        // The game runs in stage mode, where the challenge panel is hidden, so the panel is
        // switched on by hand for its number to animate.
        hud._challenge!.SetActive(true);
        hud.SetTextChellengeRound(2);
        float peak = 0;
        // The swelling is brief, so the largest scale over 30 frames is kept; the last frame alone
        // would show only the settled size.
        for (int i = 0; i < 30; i++)
        {
            p.Host.Frame();
            peak = MathF.Max(peak, round.LocalScale.X);
        }
        Assert.True(peak > 1.15f, $"peak {peak}");
        // Compared without a tolerance: the scale must come back to exactly one, or repeated
        // changes could leave the number slightly off size.
        Assert.Equal(Vector3.One, round.LocalScale);
        // the same value again is no change
        hud.SetTextChellengeRound(2);
        p.Host.Frame();
        Assert.Equal(Vector3.One, round.LocalScale);
        // the clock changes every frame; it must stay still
        Assert.Null(hud._textSecond!.GetComponent<NumberBump>());
    }

    [Fact]
    public void The_mini_clock_colours_digits_and_colon_and_hides_only_the_digits()
    {
        // Stage mode keeps the mini panel hidden, but ActiveSelf reports an object's own flag, so
        // the digits can still be checked under a hidden parent.
        using var p = Stage();
        p.Start();
        var hud = p.Hud;
        var red = new Color(1, 0, 0, 1);
        hud.SetMiniGameTimeColor(red);
        Assert.Equal((red, red, red), (hud._textSecond!.Color, hud._textMiliSecond!.Color, hud._imgColon!.Color));
        hud.SetMiniGameTimeActive(false);
        Assert.False(hud._textSecond.GameObject.ActiveSelf);
        Assert.False(hud._textMiliSecond.GameObject.ActiveSelf);
        Assert.True(hud._imgColon.GameObject.ActiveSelf);
        hud.SetMiniGameTimeActive(true);
        Assert.True(hud._textSecond.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_star_landing_pops_in_its_slot_and_indices_outside_the_slots_change_nothing()
    {
        using var p = Stage();
        p.StartAndWaitReady();
        var hud = p.Hud;
        Assert.All(hud._animStageStars, a => Assert.False(a.ActiveSelf));

        // With three slots, 3 and -1 are the nearest indices outside on either side. They must
        // neither throw nor be recorded, and their position reads as zero.
        hud.SetPlayStarAnimation(3);
        hud.SetPlayStarAnimation(-1);
        Assert.All(hud._animStageStars, a => Assert.False(a.ActiveSelf));
        Assert.Empty(hud.PlayedStarAnimations);
        Assert.Equal(Vector3.Zero, hud.GetBackStarPosition(3));
        Assert.Equal(Vector3.Zero, hud.GetBackStarPosition(-1));

        // a star collected on the board flies to slot 0 and pops there
        p.Game.AddStar(new Vector3(360, 300, 0));
        // The star needs time to fly, so the game runs until the slot star turns on, and the test
        // fails if the limit is reached first. By then the flying star is hidden again, so only
        // one of the two is seen.
        Assert.True(p.RunUntil(() => hud._animStageStars[0].ActiveSelf, 2), "the star never landed");
        Assert.False(hud.moveStars[0].GameObject.ActiveSelf);
        Assert.Equal([0], hud.PlayedStarAnimations);
        var star = hud._animStageStars[0].Transform;
        // The pop grows past full size and returns, so the peak is collected over 40 frames and
        // the final scale is checked separately.
        float peak = 0;
        for (int i = 0; i < 40; i++)
        {
            p.Host.Frame();
            peak = MathF.Max(peak, star.LocalScale.X);
        }
        Assert.True(peak > 1.05f, $"no pop: peak {peak}");
        Assert.Equal(1f, star.LocalScale.X, 3);
        // Only slot 0 was hit; its neighbour must stay dark.
        Assert.False(hud._animStageStars[1].ActiveSelf);
    }

    [Fact]
    public void The_ready_banner_shows_at_the_start_and_is_gone_once_steering_is_on()
    {
        using var p = Stage();
        p.Start();
        var ready = p.Hud._animReady!;
        Assert.True(ready.ActiveSelf);
        var label = ready.GetComponent<ReadyAnimation>()!.Label!;
        Assert.Equal(ReadyAnimation.ReadyText, label.Value);
        Assert.True(p.RunUntil(() => p.Game._isReady, 3));
        // A short wait after steering turns on, long enough for the label to change but too short
        // for the banner to go. The longer run below covers its disappearance.
        p.Host.RunSeconds(0.1);
        Assert.Equal(ReadyAnimation.GoText, label.Value);
        p.Host.RunSeconds(1);
        Assert.False(ready.ActiveSelf);
    }

    [Fact]
    public void The_back_key_pauses_with_a_click_and_with_a_popup_open_goes_to_the_popup()
    {
        using var p = Stage();
        p.StartAndWaitReady();
        Assert.Same(p.Hud, p.Ui._screenList[Def.SCENE_GAME]);
        // Remembers how many sounds have played so far, so a click from before the key press can't
        // satisfy the check.
        int sounds = p.Host.Audio.Played.Count;

        p.Input.SetKey(KeyCode.Escape, true);
        p.Host.Frame();
        // The key is released for a frame, so that the next press counts as a new one and not as
        // the same key held down.
        p.Input.SetKey(KeyCode.Escape, false);
        p.Host.Frame();
        Assert.Equal([Def.POPUP_PAUSE], p.Ui.RequestedPopups.Select(r => r.Name));
        Assert.Contains(p.Host.Audio.Played.Skip(sounds), s => s.clip == GameSounds.Click.Name);
        // Taken while the popup is open, because its counter is read after the popup has closed.
        var pause = GameObject.Find(Def.POPUP_PAUSE)!.GetComponent<StubPopup>()!;

        // the second press reaches the pause popup, which closes; the HUD asks for nothing more
        p.Input.SetKey(KeyCode.Escape, true);
        p.Host.Frame();
        p.Input.SetKey(KeyCode.Escape, false);
        p.Host.Frame();
        Assert.Equal(1, pause.BackKeys);
        // Still the one request from the first press: the HUD did not react to the key that the
        // popup handled.
        Assert.Single(p.Ui.RequestedPopups);
        Assert.False(p.Ui.isAlreadyPopup());
    }

    [Fact]
    public void Going_to_the_background_pauses_unless_a_popup_is_already_open()
    {
        using var p = Stage();
        p.StartAndWaitReady();
        // Going to the background asks for the popup; coming back must not ask again, so one
        // request is expected for the pair.
        p.Host.SetPaused(true);
        p.Host.SetPaused(false);
        Assert.Equal([Def.POPUP_PAUSE], p.Ui.RequestedPopups.Select(r => r.Name));

        // Closes the pause popup first, so that the game-over popup is the one open when the game
        // is paused again. The second entry in the list is the test's own showPopup call.
        p.Ui.closePopup();
        p.Ui.showPopup(Def.POPUP_GAMEOVER, 0, true);
        p.Host.SetPaused(true);
        Assert.Equal([Def.POPUP_PAUSE, Def.POPUP_GAMEOVER], p.Ui.RequestedPopups.Select(r => r.Name));
    }

    [Theory]
    [InlineData("ButtonPause", Def.POPUP_PAUSE)]
    [InlineData("ButtonChangeBall", Def.POPUP_SHOP)]
    [InlineData("ButtonSensor", Def.POPUP_SENSORPOPUP)]
    public void Clicking_a_button_opens_its_popup_and_the_button_answers_hover_and_press(string button, string popup)
    {
        using var p = Stage();
        // In pad mode a press on the play area would start the joystick, which gives the PadOn
        // checks below their meaning.
        p.Manager.inputMode = GameManager.InputMode.Pad;
        p.StartAndWaitReady();
        // Puts shopMode at a known value before the click; the change-ball case expects Ball
        // afterwards.
        p.Manager.shopMode = (GameManager.ShopMode)0;
        var rect = Rect(p.Hud, button);
        var look = rect.GameObject.GetComponent<HudButton>()!;
        // The centre is taken before any hover or press, so the pointer stays on one spot while
        // the button changes scale.
        var at = rect.ScreenRect.Center;

        p.Input.NextMousePosition = at;
        // The button eases towards its scale, so 20 frames are run before the hover value is
        // compared, and again for the press.
        p.Host.Frames(20);
        Assert.Equal(HudButton.HoverScale, look.CurrentScale, 3);
        p.Input.SetMouseButton(0, true);
        p.Host.Frames(20);
        Assert.Equal(HudButton.PressedScale, look.CurrentScale, 3);
        // Holding the button down requests nothing; the popup is asked for on release.
        Assert.Empty(p.Ui.RequestedPopups);
        Assert.False(p.Hud.PadOn);
        p.Input.SetMouseButton(0, false);
        p.Host.Frame();
        Assert.Equal([popup], p.Ui.RequestedPopups.Select(r => r.Name));
        // Each request must carry extra value 0 and the swap flag, whichever button was clicked.
        Assert.All(p.Ui.RequestedPopups, r => Assert.Equal((0, true), (r.ExtraValue, r.IsSwap)));
        if (popup == Def.POPUP_SHOP) Assert.Equal(GameManager.ShopMode.Ball, p.Manager.shopMode);
        // a press on a button does not also grab the joystick
        Assert.False(p.Hud.PadOn);
    }

    [Fact]
    public void The_joystick_images_follow_the_finger_in_canvas_units()
    {
        using var p = Stage(width: 1080, height: 2400);
        p.Manager.inputMode = GameManager.InputMode.Pad;
        p.StartAndWaitReady();
        var pad = p.Hud._gamePad!;
        // The touch is in pixels, 200 below the window centre, which is 200 / 1.5 or about 133.3
        // canvas units down.
        p.Touch(TouchPhase.Began, new Vector2(540, 1000));
        p.Host.Frame();
        Assert.True(pad.obj1!.ActiveSelf && pad.obj2!.ActiveSelf);
        // 1080 × 2400 is a 720 × 1600 canvas: 1.5 pixels a unit, centre at (540, 1200)
        var began = pad.obj1.GetRectTransform().AnchoredPosition;
        Assert.Equal(0f, began.X, 3);
        Assert.Equal(-200 / 1.5f, began.Y, 3);
        // 300 pixels to the right are 200 canvas units, twice the reach of the knob, so the
        // distance is held at 100.
        p.Touch(TouchPhase.Moved, new Vector2(540 + 300, 1000));
        p.Host.Frame();
        Assert.Equal(100f, p.Hud.GetPadDist(), 3);
        var knob = pad.obj2.GetRectTransform().AnchoredPosition;
        Assert.Equal(100f, knob.X, 3);
        Assert.Equal(new Vector3(1, 0, 0), p.Hud.GetPadDirection());
        // the knob is drawn where the finger is, within the rim
        Assert.Equal(540f + 150f, pad.obj2.Transform.Position.X, 1);
        // Lifting the finger hides the images and clears the distance, even though the finger ends
        // far from the base.
        p.Touch(TouchPhase.Ended, new Vector2(840, 1000));
        p.Host.Frame();
        Assert.False(pad.obj1.ActiveSelf);
        Assert.Equal(0f, p.Hud.GetPadDist());
    }
}
