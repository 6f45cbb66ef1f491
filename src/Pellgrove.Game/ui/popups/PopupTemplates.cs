/*
 * Builds the object trees of six popups in code and wires each to the popup component that runs
 * it. Register hands the Build methods to Templates under the paths that PathOf makes. A builder
 * creates a root carrying its popup component, adds pictures, labels and buttons through PopupKit,
 * and stores in the component's fields the objects, sprites and sounds it will need later. Buttons
 * call methods of the popup itself, so the layout code holds no game rules. Panels that exclude
 * one another are built together and left inactive, so the popup has to switch on the one it
 * wants. SoundIconFollower is the exception to this build-once pattern: it keeps reading the sound
 * setting after the pause popup is built.
 */
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The layouts of the result, continue, gold-message, pause, tutorial and sensor popups,
/// registered as templates under the interface's popup folder. Positions are canvas units from
/// the centre of a 720 × 1280 portrait canvas; <see cref="FitToCanvas"/> shrinks them for other
/// window shapes.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// Lists the same six names that Register uses, so a popup added to one must be added to the
    /// other to keep them in step.
    /// </summary>
    public static readonly string[] Names =
    [
        Def.POPUP_GAMEOVER, Def.POPUP_CONTINUE, Def.POPUP_GOLD_MESSAGE,
        Def.POPUP_PAUSE, Def.POPUP_TUTORIAL, Def.POPUP_SENSORPOPUP,
    ];

    /// <summary>
    /// Register builds its keys here, so a lookup that uses the same method with a Def name is
    /// bound to match the registered path.
    /// </summary>
    public static string PathOf(string name) => $"{UIManager.TEMPLATE_FOLDER}/Popup/{name}";

    /// <summary>
    /// Passes the builders as delegates rather than finished objects, so each tree comes from a
    /// call to its Build method.
    /// </summary>
    public static void Register()
    {
        // The builders fetch their pictures with UiArt.Get, so the art is registered before any
        // builder is handed over.
        UiArt.Register();
        Templates.Register(PathOf(Def.POPUP_GAMEOVER), BuildGameOver);
        Templates.Register(PathOf(Def.POPUP_CONTINUE), BuildContinue);
        Templates.Register(PathOf(Def.POPUP_GOLD_MESSAGE), BuildGoldMessage);
        Templates.Register(PathOf(Def.POPUP_PAUSE), BuildPause);
        Templates.Register(PathOf(Def.POPUP_TUTORIAL), BuildTutorial);
        Templates.Register(PathOf(Def.POPUP_SENSORPOPUP), BuildSensor);
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Makes the node that holds a popup's layout and puts FitToCanvas on it. Backdrops are
    /// attached to the parent instead, so the veil is not shrunk along with the card.
    /// </summary>
    private static RectTransform Content(GameObject root)
    {
        var c = PopupKit.Node("Content", root.Transform);
        c.GameObject.AddComponent<FitToCanvas>();
        return c;
    }

    /// <summary>
    /// Returns the GameObject rather than the RectTransform because callers mainly use a group to
    /// switch a set of children on and off together.
    /// </summary>
    private static GameObject Group(string name, Transform parent) => PopupKit.Node(name, parent).GameObject;

    /// <summary>
    /// Takes the first Text found under the ribbon, so it suits only ribbons built with a word.
    /// Those of the pause and sensor popups are given a picture and no text, and the null-forgiving
    /// mark would hide a missing Text here until it is used.
    /// </summary>
    private static Text TitleOf(RectTransform ribbon) => ribbon.GameObject.GetComponentInChildren<Text>()!;

    // ---------------------------------------------------------------- result

    public static GameObject BuildGameOver()
    {
        // Builds three result panels, stage, challenge and mini game, on one shared card. Captions
        // are chosen for the player's language while this runs, so a tree already built does not
        // change its words by itself.
        var (go, p) = PopupKit.Root<GameOverPopup>(Def.POPUP_GAMEOVER);
        PopupKit.Backdrop(go.Transform);
        var content = Content(go);
        var card = PopupKit.Panel(content.Transform, new Vector2(0, 30), new Vector2(620, 780));

        // The tier coins of the mini game start with the "off" picture further down; the popup
        // holds both pictures so that it can exchange them.
        p._sprMiniGold = UiArt.Get("coin");
        p._sprMiniNoneGold = PopupArt.GaugeCoinOff;
        p._clipStarSound = GameSounds.Star;
        p._clipStageClearSound = GameSounds.ClearFanfare;
        p._clipChallengeBestSound = GameSounds.ChallengeBest;
        p._clipFailedSound = GameSounds.Fail;
        p._clipMinigameFixSound = GameSounds.Hole;
        p._clipMinigamePickSound = GameSounds.Gold;

        // celebration behind the card's content, thrown from its top edge
        var particles = PopupKit.Place("Particles", content.Transform, new Vector2(0, 360), new Vector2(10, 10));
        particles.GameObject.AddComponent<ConfettiBurst>();
        p._objParticles = particles.GameObject;

        // --- stage
        var stage = Group("Stage", card.Transform);
        // One panel serves both a cleared and a failed stage, which is why the title's Text is
        // handed to the popup along with two separate button groups.
        p._stage = stage;
        p._textStageTitle = TitleOf(PopupKit.Ribbon(stage.Transform, LanguagePictures.WordForPlayer("stage_clear")));
        var stars = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Puts the middle star higher and makes it larger. The centres come out as (-160,
            // 170), (0, 200) and (160, 170), with sizes 124, 150 and 124.
            var pos = new Vector2((i - 1) * 160, 170 + (i == 1 ? 30 : 0));
            float size = i == 1 ? 150 : 124;
            // The empty slot is created first at the same place and size as the star and stays
            // active, so a star that is not awarded still shows as an outline in the row.
            PopupKit.Picture(stage.Transform, "StarSlot" + i, UiArt.Get("star_empty"), pos, new Vector2(size, size));
            var star = PopupKit.Picture(stage.Transform, "Star" + i, UiArt.Get("star"), pos, new Vector2(size, size));
            star.GameObject.AddComponent<StarPop>();
            // Stars start hidden and reach the popup in left to right order through the array, so
            // the popup can switch them on one after another.
            star.GameObject.SetActive(false);
            stars[i] = star.GameObject;
        }
        p._animStars = stars;
        PopupKit.Label(stage.Transform, "StageCaption", LanguagePictures.WordForPlayer("stage"), 30, new Vector2(0, 50), new Vector2(300, 40), PopupKit.TextDark.WithAlpha(0.7f));
        p._textStageLevel = PopupKit.Label(stage.Transform, "StageLevel", "1", 84, new Vector2(0, -15), new Vector2(360, 96), UiArt.OrangeDark);

        // This group stays active while the fail group and the reset button are switched off
        // below, so the stage panel comes up in its cleared state unless the popup changes it.
        var clear = Group("ClearButtons", stage.Transform);
        p._stageClearButtons = clear;
        var next = PopupKit.Button(clear.Transform, "Next", new Vector2(0, -150), new Vector2(400, 124), p.ButtonNext, LanguagePictures.ForPlayer(LanguagePictures.Next));
        next.GameObject.AddComponent<PulseOwner>();
        p._rtNextBtn = next.GetRectTransform();
        // Nested inside the clear group, so hiding that hides this too, while hiding only this one
        // leaves Next, Home and Share in place.
        var regame = Group("RegameButtons", clear.Transform);
        p._stageRegameButtons = regame;
        PopupKit.IconButton(regame.Transform, "Regame", PopupArt.RetryIcon, new Vector2(-150, -290), 104, p.ButtonRegame);
        PopupKit.IconButton(clear.Transform, "Home", PopupArt.Home, new Vector2(0, -290), 104, p.ButtonExit);
        PopupKit.IconButton(clear.Transform, "Share", PopupArt.Share, new Vector2(150, -290), 104, p.ButtonShare);

        // Retry sits exactly where Next does, at (0, -150) with the same size, so the clear and
        // fail groups must not be shown together.
        var fail = Group("FailButtons", stage.Transform);
        p._stageFailButtons = fail;
        PopupKit.Button(fail.Transform, "Retry", new Vector2(0, -150), new Vector2(400, 124), p.ButtonRetey, LanguagePictures.ForPlayer(LanguagePictures.Retry));
        PopupKit.Button(fail.Transform, "Exit", new Vector2(0, -285), new Vector2(320, 108), p.ButtonExit, LanguagePictures.ForPlayer(LanguagePictures.Exit));
        fail.SetActive(false);

        // the last stage has no next one: this button takes the player back to the menu instead
        var reset = PopupKit.Button(stage.Transform, "StageReset", new Vector2(0, -150), new Vector2(400, 124), p.ButtonExit,
            LanguagePictures.ForPlayer(LanguagePictures.Exit), icon: PopupArt.Home);
        // The button hangs from the stage panel and not from the clear group, so it can be shown
        // with Next hidden. It covers the same rectangle as Next and Retry, so only one of the
        // three should be active at a time.
        p._btnStageReset = reset.GameObject;
        reset.GameObject.SetActive(false);

        // --- challenge
        var challenge = Group("Challenge", card.Transform);
        p._challenge = challenge;
        PopupKit.Ribbon(challenge.Transform, LanguagePictures.WordForPlayer("challenge"));
        PopupKit.Label(challenge.Transform, "RoundCaption", LanguagePictures.WordForPlayer("round"), 34, new Vector2(0, 215), new Vector2(300, 44), PopupKit.TextDark.WithAlpha(0.7f));
        p._textChallengeRound = PopupKit.Label(challenge.Transform, "Round", "1", 120, new Vector2(0, 125), new Vector2(400, 140), UiArt.OrangeDark);
        // The row is a plain node with a sliced image as its background, and both labels are its
        // children, so moving the row moves caption and number together. The background ignores
        // raycasts because it is only decoration.
        var bestRow = PopupKit.Place("BestRow", challenge.Transform, new Vector2(0, 10), new Vector2(420, 72));
        var bestBack = bestRow.GameObject.AddComponent<Image>();
        bestBack.Sprite = UiArt.Get("slider_track");
        bestBack.Type = Image.ImageType.Sliced;
        bestBack.RaycastTarget = false;
        PopupKit.Label(bestRow.Transform, "BestCaption", LanguagePictures.WordForPlayer("best"), 32, new Vector2(-90, 0), new Vector2(180, 56));
        p._textChallengeBest = PopupKit.Label(bestRow.Transform, "Best", "0", 44, new Vector2(90, 0), new Vector2(180, 60), UiArt.OrangeDark);
        var fresh = PopupKit.Label(challenge.Transform, "NewBest", LanguagePictures.WordForPlayer("new_best"), 40, new Vector2(165, 125), new Vector2(220, 56), UiArt.Gold, rim: true);
        fresh.Transform.LocalEulerAngles = new Vector3(0, 0, -14);
        fresh.GameObject.AddComponent<Breathe>();
        p._animNew = fresh.GameObject;
        // Only the video button comes back from the helper; it is kept until the mini game's own
        // one exists and both can go into one array.
        var challengeVideo = ResultButtons(challenge.Transform, p);

        // --- mini game
        var mini = Group("MiniGame", card.Transform);
        p._minigame = mini;
        PopupKit.Ribbon(mini.Transform, LanguagePictures.WordForPlayer("mini"));
        PopupKit.Label(mini.Transform, "BallsCaption", LanguagePictures.WordForPlayer("balls"), 32, new Vector2(0, 215), new Vector2(360, 44), PopupKit.TextDark.WithAlpha(0.7f));
        p._textMiniFixBallCount = PopupKit.Label(mini.Transform, "Count", "0", 110, new Vector2(-30, 135), new Vector2(200, 130), UiArt.OrangeDark);
        // Count is right-aligned and Total left-aligned so that they meet whatever the number of
        // digits. Count ends at x = -30 + 100 = 70 and Total begins at x = 160 - 85 = 75, which
        // leaves a gap of 5 units. Moving or widening one means adjusting the other.
        p._textMiniFixBallCount.Alignment = TextAnchor.MiddleRight;
        p._textMiniTotal = PopupKit.Label(mini.Transform, "Total", "/ 0", 50, new Vector2(160, 118), new Vector2(170, 70), PopupKit.TextDark.WithAlpha(0.75f));
        p._textMiniTotal.Alignment = TextAnchor.MiddleLeft;
        // Shared by the track's width and the tier marks below, so both keep the same scale when
        // it changes.
        const float gaugeW = 460;
        var track = PopupKit.Place("GaugeTrack", mini.Transform, new Vector2(0, 20), new Vector2(gaugeW, 46));
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Sprite = PopupArt.GaugeTrack;
        trackImg.Type = Image.ImageType.Sliced;
        trackImg.RaycastTarget = false;
        var gauge = PopupKit.Node("Gauge", track.Transform).GameObject.AddComponent<Image>();
        gauge.Sprite = PopupArt.Gauge;
        // A horizontally filled image shows progress through FillAmount, from 0 for empty to 1 for
        // full, without any resizing. It starts empty and the popup receives the image to drive
        // it.
        gauge.Type = Image.ImageType.Filled;
        gauge.Method = Image.FillMethod.Horizontal;
        gauge.FillAmount = 0;
        gauge.RaycastTarget = false;
        p._imgMiniGauge = gauge;
        var icons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // Turns a tier's fraction of the gauge into an x position measured from the track's
            // centre. A fraction of 0.5 gives -230 + 230 = 0, and a fraction of 1 gives 230, the
            // right end. MiniGaugeTiers must have at least three entries.
            float x = -gaugeW * 0.5f + gaugeW * GameOverPopup.MiniGaugeTiers[i];
            // Pulls the last mark 20 units inwards, so a tier at the very end would be drawn at
            // 210 instead of 230. Its label and coin therefore stand slightly left of the true
            // threshold.
            if (i == 2) x -= 20;
            PopupKit.Label(mini.Transform, "Tier" + i, "+" + GoldOfTier(i), 26, new Vector2(x, -34), new Vector2(90, 34), PopupKit.TextDark.WithAlpha(0.8f));
            icons[i] = PopupKit.Picture(mini.Transform, "Gold" + i, PopupArt.GaugeCoinOff, new Vector2(x, 74), new Vector2(64, 64));
        }
        p._imgMiniGolds = icons;
        p._textMiniGold = PopupKit.CoinAmount(mini.Transform, "Earned", new Vector2(40, -90), 44, UiArt.OrangeDark);
        p._textMiniGold.GameObject.SetActive(false);
        var miniVideo = ResultButtons(mini.Transform, p);
        // The order is challenge first, then mini game, and code that indexes the array depends on
        // it.
        p._videoButtons = [challengeVideo, miniVideo];

        // The panels overlap on the same card, so all three start hidden and the popup must
        // activate the one that fits the finished game.
        stage.SetActive(false);
        challenge.SetActive(false);
        mini.SetActive(false);
        return go;
    }

    /// <summary>
    /// Gives the gold printed beside a tier mark: +2, +5 and +10 for indexes 0, 1 and 2. Any other
    /// index also yields 10. The value here feeds only the label, so a change to the amounts paid
    /// out must be repeated here.
    /// </summary>
    private static int GoldOfTier(int i) => i switch { 0 => 2, 1 => 5, _ => 10 };

    /// <summary>Play again, the menu, and a video for gold: the buttons under a challenge or Mini result.</summary>
    private static Button ResultButtons(Transform panel, GameOverPopup p)
    {
        // Adds the buttons directly to the given panel, so each result panel owns a full set that
        // appears and disappears with it. Only the video button is returned, because the caller
        // has to store that one.
        PopupKit.Button(panel, "Retry", new Vector2(0, -180), new Vector2(400, 124), p.ButtonRetey, LanguagePictures.ForPlayer(LanguagePictures.Retry));
        PopupKit.IconButton(panel, "Home", PopupArt.Home, new Vector2(-110, -300), 100, p.ButtonExit);
        return PopupKit.IconButton(panel, "Video", PopupArt.Play, new Vector2(110, -300), 100, p.ButtonVideo);
    }

    // ---------------------------------------------------------------- continue

    public static GameObject BuildContinue()
    {
        // Builds the offer to carry on after losing: pay with gold, watch a video, or close. The
        // popup gets every text and picture that changes while it is open.
        var (go, p) = PopupKit.Root<ContinuePopup>(Def.POPUP_CONTINUE);
        PopupKit.Backdrop(go.Transform);
        var content = Content(go);
        var card = PopupKit.Panel(content.Transform, new Vector2(0, 40), new Vector2(620, 760));
        var ribbon = PopupKit.Ribbon(card.Transform, "Continue?");
        // The ribbon's title itself is the text the popup receives as _text5sec, so whatever it
        // writes there replaces "Continue?".
        p._text5sec = TitleOf(ribbon);
        PopupKit.IconButton(card.Transform, "Close", UiArt.Get("icon_close"), new Vector2(-36, -36), 96, p.ButtonClose, new Vector2(1, 1));

        PopupKit.Label(card.Transform, "StageCaption", LanguagePictures.WordForPlayer("stage"), 30, new Vector2(0, 250), new Vector2(300, 40), PopupKit.TextDark.WithAlpha(0.7f));
        p._textStage = PopupKit.Label(card.Transform, "Stage", "1", 76, new Vector2(0, 190), new Vector2(300, 86), UiArt.OrangeDark);

        // pay with gold: the price on the button itself
        var pay = PopupKit.Button(card.Transform, "Continue", new Vector2(0, 60), new Vector2(420, 132), p.ButtonContinue, icon: UiArt.Get("coin"), text: "100");
        // Works because this button is given a text caption; the ones with a picture caption go
        // through FindCaption instead. If the button held no Text, the field would be null.
        p._textCoin = pay.GameObject.GetComponentInChildren<Text>();

        // Holds the glow and two alternative video buttons at one spot. The glow is created first
        // so that it lies behind them, and it belongs to neither, so it can accompany whichever is
        // shown.
        var videoSpot = PopupKit.Place("VideoSpot", card.Transform, new Vector2(0, -100), new Vector2(420, 124));
        var glow = PopupKit.Picture(videoSpot.Transform, "Attention", PopupArt.Glow, Vector2.Zero, new Vector2(520, 200));
        // The glow must stretch to 520 × 200 instead of keeping its own proportions, so that it
        // reaches 50 units past the 420 × 124 button on each side and 38 above and below.
        glow.PreserveAspect = false;
        var breathe = glow.GameObject.AddComponent<Breathe>();
        breathe.Fade = true;
        breathe.Amount = 0.06f;
        p._animVideo = glow.GameObject;
        var videoContinue = PopupKit.Button(videoSpot.Transform, "ContinueVideo", Vector2.Zero, new Vector2(420, 124), p.ButtonContinueVideo,
            LanguagePictures.Get(LanguagePictures.VideoContinue, "en"));
        // The popup receives the button, to show or hide it, and its caption image, to change the
        // picture for the language. The English picture passed above is the starting one.
        p._btnContinueVideo = videoContinue;
        p._imgVideoContinue = FindCaption(videoContinue);
        var video = PopupKit.Button(videoSpot.Transform, "Video", Vector2.Zero, new Vector2(420, 124), p.ButtonVideo,
            LanguagePictures.Get(LanguagePictures.Reward, "en"));
        p._btnVideo = video;
        p._imgRewardFont = FindCaption(video);
        // Both video buttons fill the same rectangle, so this one starts hidden and the reward
        // button is the one visible at first. Switching means hiding one as the other is shown.
        videoContinue.GameObject.SetActive(false);

        var goldRow = PopupKit.Place("MyGoldRow", card.Transform, new Vector2(0, -255), new Vector2(300, 70));
        var goldBack = goldRow.GameObject.AddComponent<Image>();
        goldBack.Sprite = UiArt.Get("slider_track");
        goldBack.Type = Image.ImageType.Sliced;
        goldBack.RaycastTarget = false;
        p._textMyGold = PopupKit.CoinAmount(goldRow.Transform, "MyGold", new Vector2(0, 0), 40);

        // Attached to the content node, not the card, so it sits below the card yet still shrinks
        // with it. The card ends at y = 40 - 380 = -340 and the tip begins at -420 + 55 = -365.
        p._textTip = PopupKit.Label(content.Transform, "Tip", "Every ball still on the board comes back, safe for a moment.", 30, new Vector2(0, -420), new Vector2(600, 110), PopupKit.TextLight, bold: false);

        // one picture per language; languages without their own read the English one
        Sprite Video(string lang) => LanguagePictures.Get(LanguagePictures.VideoContinue, lang);
        Sprite Reward(string lang) => LanguagePictures.Get(LanguagePictures.Reward, lang);
        p._sprVideoContinue_ko = Video("ko");
        p._sprVideoContinue_ja = Video("ja");
        p._sprReward_ko = Reward("ko");
        p._sprReward_ja = Reward("ja");
        // Fetches the English pair once and shares it among the assignments that follow. To give a
        // language its own pictures, replace its line; note that the two fields of a pair can have
        // different suffixes, such as zhs with zh_hans and pt with pt_br.
        var en = (Video("en"), Reward("en"));
        (p._sprVideoContinue_en, p._sprReward_en) = en;
        (p._sprVideoContinue_zhs, p._sprReward_zh_hans) = en;
        (p._sprVideoContinue_zht, p._sprReward_zh_hant) = en;
        (p._sprVideoContinue_de, p._sprReward_de) = en;
        (p._sprVideoContinue_it, p._sprReward_it) = en;
        (p._sprVideoContinue_es, p._sprReward_es) = en;
        (p._sprVideoContinue_fr, p._sprReward_fr) = en;
        (p._sprVideoContinue_id, p._sprReward_id) = en;
        (p._sprVideoContinue_pt, p._sprReward_pt_br) = en;
        (p._sprVideoContinue_vi, p._sprReward_vi) = en;
        (p._sprVideoContinue_tr, p._sprReward_tr) = en;
        (p._sprVideoContinue_th, p._sprReward_th) = en;
        (p._sprVideoContinue_ru, p._sprReward_ru) = en;
        (p._sprVideoContinue_hi, p._sprReward_hi) = en;
        return go;
    }

    /// <summary>
    /// Follows the child names Face and then Caption, which must match what PopupKit.Button
    /// creates. A missing child gives null instead of an exception, so a renamed node would show up
    /// only as a caption that no longer changes.
    /// </summary>
    private static Image? FindCaption(Button b) => b.Transform.Find("Face")?.Find("Caption")?.GameObject.GetComponent<Image>();

    // ---------------------------------------------------------------- not enough gold

    public static GameObject BuildGoldMessage()
    {
        // Builds a small two-way question: X and O call the popup's ButtonX and ButtonO, and the
        // popup alone decides what follows.
        var (go, p) = PopupKit.Root<GoldMessagePopup>(Def.POPUP_GOLD_MESSAGE);
        PopupKit.Backdrop(go.Transform, 0.45f);
        var content = Content(go);
        var card = PopupKit.Panel(content.Transform, new Vector2(0, 20), new Vector2(560, 470));
        PopupKit.Picture(card.Transform, "Coins", UiArt.Get("coin"), new Vector2(0, 130), new Vector2(110, 110));
        PopupKit.IconButton(card.Transform, "X", UiArt.Get("icon_close"), new Vector2(-36, -36), 96, p.ButtonX, new Vector2(1, 1));
        // The Text goes to the popup so that the wording can be replaced; the English sentence is
        // only what it starts with.
        p._text = PopupKit.Label(card.Transform, "Message", "Not enough gold!", 38, new Vector2(0, 10), new Vector2(470, 120));
        PopupKit.Button(card.Transform, "O", new Vector2(0, -140), new Vector2(380, 120), p.ButtonO, LanguagePictures.ForPlayer(LanguagePictures.Shop), icon: UiArt.Get("coin"));
        return go;
    }

    // ---------------------------------------------------------------- pause

    public static GameObject BuildPause()
    {
        // Builds the steering choice, the sound switch and the three ways out of the pause.
        var (go, p) = PopupKit.Root<PausePopup>(Def.POPUP_PAUSE);
        PopupKit.Backdrop(go.Transform);
        var content = Content(go);
        var card = PopupKit.Panel(content.Transform, new Vector2(0, 10), new Vector2(600, 940));
        var ribbon = PopupKit.Ribbon(card.Transform, null, UiArt.Get("icon_pause"), 420);

        var options = PopupKit.Place("Steering", card.Transform, new Vector2(0, 250), new Vector2(520, 220));
        var gyro = PopupKit.IconButton(options.Transform, "Gyro", PopupArt.TiltOption, new Vector2(-120, 10), 170, p.ButtonGyro);
        var pad = PopupKit.IconButton(options.Transform, "Pad", PopupArt.PadOption, new Vector2(120, 10), 170, p.ButtonPad);
        // The popup gets the image on each option's button object, so it can alter how the chosen
        // and unchosen options look without searching for them.
        p._imgInputGyro = gyro.GetComponent<Image>();
        p._imgInputPad = pad.GetComponent<Image>();
        PopupKit.Label(options.Transform, "GyroCaption", LanguagePictures.WordForPlayer("tilt"), 28, new Vector2(-120, -98), new Vector2(200, 40));
        PopupKit.Label(options.Transform, "PadCaption", LanguagePictures.WordForPlayer("joystick"), 28, new Vector2(120, -98), new Vector2(200, 40));
        // A single check mark serves both options. It starts at the upper right of the tilt
        // option, 60 units right of and 60 above that button's centre at (-120, 10).
        p._imgInputCheck = PopupKit.Picture(options.Transform, "Check", UiArt.Get("icon_check"), new Vector2(-60, 70), new Vector2(76, 76));

        var sound = PopupKit.Button(card.Transform, "Sound", new Vector2(0, 60), new Vector2(400, 110), p.ButtonSound,
            LanguagePictures.ForPlayer(LanguagePictures.SoundOn), icon: UiArt.Get("icon_sound_on"));
        p._imgSound = FindCaption(sound);
        // Button and icon are changed by different code: the popup swaps the caption through
        // _imgSound, while the follower added here keeps the speaker picture up to date. If the
        // Icon child is not found, no follower is added.
        var soundIcon = sound.Transform.Find("Face")?.Find("Icon")?.GameObject.GetComponent<Image>();
        if (soundIcon is not null) soundIcon.GameObject.AddComponent<SoundIconFollower>().Icon = soundIcon;

        // The three buttons are packed closely: Continue covers y -24 to -156, Retry -174 to -286
        // and Exit -299 to -411, with the card's lower edge at -470. Another row would need a
        // taller card.
        var cont = PopupKit.Button(card.Transform, "Continue", new Vector2(0, -90), new Vector2(440, 132), p.ButtonContinue, LanguagePictures.Get(LanguagePictures.Continue, "en"));
        var retry = PopupKit.Button(card.Transform, "Retry", new Vector2(0, -230), new Vector2(400, 112), p.ButtonRetry, LanguagePictures.Get(LanguagePictures.Retry, "en"));
        var exit = PopupKit.Button(card.Transform, "Exit", new Vector2(0, -355), new Vector2(400, 112), p.ButtonExit, LanguagePictures.Get(LanguagePictures.Exit, "en"));
        p._imgContinue = FindCaption(cont);
        p._imgRetry = FindCaption(retry);
        p._imgExit = FindCaption(exit);

        // Hands the popup each caption in Korean, Japanese and English, the only languages it has
        // fields for, so that it can choose among them itself.
        Sprite L(string key, string lang) => LanguagePictures.Get(key, lang);
        p._sprSoundOn_ko = L(LanguagePictures.SoundOn, "ko");
        p._sprSoundOn_ja = L(LanguagePictures.SoundOn, "ja");
        p._sprSoundOn_en = L(LanguagePictures.SoundOn, "en");
        p._sprSoundOff_ko = L(LanguagePictures.SoundOff, "ko");
        p._sprSoundOff_ja = L(LanguagePictures.SoundOff, "ja");
        p._sprSoundOff_en = L(LanguagePictures.SoundOff, "en");
        p._sprExit_ko = L(LanguagePictures.Exit, "ko");
        p._sprExit_ja = L(LanguagePictures.Exit, "ja");
        p._sprExit_en = L(LanguagePictures.Exit, "en");
        p._sprRetry_ko = L(LanguagePictures.Retry, "ko");
        p._sprRetry_ja = L(LanguagePictures.Retry, "ja");
        p._sprRetry_en = L(LanguagePictures.Retry, "en");
        p._sprContinue_ko = L(LanguagePictures.Continue, "ko");
        p._sprContinue_ja = L(LanguagePictures.Continue, "ja");
        p._sprContinue_en = L(LanguagePictures.Continue, "en");
        return go;
    }

    // ---------------------------------------------------------------- tutorial

    public static GameObject BuildTutorial()
    {
        // The root gets no backdrop or content node of its own, because the two tutorials need
        // different ones; each group below brings what it needs.
        var (go, p) = PopupKit.Root<TutorialPopup>(Def.POPUP_TUTORIAL);

        // tilt: no veil and nothing to catch taps, the board stays in play underneath
        var tilt = Group("Tilt", go.Transform);
        p._tilt = tilt;
        // Each group has its own fitted content node, so either tutorial scales correctly when
        // shown alone.
        var tiltContent = Content(tilt);
        PopupKit.Picture(tiltContent.Transform, "Glow", PopupArt.Glow, new Vector2(0, 80), new Vector2(420, 420));
        p._imgPhone = PopupKit.Picture(tiltContent.Transform, "Phone", PopupArt.Phone, new Vector2(0, 80), new Vector2(200, 320));
        // The two end angles of the phone's rocking motion, 20 degrees to either side of upright.
        p._tiltRotate = [new Vector3(0, 0, -20), new Vector3(0, 0, 20)];

        // joystick: play stops; the zones where a finger starts the joystick blink red
        var joy = Group("JoyStick", go.Transform);
        p._joyStick = joy;
        PopupKit.Backdrop(joy.Transform, 0.5f);
        // Stretched inside the group and not inside the fitted content, so its margins follow the
        // real size of the screen area. It ignores raycasts, being only a visual hint.
        var zone = PopupKit.Node("TouchZone", joy.Transform).Stretch(24, 260, 24, 250).GameObject.AddComponent<Image>();
        zone.RaycastTarget = false;
        // The popup expects an array, so further zones can be added here without changing the
        // field.
        p._imgTouchZone = [zone];
        var joyContent = Content(joy);
        PopupKit.Picture(joyContent.Transform, "Base", UiArt.Get("joystick_base"), new Vector2(0, 160), new Vector2(240, 240));
        PopupKit.Picture(joyContent.Transform, "Knob", UiArt.Get("joystick_knob"), new Vector2(40, 190), new Vector2(104, 104));
        PopupKit.Picture(joyContent.Transform, "Hand", PopupArt.Hand, new Vector2(70, 110), new Vector2(128, 160)).GameObject.AddComponent<Breathe>().Amount = 0.05f;
        var card = PopupKit.Panel(joyContent.Transform, new Vector2(0, -250), new Vector2(600, 330));
        p._text = PopupKit.Label(card.Transform, "Text", "Touch anywhere on the board and drag to roll the ball.", 34, new Vector2(0, 50), new Vector2(520, 150));
        PopupKit.IconButton(card.Transform, "Close", UiArt.Get("icon_check"), new Vector2(0, -80), 104, p.ButtonClose);
        // Both tutorials start hidden; the popup has to activate the one that matches the steering
        // in use.
        tilt.SetActive(false);
        joy.SetActive(false);
        return go;
    }

    // ---------------------------------------------------------------- sensitivity

    public static GameObject BuildSensor()
    {
        // Builds the sensitivity setting: a slider with a percentage above it, and X and O buttons
        // that call the popup's XButton and OButton.
        var (go, p) = PopupKit.Root<SensorPopup>(Def.POPUP_SENSORPOPUP);
        PopupKit.Backdrop(go.Transform, 0.5f);
        var content = Content(go);
        var card = PopupKit.Panel(content.Transform, new Vector2(0, 20), new Vector2(600, 500));
        PopupKit.Ribbon(card.Transform, null, LanguagePictures.ForPlayer(LanguagePictures.Sensor));
        PopupKit.Picture(card.Transform, "TiltSign", PopupArt.TiltOption, new Vector2(-200, 90), new Vector2(90, 90));
        p._textValue = PopupKit.Label(card.Transform, "Value", "50%", 64, new Vector2(40, 90), new Vector2(260, 80), UiArt.OrangeDark);

        // The touch strip is 460 × 80 around a visible track of 420 × 40, which gives a finger 20
        // spare units on every side.
        var sliderRt = PopupKit.Place("Slider", card.Transform, new Vector2(0, -20), new Vector2(460, 80));
        var hit = sliderRt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear; // the whole strip answers the finger, not just the thin track
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.Transition = Selectable.TransitionKind.None;
        var track = PopupKit.Place("Track", sliderRt.Transform, Vector2.Zero, new Vector2(420, 40));
        var trackImg = track.GameObject.AddComponent<Image>();
        trackImg.Sprite = UiArt.Get("slider_track");
        trackImg.Type = Image.ImageType.Sliced;
        trackImg.RaycastTarget = false;
        var fillArea = PopupKit.Node("FillArea", track.Transform);
        // Fill and handle each sit in an area node under the track, so the slider can move them
        // relative to the track's own bounds.
        var fill = RectTransform.Create("Fill", fillArea.Transform).Stretch();
        var fillImg = fill.GameObject.AddComponent<Image>();
        fillImg.Sprite = UiArt.Get("slider_fill");
        fillImg.Type = Image.ImageType.Sliced;
        fillImg.RaycastTarget = false;
        var handleArea = PopupKit.Node("HandleArea", track.Transform);
        var handle = RectTransform.Create("Handle", handleArea.Transform).Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = UiArt.Get("slider_knob");
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The limits come from SensorPopup, so the slider and the popup share one range. They are
        // set before the value so that 0.5 is applied to the final range, and it agrees with the
        // "50%" the label starts with.
        slider.MinValue = SensorPopup.MinSensor;
        slider.MaxValue = SensorPopup.MaxSensor;
        slider.Value = 0.5f;
        p._slider = slider;
        PopupKit.Label(card.Transform, "Low", "-", 52, new Vector2(-250, -20), new Vector2(40, 60));
        PopupKit.Label(card.Transform, "High", "+", 52, new Vector2(250, -20), new Vector2(40, 60));

        PopupKit.IconButton(card.Transform, "X", UiArt.Get("icon_close"), new Vector2(-100, -160), 108, p.XButton);
        PopupKit.IconButton(card.Transform, "O", UiArt.Get("icon_check"), new Vector2(100, -160), 108, p.OButton);
        return go;
    }
}

/// <summary>Shows the speaker with or without its waves to match the sound setting.</summary>
public sealed class SoundIconFollower : Component
{
    /// <summary>
    /// Set by BuildPause right after the component is added; while it is null the component does
    /// nothing.
    /// </summary>
    public Image? Icon;

    /// <summary>
    /// Checks the setting on every call instead of waiting for a notice, so the speaker stays right
    /// no matter which code changes the sound setting.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Icon is null) return;
        // Without a PlayerInfo instance the sound counts as on.
        bool on = PlayerInfo.Instance?.sound ?? true;
        var s = UiArt.Get(on ? "icon_sound_on" : "icon_sound_off");
        // Assigns only when the picture really differs, which avoids needless writes to the image,
        // and keeps the present picture if the art is not found.
        if (s is not null && !ReferenceEquals(Icon.Sprite, s)) Icon.Sprite = s;
    }
}
