/*
 * Builds the widgets of four ad panels under a single canvas and moves them when told to. The
 * constructor builds each panel with its own Build method, hides all four and fits the layout to
 * the window. After that, outside code switches the panel objects on and off, uses the public
 * buttons, and passes in time or progress through the Animate, Pop and Show methods, since nothing
 * here runs on a clock of its own. The banner and the countdown each remember what they last
 * displayed, so repeated calls with the same value leave the text alone. ResetVideo has to come
 * before each new run of the video, because AnimateVideo only ever hides stars and never brings
 * them back.
 */
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The widgets of the house ads on a canvas of their own above every other interface: the
/// bottom banner strip, the medium rectangle, the interstitial card and the rewarded video's
/// full-window overlay. Built once, hidden until shown; the ad manager decides what is visible
/// and drives the moving parts.
/// </summary>
public sealed class HouseAdViews
{
    /// <summary>Drawn over the game's own canvases and popups.</summary>
    public const int SortingOrder = 32000;

    public const string CanvasName = "AdCanvas";

    /// <summary>What each promotion says: our three modes, in turn.</summary>
    public static readonly (string title, string line)[] Promotions =
    [
        ("1000 stages to roll", "Tilt the board and bring every ball home"),
        ("Challenge mode", "Endless rounds. How far can one ball go?"),
        ("Mini mode", "30 seconds, as many balls home as you can"),
    ];

    // Waypoints of the marble in the video, on the board (canvas units from its centre): around
    // the walls, over two stars, into the goal.
    private static readonly Vector2[] s_path =
    [
        new(-40, -330), new(-150, -185), new(-124, 0), new(-255, 95), new(-250, 215), new(0, 237), new(-169, 268),
    ];

    /// <summary>
    /// The first two sit exactly on path waypoints 2 and 5, so the marble picks them up. The third
    /// is at x = 180 while the path never goes beyond x = 0, so it stays on the board to the end.
    /// Moving a waypoint means moving its star too.
    /// </summary>
    private static readonly Vector2[] s_stars = [new(-124, 0), new(0, 237), new(180, 0)];

    private readonly HouseAdArt _art;
    /// <summary>
    /// Must have as many entries as s_stars: BuildVideo fills it by looping over s_stars, and
    /// AnimateVideo indexes s_stars while looping over this array.
    /// </summary>
    private readonly Image[] _videoStars = new Image[3];
    /// <summary>
    /// Index of the promotion on the banner. It starts at -1, which no wrapped index can equal, so
    /// the first ShowBannerPromotion(0) isn't skipped as unchanged.
    /// </summary>
    private int _bannerPromo = -1;
    /// <summary>
    /// Whole seconds last written to the countdown; -1 makes the next countdown of zero or more
    /// write its text.
    /// </summary>
    private int _shownSeconds = -1;

    public HouseAdViews(Transform parent, HouseAdArt art)
    {
        // Set before anything is built, since the Build methods and most widget helpers read their
        // sprites from it.
        _art = art;
        // Registers the UI art only when its folder yields no sprites, and before the first panel
        // is built.
        if (Resources.LoadAllSprites(UiArt.Folder).Length == 0) UiArt.Register();

        var go = new GameObject(CanvasName, parent);
        Canvas = go.AddComponent<Canvas>();
        Canvas.SortingOrder = SortingOrder;
        Scaler = go.AddComponent<CanvasScaler>();
        var root = go.Transform;

        Banner = BuildBanner(root);
        Medium = BuildMedium(root);
        Interstitial = BuildInterstitial(root);
        Video = BuildVideo(root);
        // The builders leave their panels active, so hiding them is done here, once all four
        // exist.
        Banner.SetActive(false);
        Medium.SetActive(false);
        Interstitial.SetActive(false);
        Video.SetActive(false);
        FitToScreen();
    }

    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }

    public GameObject Banner { get; }
    public GameObject Medium { get; }
    public GameObject Interstitial { get; }
    public GameObject Video { get; }

    /// <summary>
    /// This and the other null! members are filled by the Build methods, which the constructor
    /// runs, so they are set by the time a caller has the object. Being assigned outside the
    /// constructor body is why they need a private setter.
    /// </summary>
    public Button InterstitialClose { get; private set; } = null!;
    public Button InterstitialPlay { get; private set; } = null!;
    public Button VideoClose { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    /// <summary>The bar of the video's progress; its right anchor is the share played.</summary>
    public Image Progress { get; private set; } = null!;
    public Image VideoMarble { get; private set; } = null!;

    private Text _bannerTitle = null!, _bannerLine = null!;
    private Image _bannerIcon = null!;
    /// <summary>
    /// Kept apart from the panel so the pop-in can scale the card while the dimming behind it still
    /// covers the whole window.
    /// </summary>
    private RectTransform _interCard = null!;
    private RectTransform _mediumCta = null!;

    /// <summary>
    /// Fits the 720 × 1280 layout inside any window: a window wider than the layout's shape is
    /// matched by height, a narrower one by width, so no panel is ever cut off.
    /// </summary>
    public void FitToScreen()
    {
        var screen = Canvas.ScreenSize;
        // A window without width or height has no usable shape, so the previous match stays. The
        // match is worked out only when this method runs: the constructor does so once, and a
        // later change of window size needs another call.
        if (screen.X <= 0 || screen.Y <= 0) return;
        var reference = Scaler.ReferenceResolution;
        // With a 720 × 1280 reference the shape is 0.5625. A 1920 × 1080 window gives 1.78, so
        // height is matched (1); a 1080 × 2400 window gives 0.45, so width is matched (0). At
        // equal shapes both choices scale alike.
        Scaler.MatchWidthOrHeight = screen.X / screen.Y > reference.X / reference.Y ? 1f : 0f;
    }

    // ------------------------------------------------------------------ banner

    private GameObject BuildBanner(Transform root)
    {
        // the strip runs the whole width of the window; its content stays centred
        var rt = RectTransform.Create("Banner", root).Set(new(0, 0), new(1, 0), Vector2.Zero, new(0, 112), new Vector2(0.5f, 0));
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = _art.BannerCard;
        _bannerIcon = Picture(rt.Transform, "Icon", new(-292, 0), new(88, 88), _art.BannerIcons[0]);
        _bannerTitle = Label(rt.Transform, "Title", "", new(-22, 18), new(380, 40), 30, FontStyle.Bold, UiArt.BarkDark, TextAnchor.MiddleLeft);
        _bannerLine = Label(rt.Transform, "Line", "", new(-22, -20), new(380, 36), 22, FontStyle.Normal, UiArt.Bark, TextAnchor.MiddleLeft);
        _bannerTitle.BestFit = _bannerLine.BestFit = true;
        var cta = Sliced(rt.Transform, "Play", new(270, 0), new(140, 60), _art.Pill);
        Label(cta.Transform, "Label", "PLAY", Vector2.Zero, new(140, 56), 28, FontStyle.Bold, Color.White, TextAnchor.MiddleCenter).OutlineWidth = 0;
        Badge(rt.Transform, new(-334, 38));
        // Has to follow the creation of the icon, title and line, because it writes to all three;
        // the two texts are empty until then.
        ShowBannerPromotion(0);
        return rt.GameObject;
    }

    /// <summary>Puts one of the promotions on the banner (it rotates while shown).</summary>
    public void ShowBannerPromotion(int promo)
    {
        // Wraps any integer into the list, so a caller can simply keep counting. The remainder
        // keeps its sign in C#, hence the added length: with three promotions, 4 becomes 1, and -1
        // becomes -1 + 3 = 2.
        promo = ((promo % Promotions.Length) + Promotions.Length) % Promotions.Length;
        if (promo == _bannerPromo) return;
        _bannerPromo = promo;
        _bannerTitle.Value = Promotions[promo].title;
        _bannerLine.Value = Promotions[promo].line;
        // The icons are matched to the promotions by index, here and in the interstitial's rows,
        // so a new promotion needs an icon at the same position.
        _bannerIcon.Sprite = _art.BannerIcons[promo];
    }

    public int BannerPromotion => _bannerPromo;

    // ------------------------------------------------------------------ medium rectangle

    private GameObject BuildMedium(Transform root)
    {
        var rt = RectTransform.Create("Medium", root).Set(new(0.5f, 0), new(0.5f, 0), new(0, 24), new(600, 500), new Vector2(0.5f, 0));
        var card = rt.GameObject.AddComponent<Image>();
        card.Sprite = _art.Card;
        card.Type = Image.ImageType.Sliced;
        var hero = Picture(rt.Transform, "Hero", new(0, 106), new(540, 250), _art.HeroWide);
        hero.RaycastTarget = false;
        Label(rt.Transform, "Title", "Pellgrove", new(0, -60), new(540, 52), 42, FontStyle.Bold, UiArt.BarkDark, TextAnchor.MiddleCenter);
        Label(rt.Transform, "Line", "1000 stages · Challenge · Mini", new(0, -104), new(540, 34), 26, FontStyle.Normal, UiArt.Bark, TextAnchor.MiddleCenter).BestFit = true;
        var cta = Sliced(rt.Transform, "Play", new(0, -172), new(240, 60), _art.Pill);
        // Kept for AnimatePanels, which scales the pill; its label is a child and scales with it.
        _mediumCta = cta.RectTransform;
        Label(cta.Transform, "Label", "Play now", Vector2.Zero, new(240, 56), 30, FontStyle.Bold, Color.White, TextAnchor.MiddleCenter);
        Badge(rt.Transform, new(-248, 212));
        return rt.GameObject;
    }

    // ------------------------------------------------------------------ interstitial

    private GameObject BuildInterstitial(Transform root)
    {
        var rt = RectTransform.Create("Interstitial", root).Stretch();
        var dim = rt.GameObject.AddComponent<Image>();
        dim.Color = Color.FromHex("#140B05C8"); // catches every pointer so nothing below is pressed

        var card = Sliced(rt.Transform, "Card", new(0, 0), new(640, 1060), _art.Card);
        _interCard = card.RectTransform;
        var c = card.Transform;
        Picture(c, "Hero", new(0, 280), new(560, 420), _art.Hero).RaycastTarget = false;
        var title = Label(c, "Title", "Pellgrove", new(0, 18), new(560, 84), 68, FontStyle.Bold, UiArt.Orange, TextAnchor.MiddleCenter);
        title.OutlineColor = UiArt.BarkDark;
        title.OutlineWidth = 4;
        Label(c, "Tagline", "Tilt. Roll. Bring them home.", new(0, -40), new(560, 40), 30, FontStyle.Normal, UiArt.Bark, TextAnchor.MiddleCenter);
        for (int i = 0; i < Promotions.Length; i++)
        {
            // Rows land at -118, -200 and -282. A fourth would be at -364 and run into the play
            // button, whose top edge is at -430 + 56 = -374.
            float y = -118 - i * 82;
            Picture(c, $"Mode{i} Icon", new(-228, y), new(70, 70), _art.BannerIcons[i]).RaycastTarget = false;
            var t = Label(c, $"Mode{i} Title", Promotions[i].title, new(40, y + 16), new(440, 36), 28, FontStyle.Bold, UiArt.BarkDark, TextAnchor.MiddleLeft);
            var l = Label(c, $"Mode{i} Line", Promotions[i].line, new(40, y - 16), new(440, 30), 22, FontStyle.Normal, UiArt.Bark, TextAnchor.MiddleLeft);
            t.BestFit = l.BestFit = true;
        }
        InterstitialPlay = OrangeButton(c, "Play", new(0, -430), new(400, 112), "Play now");
        Badge(c, new(-262, 500));
        // Hangs over the card's corner: its right edge is at 300 + 42 = 342 against the card's
        // 320, which still fits the 360 of half the layout's width. As a child of the card it pops
        // in with it.
        InterstitialClose = CloseButton(c, "Close", new(300, 510), new(84, 84));
        return rt.GameObject;
    }

    // ------------------------------------------------------------------ rewarded video

    private GameObject BuildVideo(Transform root)
    {
        var rt = RectTransform.Create("RewardVideo", root).Stretch();
        var backdrop = rt.GameObject.AddComponent<Image>();
        backdrop.Color = HouseAdArt.Night;

        // The stars and the marble are children of the board, which is what makes s_path and
        // s_stars offsets from its centre.
        var board = Picture(rt.Transform, "Board", new(0, 30), new(640, 820), _art.VideoBoard);
        board.RaycastTarget = false;
        for (int i = 0; i < s_stars.Length; i++)
        {
            _videoStars[i] = Picture(board.Transform, $"Star{i}", s_stars[i], new(60, 60), _art.Star);
            _videoStars[i].RaycastTarget = false;
        }
        VideoMarble = Picture(board.Transform, "Marble", s_path[0], new(56, 56), _art.MarbleOf(2));
        VideoMarble.RaycastTarget = false;

        // the caption under the board
        var title = Label(rt.Transform, "Title", "Pellgrove · Mini mode", new(0, -440), new(640, 50), 38, FontStyle.Bold, UiArt.Gold, TextAnchor.MiddleCenter);
        title.BestFit = true;
        Label(rt.Transform, "Line", "30 seconds to bring every ball home", new(0, -488), new(640, 40), 28, FontStyle.Normal, UiArt.Cream, TextAnchor.MiddleCenter).BestFit = true;

        // the countdown and the way out, along the top
        var pill = RectTransform.Create("Countdown", rt.Transform).Set(new(0, 1), new(0, 1), new(28, -28), new(270, 64), new Vector2(0, 1));
        var pillImg = pill.GameObject.AddComponent<Image>();
        pillImg.Sprite = _art.DarkPill;
        pillImg.Type = Image.ImageType.Sliced;
        pillImg.RaycastTarget = false;
        Countdown = Label(pill.Transform, "Label", "", Vector2.Zero, new(250, 60), 30, FontStyle.Bold, Color.White, TextAnchor.MiddleCenter);
        Countdown.RectTransform.Set(new(0.5f), new(0.5f), Vector2.Zero, new(250, 60));

        var close = RectTransform.Create("Close", rt.Transform).Set(new(1, 1), new(1, 1), new(-28, -28), new(170, 64), new Vector2(1, 1));
        var closeImg = close.GameObject.AddComponent<Image>();
        closeImg.Sprite = _art.DarkPill;
        closeImg.Type = Image.ImageType.Sliced;
        VideoClose = close.GameObject.AddComponent<Button>();
        Tint(VideoClose);
        Label(close.Transform, "Label", "Close", Vector2.Zero, new(150, 60), 30, FontStyle.Bold, Color.White, TextAnchor.MiddleCenter);

        // how much of the video is left
        var track = RectTransform.Create("Track", rt.Transform).Set(new(0, 0), new(1, 0), new(0, 44), new(-80, 14));
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Sprite = _art.Track;
        trackImg.Type = Image.ImageType.Sliced;
        trackImg.RaycastTarget = false;
        // the fill grows by its right anchor, so its rounded ends keep their shape
        var fill = RectTransform.Create("Fill", track.Transform).Set(Vector2.Zero, new(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Progress = fill.GameObject.AddComponent<Image>();
        Progress.Sprite = _art.Fill;
        Progress.Type = Image.ImageType.Sliced;
        Progress.RaycastTarget = false;
        return rt.GameObject;
    }

    /// <summary>Resets the video to its first frame, with its length in seconds on the countdown.</summary>
    public void ResetVideo(float seconds)
    {
        // Forces the countdown to be rewritten even when the new video starts on the same second
        // the last one stopped at.
        _shownSeconds = -1;
        // Must precede AnimateVideo, which skips hidden stars and so would leave collected ones
        // missing.
        foreach (var s in _videoStars) s.GameObject.SetActive(true);
        VideoMarble.GameObject.SetActive(true);
        // Rounds up, so 29.5 shows 30. The small subtraction keeps float noise from adding a
        // second: 30.00005 gives 30, not 31.
        AnimateVideo(0f, (int)MathF.Ceiling(seconds - 1e-4f));
    }

    /// <summary>Moves the video on: progress 0..1 of its length, and the whole seconds left to the reward.</summary>
    public void AnimateVideo(float progress, int secondsLeft)
    {
        progress = MathX.Clamp01(progress);
        var prt = Progress.RectTransform;
        if (prt.AnchorMax.X != progress) prt.AnchorMax = new Vector2(progress, 1);
        // The text is built only when the whole second changes, not on each call.
        if (secondsLeft != _shownSeconds)
        {
            _shownSeconds = secondsLeft;
            Countdown.Value = secondsLeft > 0
                ? "Reward in " + secondsLeft.ToString(CultureInfo.InvariantCulture)
                : "Reward earned!";
        }
        // the marble rolls the path in the first 90 % and sinks into the goal
        float roll = MathX.Clamp01(progress / 0.9f);
        var p = PathPoint(roll);
        var mrt = VideoMarble.RectTransform;
        mrt.AnchoredPosition = p;
        // Full size up to 0.9, then shrinking over the next 0.08: at 0.94 the scale is 1 - 0.5 ×
        // 0.7 = 0.65, and from 0.98 on it rests at 0.3.
        float sink = progress <= 0.9f ? 1f : 1f - MathX.Clamp01((progress - 0.9f) / 0.08f) * 0.7f;
        mrt.Transform.LocalScale = new Vector3(sink, sink, 1);
        for (int i = 0; i < _videoStars.Length; i++)
        {
            var star = _videoStars[i];
            if (!star.GameObject.ActiveSelf) continue;
            // Compares squares to avoid a root: the star goes once the marble's centre is within
            // 30 units. The waypoints under the first two stars are reached at progress 0.3 and
            // 0.75.
            if (Vector2.DistanceSquared(p, s_stars[i]) < 30 * 30) star.GameObject.SetActive(false);
            else
            {
                // a gentle bob so the picture reads as moving
                float bob = 1f + 0.08f * MathF.Sin(progress * 18f + i * 2.1f);
                // The bob follows progress rather than time, between 0.92 and 1.08, and stops when
                // the video does. The 2.1 per star keeps them out of step.
                star.Transform.LocalScale = new Vector3(bob, bob, 1);
            }
        }
    }

    /// <summary>
    /// Expects t in 0..1 and gives each segment an equal share of it, whatever its length. For t =
    /// 0.25, f is 1.5: segment 1, halfway, which is (-137, -92.5).
    /// </summary>
    private static Vector2 PathPoint(float t)
    {
        int segments = s_path.Length - 1;
        float f = t * segments;
        // At t = 1, f equals the segment count; the cap picks the last segment with k = 1, where i
        // + 1 would otherwise run past the array.
        int i = Math.Min((int)f, segments - 1);
        float k = f - i;
        k = k * k * (3f - 2f * k); // ease at each turn, as a marble slows on a corner
        return Vector2.Lerp(s_path[i], s_path[i + 1], k);
    }

    /// <summary>The small moving touches while panels are up: the CTA and the card breathe.</summary>
    public void AnimatePanels(float time)
    {
        float pulse = 1f + 0.04f * MathF.Sin(time * 4f);
        // Scales the play button, not the interstitial card, whose scale belongs to
        // PopInterstitial. Hidden panels are left as they are.
        if (Medium.ActiveSelf) _mediumCta.Transform.LocalScale = new Vector3(pulse, pulse, 1);
        if (Interstitial.ActiveSelf) InterstitialPlay.Transform.LocalScale = new Vector3(pulse, pulse, 1);
    }

    /// <summary>Pops the interstitial card in from a little smaller.</summary>
    public void PopInterstitial(float shownFor)
    {
        float k = MathX.Clamp01(shownFor / 0.25f);
        // An ease-out from 0.85 to 1 plus a sine bump that is zero at both ends: k = 0.5 gives
        // 0.9925, k = 0.75 about 1.012, and k = 1 settles at 1. Calls have to go on until shownFor
        // reaches 0.25, or the card keeps an in-between size.
        float s = 0.85f + 0.15f * (1f - (1f - k) * (1f - k)) + 0.03f * MathF.Sin(k * MathF.PI);
        _interCard.Transform.LocalScale = new Vector3(s, s, 1);
    }

    // ------------------------------------------------------------------ widget helpers

    private Image Picture(Transform parent, string name, Vector2 pos, Vector2 size, Sprite sprite)
    {
        // Both anchors are at the parent's centre, so positions are offsets from there, with y
        // pointing up.
        var rt = RectTransform.Create(name, parent).Set(new(0.5f), new(0.5f), pos, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    private Image Sliced(Transform parent, string name, Vector2 pos, Vector2 size, Sprite sprite)
    {
        var img = Picture(parent, name, pos, size, sprite);
        img.Type = Image.ImageType.Sliced;
        return img;
    }

    private static Text Label(Transform parent, string name, string value, Vector2 pos, Vector2 size, float fontSize, FontStyle style, Color color, TextAnchor align)
    {
        var rt = RectTransform.Create(name, parent).Set(new(0.5f), new(0.5f), pos, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Style = style;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        // Matters only to labels whose caller turns BestFit on: a size of 30 may shrink to 18 to
        // fit its single line.
        t.MinFontSize = fontSize * 0.6f;
        return t;
    }

    private void Badge(Transform parent, Vector2 pos)
    {
        var b = Picture(parent, "Ad Badge", pos, new(56, 34), _art.Badge);
        b.RaycastTarget = false;
        Label(b.Transform, "Label", "Ad", new(0, 1), new(56, 34), 22, FontStyle.Bold, UiArt.BarkDark, TextAnchor.MiddleCenter);
    }

    private Button CloseButton(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Picture(parent, name, pos, size, _art.Close);
        var b = img.GameObject.AddComponent<Button>();
        Tint(b);
        return b;
    }

    private static Button OrangeButton(Transform parent, string name, Vector2 pos, Vector2 size, string caption)
    {
        var rt = RectTransform.Create(name, parent).Set(new(0.5f), new(0.5f), pos, size);
        var img = rt.GameObject.AddComponent<Image>();
        var b = UiArt.OrangeButton(img, rt.GameObject.AddComponent<Button>());
        // Inset from the button's size, so 400 × 112 leaves 360 × 82 for the caption.
        var label = Label(rt.Transform, "Label", caption, new(0, 6), new(size.X - 40, size.Y - 30), 40, FontStyle.Bold, Color.White, TextAnchor.MiddleCenter);
        label.OutlineColor = UiArt.OrangeDark;
        label.OutlineWidth = 3;
        return b;
    }

    private static void Tint(Button b)
    {
        b.Transition = Selectable.TransitionKind.ColorTint;
        // The tint multiplies the sprite's colours, so white shows the art unchanged.
        b.NormalColor = Color.White;
        b.HighlightedColor = Color.FromHex("#FFE6B8");
        b.PressedColor = Color.FromHex("#C9B49A");
    }
}
