/*
 * Creates the game scene's UI objects in code and wires them into one UIIngame, which Build
 * returns. Build makes sure the sprites exist, sets up the canvas root, then fills a switched-off
 * HUD object: joystick, three mode panels, buttons, ready banner and flying stars. The BuildX
 * methods store the widgets they make in the HUD's fields or return them, and rest on the small
 * helpers at the end. Creation order matters, as later siblings draw over earlier ones, and the
 * HUD is switched on only when all fields are set.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Builds the game scene's interface: a canvas fitted to the window by the safe area, the HUD
/// screen with its three mode panels, star slots, buttons, joystick and ready banner, and the
/// empty parent popups open under. Authored for 720 × 1280; the safe area only ever adds room,
/// so corner pieces hug their corners and the panels stay centred at any window shape.
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// Also sets the step from the sensor button down to the ball button below it.
    /// </summary>
    public const float ButtonSize = 108f;
    public const float TopMargin = 92f;
    public const float SideMargin = 72f;
    public const float StarSize = 76f;
    /// <summary>
    /// Distance from star to star; with a star size of 76 it leaves a gap of 12.
    /// </summary>
    public const float StarSpacing = 88f;
    /// <summary>
    /// With CardHeight this places all three mode cards from 30 to 154 below the top edge, and the
    /// stars and ball chip are measured from there.
    /// </summary>
    public const float PanelTop = 30f;
    public const float CardHeight = 124f;

    /// <summary>
    /// Anchors are fractions of the parent with y 1 at the top, so offsets down from the top are
    /// negative.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static readonly Color Caption = Color.FromHex("#FFC15C");
    /// <summary>
    /// Dark outline that Label gives its text, at alpha B0, about 69 percent, to hold pale digits
    /// off the background.
    /// </summary>
    private static readonly Color Shade = Color.FromHex("#1A0E06B0");

    public static UIIngame Build()
    {
        // Registers the pictures only if the folder is still empty, so building the scene again
        // does not repeat it. It must come before the first UiArt.Get below.
        if (Resources.LoadAllSprites(UiArt.Folder).Length == 0) UiArt.Register();
        var root = new GameObject("UIRoot");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 0;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<UISafearea>();
        var screen = RectTransform.Create("UIScreen", root.Transform).Stretch();
        // Created after UIScreen and as its sibling, so whatever opens here lies over the whole
        // HUD.
        RectTransform.Create("UIPopup", root.Transform).Stretch();

        // built switched off so the HUD's hooks first run with every field in place
        var hudRect = RectTransform.Create("UIIngame", screen.Transform).Stretch();
        // Must come before AddComponent: on an active object the component's hooks could run while
        // its fields are still null.
        hudRect.GameObject.SetActive(false);
        var hud = hudRect.GameObject.AddComponent<UIIngame>();
        var t = hudRect.Transform;

        // The pad fills the whole screen, so it is built first and everything made later lies
        // above it.
        hud._gamePad = BuildPad(t);
        BuildStagePanel(hud, t);
        BuildChallengePanel(hud, t);
        BuildMiniPanel(hud, t);

        var pause = BuildButton(t, "ButtonPause", "icon_pause", TopLeft, new Vector2(SideMargin, -TopMargin));
        // Handlers are attached to the hud instance created above, so each built scene drives its
        // own HUD.
        pause.onClickUp += hud.ButtonPause;
        var sensor = BuildButton(t, "ButtonSensor", "icon_sensor", TopRight, new Vector2(-SideMargin, -TopMargin));
        sensor.onClickUp += hud.ButtonSensor;
        // under the sensor button, so the panel between the corners can be as wide as the challenge needs
        var ball = BuildButton(t, "ButtonChangeBall", "icon_ball", TopRight, new Vector2(-SideMargin, -TopMargin - ButtonSize - 16f));
        ball.onClickUp += hud.ButtonChangeBall;

        hud._animReady = BuildReady(t);

        // the flying stars go last: they pass over everything on their way to the slots
        var stars = new RectTransform[3];
        for (int i = 0; i < stars.Length; i++)
        {
            // Each is 84 wide, 8 more than a slot's star, and starts at the screen's centre.
            stars[i] = Picture(t, "MoveStar" + i, "star", Centre, Centre, Vector2.Zero, new Vector2(StarSize + 8, StarSize + 8));
            stars[i].GameObject.SetActive(false);
        }
        hud.moveStars = stars;

        // Keep this last: it lets the HUD's hooks run, and they may read any field set above.
        hudRect.GameObject.SetActive(true);
        return hud;
    }

    // ---------------------------------------------------------------- pieces

    private static GamePad BuildPad(Transform parent)
    {
        // The touch area covers the whole parent, while the two pictures inside only show where
        // the stick is.
        var area = RectTransform.Create("GamePad", parent).Stretch();
        var pad = area.GameObject.AddComponent<GamePad>();
        var baseRect = Picture(area.Transform, "PadBase", "hud_pad_base", Centre, Centre, Vector2.Zero, new Vector2(240, 240));
        // Half the base's size, and created after it so that it is drawn on top.
        var knob = Picture(area.Transform, "PadKnob", "joystick_knob", Centre, Centre, Vector2.Zero, new Vector2(120, 120));
        // the pad is drawn under the finger; it must never take the touches that steer it
        baseRect.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        knob.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // GamePad takes the objects in this order: the base first, the knob second.
        pad.obj1 = baseRect.GameObject;
        pad.obj2 = knob.GameObject;
        return pad;
    }

    /// <summary>
    /// Leaves its holder switched on, as do the other two panel builders; Build itself does not
    /// choose a mode.
    /// </summary>
    private static void BuildStagePanel(UIIngame hud, Transform parent)
    {
        var panel = Group(parent, "Stage");
        var card = Card(panel, "Card", new Vector2(0, -PanelTop), new Vector2(250, CardHeight));
        // Label creates the text, Fit lets it shrink and Localize ties it to a text id. The
        // English word is both the first value and the fallback handed over.
        Localize(Fit(Label(card, "Caption", "STAGE", new Vector2(0, 30), new Vector2(230, 34), 26, Caption)), HudText.STAGE, "STAGE");
        // The value is only a first placeholder; the HUD gets the Text itself so that it can be
        // changed later.
        hud._textStageLevel = Label(card, "Level", "1-1", new Vector2(0, -14), new Vector2(230, 70), 58, Color.White);
        hud._textStageLevel.GameObject.AddComponent<NumberBump>();

        var slots = new RectTransform[3];
        var anims = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives x of -88, 0 and 88, and y of -30 - 124 - 50 = -204, which is 50 below the
            // card's lower edge.
            var pos = new Vector2((i - 1) * StarSpacing, -PanelTop - CardHeight - 50f);
            slots[i] = Picture(panel, "BackStar" + i, "star_empty", Top, Top, pos, new Vector2(StarSize, StarSize));
            slots[i].GameObject.GetComponent<Image>()!.RaycastTarget = false;
            // Created before the star so it shines from behind; at 1.6 times the star's size,
            // 121.6, it stands out all round.
            var burst = Picture(slots[i].Transform, "Burst", "star_burst", Centre, Centre, Vector2.Zero, new Vector2(StarSize * 1.6f, StarSize * 1.6f));
            burst.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            burst.GameObject.SetActive(false);
            var star = Picture(slots[i].Transform, "Star", "star", Centre, Centre, Vector2.Zero, new Vector2(StarSize, StarSize));
            star.GameObject.GetComponent<Image>()!.RaycastTarget = false;
            // Only the empty slot shows at first. The star and its burst are children of the slot,
            // so they follow it wherever it goes.
            star.GameObject.SetActive(false);
            star.GameObject.AddComponent<SlotStarPop>().Burst = burst;
            // Slot and star share the index, so entry i of both arrays always belongs to the same
            // place.
            anims[i] = star.GameObject;
        }
        hud._backStar = slots;
        hud._animStageStars = anims;
        hud._stage = panel.GameObject;
    }

    /// <summary>
    /// Two columns, best on the left and round on the right, each 150 wide and 160 apart; the 10
    /// units between them hold the divider.
    /// </summary>
    private static void BuildChallengePanel(UIIngame hud, Transform parent)
    {
        var panel = Group(parent, "Challenge");
        var card = Card(panel, "Card", new Vector2(0, -PanelTop), new Vector2(330, CardHeight));
        Localize(Fit(Label(card, "BestCaption", "BEST", new Vector2(-80, 30), new Vector2(150, 34), 26, Caption)), HudText.BEST, "BEST");
        hud._textChellengeBest = Label(card, "Best", "0", new Vector2(-80, -14), new Vector2(150, 70), 58, Color.White);
        var divider = RectTransform.Create("Divider", card).Set(Centre, Centre, Vector2.Zero, new Vector2(3, 84));
        divider.GameObject.AddComponent<Image>().Color = Color.FromHex("#FFE2B050");
        Localize(Fit(Label(card, "RoundCaption", "ROUND", new Vector2(80, 30), new Vector2(150, 34), 26, Caption)), HudText.ROUND, "ROUND");
        hud._textChellengeRound = Label(card, "Round", "1", new Vector2(80, -14), new Vector2(150, 70), 58, Color.White);
        hud._textChellengeRound.GameObject.AddComponent<NumberBump>();
        hud._challenge = panel.GameObject;
    }

    /// <summary>
    /// A clock of three separate pieces, so that seconds, colon and fraction can be changed
    /// independently.
    /// </summary>
    private static void BuildMiniPanel(UIIngame hud, Transform parent)
    {
        var panel = Group(parent, "MiniGame");
        var card = Card(panel, "Card", new Vector2(0, -PanelTop), new Vector2(270, CardHeight));
        Localize(Fit(Label(card, "Caption", "TIME", new Vector2(0, 36), new Vector2(230, 30), 24, Caption)), HudText.TIME, "TIME");
        var second = Label(card, "Second", "30", new Vector2(-58, -12), new Vector2(100, 76), 64, Color.White);
        // Seconds align right and the fraction left, so both stay against the colon however wide
        // their digits are. The boxes are 100 wide and 116 apart, which leaves 16, exactly the
        // colon's width.
        second.Alignment = TextAnchor.MiddleRight;
        hud._textSecond = second;
        var colon = RectTransform.Create("Colon", card).Set(Centre, Centre, new Vector2(0, -10), new Vector2(16, 44));
        var colonImage = colon.GameObject.AddComponent<Image>();
        colonImage.Sprite = UiArt.Get("hud_colon");
        colonImage.RaycastTarget = false;
        // Keeps the image rather than its object, so the HUD can change the colon without touching
        // the digits.
        hud._imgColon = colonImage;
        var milli = Label(card, "MiliSecond", "00", new Vector2(58, -12), new Vector2(100, 76), 64, Color.White);
        milli.Alignment = TextAnchor.MiddleLeft;
        hud._textMiliSecond = milli;

        // sunk / on the board, on a chip under the clock
        var chip = RectTransform.Create("Balls", panel).Set(Top, Top, new Vector2(0, -PanelTop - CardHeight - 46f), new Vector2(210, 64));
        var chipImage = chip.GameObject.AddComponent<Image>();
        chipImage.Sprite = UiArt.Get("hud_chip");
        chipImage.Type = Image.ImageType.Sliced;
        chipImage.RaycastTarget = false;
        var icon = Picture(chip.Transform, "Icon", "hud_ball", Centre, Centre, new Vector2(-58, 0), new Vector2(44, 44));
        icon.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        var count = Label(chip.Transform, "BallCount", "0", new Vector2(-6, 0), new Vector2(56, 50), 38, Color.White);
        count.GameObject.AddComponent<NumberBump>();
        hud._textBallCount = count;
        Label(chip.Transform, "Slash", "/", new Vector2(24, 0), new Vector2(24, 50), 32, Caption);
        var total = Label(chip.Transform, "FixBallCount", "0", new Vector2(54, 0), new Vector2(56, 50), 38, Color.White);
        hud._textFixBallCount = total;
        hud._miniGame = panel.GameObject;
    }

    /// <summary>
    /// The order is fixed by need: Picture adds the Image that HudButton then looks up as its
    /// target. The CButton is returned so that Build can attach a click handler.
    /// </summary>
    private static CButton BuildButton(Transform parent, string name, string sprite, Vector2 anchor, Vector2 pos)
    {
        var rect = Picture(parent, name, sprite, anchor, anchor, pos, new Vector2(ButtonSize, ButtonSize));
        rect.GameObject.AddComponent<HudButton>().Target = rect.GameObject.GetComponent<Image>();
        // a pressed widget becomes the selected one, and the touch dispatcher keeps a selected
        // widget's press away from the joystick: a click on pause must not also steer
        rect.GameObject.AddComponent<Button>().Transition = Selectable.TransitionKind.None;
        return rect.GameObject.AddComponent<CButton>();
    }

    private static GameObject BuildReady(Transform parent)
    {
        var rect = RectTransform.Create("AnimReady", parent).Set(Centre, Centre, new Vector2(0, 120), new Vector2(480, 150));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        // The banner lies over the middle of the screen, where touches must still reach the
        // joystick.
        group.BlocksRaycasts = false;
        var ribbon = rect.GameObject.AddComponent<Image>();
        ribbon.Sprite = UiArt.Get("hud_ribbon");
        ribbon.Type = Image.ImageType.Sliced;
        ribbon.RaycastTarget = false;
        var label = Fit(Label(rect.Transform, "Label", ReadyAnimation.ReadyText, new Vector2(0, 4), new Vector2(400, 110), 76, Color.White));
        // Replaces the dark outline Label has just set with a wider, warmer one that suits the
        // orange ribbon.
        label.OutlineColor = Color.FromHex("#A8501299");
        label.OutlineWidth = 4;
        var anim = rect.GameObject.AddComponent<ReadyAnimation>();
        anim.Label = label;
        anim.Group = group;
        // Switched off once the animation has its label and group, so it starts complete when the
        // HUD shows it.
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A full-size, see-through holder for one mode's pieces.</summary>
    private static Transform Group(Transform parent, string name) => RectTransform.Create(name, parent).Stretch().Transform;

    private static Transform Card(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        // The pivot is the middle of the top edge, so pos.Y is where the card begins and a taller
        // card grows only downward.
        var rect = RectTransform.Create(name, parent).Set(Top, Top, pos, size, new Vector2(0.5f, 1f));
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiArt.Get("hud_panel");
        image.Type = Image.ImageType.Sliced;
        image.RaycastTarget = false;
        return rect.Transform;
    }

    /// <summary>
    /// Keeps the sprite's proportions inside the given size. RaycastTarget is left as it is, so
    /// callers switch it off for pictures that must let touches through.
    /// </summary>
    private static RectTransform Picture(Transform parent, string name, string sprite, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent).Set(anchorMin, anchorMax, pos, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = UiArt.Get(sprite);
        image.PreserveAspect = true;
        return rect;
    }

    /// <summary>
    /// The text id and the English wording travel together on the component, beside the Text they
    /// belong to.
    /// </summary>
    private static void Localize(Text text, int id, string english)
    {
        var l = text.GameObject.AddComponent<LocalizedText>();
        l.id = id;
        l.english = english;
    }

    /// <summary>Words in another language can be longer: they shrink to fit their place.</summary>
    private static Text Fit(Text text)
    {
        text.BestFit = true;
        // Long words stop shrinking at 14, below which they would be hard to read.
        text.MinFontSize = 14f;
        return text;
    }

    private static Text Label(Transform parent, string name, string value, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        // Anchored to the parent's centre, so positions count from the middle of a card with up as
        // positive.
        var rect = RectTransform.Create(name, parent).Set(Centre, Centre, pos, size);
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Style = FontStyle.Bold;
        text.Color = color;
        // Stays on one line: too long a text runs past its box unless Fit is applied as well.
        text.Wrap = false;
        text.OutlineColor = Shade;
        text.OutlineWidth = 2;
        return text;
    }
}
