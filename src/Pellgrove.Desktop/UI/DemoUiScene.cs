/*
 * Builds a test screen of interface widgets in code and registers it with a world under a scene
 * name. Register only passes Build on as a callback. When Build runs, it creates a camera and a
 * canvas, then hangs the widgets below the canvas through the Image, Label, MakeButton and
 * MakeSlider helpers, most of them placed relative to their parent's centre. Two parts stay live
 * afterwards: the slider rewrites its value label through an event, and DemoTimer animates the
 * ring on each update.
 */
using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Pellgrove.Game;

namespace Pellgrove.Desktop.UI;

/// <summary>
/// "DemoUI": the widget set on one screen, for looking at the interface style and at text in
/// all sixteen languages (<c>--scene DemoUI</c>). Not part of the game's flow.
/// </summary>
internal static class DemoUiScene
{
    public const string SceneName = "DemoUI";

    /// <summary>One line per language of the game, in the table's order.</summary>
    internal static readonly (string code, string text)[] Lines =
    [
        ("ko", "스테이지 클리어! 계속하기"),
        ("en", "Stage Clear! Continue"),
        ("ja", "ステージクリア！ 続ける"),
        ("zh-Hans", "关卡完成！ 继续"),
        ("zh-Hant", "關卡完成！ 繼續"),
        ("de", "Stufe geschafft! Größe"),
        ("it", "Livello completato! Perché no?"),
        ("es", "¡Nivel superado! Añadir monedas"),
        ("fr", "Niveau réussi ! à bientôt"),
        ("id", "Level selesai! Hebat sekali"),
        ("pt", "Fase concluída! Ação, coração"),
        ("vi", "Hoàn thành màn chơi! Tuyệt vời"),
        ("tr", "Bölüm tamamlandı! Harika"),
        ("th", "ผ่านด่านแล้ว! ยอดเยี่ยม"),
        ("ru", "Уровень пройден! Отлично"),
        ("hi", "स्तर पूरा हुआ! शानदार"),
    ];

    /// <summary>
    /// UiDrawer's start-up code calls this with World.Current from the EngineServices.Resetting
    /// event, so every reset registers the scene again. That hook is installed only when the game
    /// itself is the entry program.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneName, Build);

    private static void Build()
    {
        // Kept ahead of the UiArt.Get calls below, which ask for sprites by name.
        UiArt.Register();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().Background = Color.FromHex("#F6D7A7");

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        // The whole portrait layout stays visible in any window shape.
        canvasGo.AddComponent<CanvasScaler>().ScreenMatchMode = CanvasScaler.MatchMode.Expand;
        var root = canvasGo.Transform;

        // Created before the other canvas children. Position and size are zero because Stretch
        // takes over the layout on the next line.
        var bg = Image(root, "Background", Vector2.Zero, Vector2.Zero, null);
        bg.RectTransform.Stretch();
        // The gradient varies only from top to bottom, so 8 pixels of width are enough to stretch
        // over the whole canvas.
        bg.Sprite = new Sprite("demo-bg", Engine.Painting.Texture("demo-bg", new Drawing(8, 256)
            .Rect(0, 0, 8, 256, Brush.Linear(Vector2.Zero, new Vector2(0, 256), Color.FromHex("#FBE3BC"), Color.FromHex("#EFAE6B")))));
        bg.RaycastTarget = false;

        // HUD row: stars collected, gold, a locked stage.
        var hud = RectTransform.Create("Hud", root).Set(new(0, 1), new(1, 1), new(0, -70), new(-40, 110));
        for (int i = 0; i < 3; i++)
        {
            // The first two stars are filled and the third is empty; their centres fall at x =
            // -250, -172 and -94.
            var star = Image(hud.Transform, $"Star{i}", new(-250 + i * 78, 0), new(84, 84), UiArt.Get(i < 2 ? "star" : "star_empty"));
            star.RectTransform.AnchorMin = star.RectTransform.AnchorMax = new Vector2(0.5f);
        }
        var coin = Image(hud.Transform, "Coin", new(60, 0), new(70, 70), UiArt.Get("coin"));
        // Centred at 175 and 160 wide, the box starts at x = 95, exactly where the coin ends (60 +
        // 35), so left-aligned digits sit right beside it.
        var gold = Label(hud.Transform, "Gold", "1,250", new(175, 0), new(160, 70), 48, Engine.UI.FontStyle.Bold, UiArt.BarkDark);
        gold.Alignment = TextAnchor.MiddleLeft;
        Image(hud.Transform, "Lock", new(300, 0), new(64, 76), UiArt.Get("lock"));
        _ = coin;

        var title = Label(root, "Title", "Pellgrove", new(0, 455), new(640, 110), 84, Engine.UI.FontStyle.Bold, Color.White);
        // UiDrawer draws an outline only when the colour has alpha and the width is above zero, so
        // both are set.
        title.OutlineColor = UiArt.Bark;
        title.OutlineWidth = 5;

        // The card with the sixteen languages.
        var panel = Image(root, "Panel", new(0, 10), new(660, 740), UiArt.Get("panel"));
        panel.Type = Engine.UI.Image.ImageType.Sliced;
        // The lines are clipped to the card, as a scrolling list inside it would be.
        panel.GameObject.AddComponent<RectMask2D>();
        for (int i = 0; i < Lines.Length; i++)
        {
            var (code, text) = Lines[i];
            // Rows step down from 322 to -323 for sixteen lines, inside the card's half height of
            // 370. A seventeenth would be centred at -366 and lose its lower part to the mask.
            var y = 322 - i * 43;
            var tag = Label(panel.Transform, $"Code {code}", code, new(-250, y), new(100, 40), 22, Engine.UI.FontStyle.Bold, UiArt.OrangeDark);
            tag.Alignment = TextAnchor.MiddleLeft;
            var line = Label(panel.Transform, $"Line {code}", text, new(50, y), new(500, 44), 28, Engine.UI.FontStyle.Normal, UiArt.BarkDark);
            line.Alignment = TextAnchor.MiddleLeft;
            // Korean, Japanese and both Chinese rows count as one script in TextShaper, so this
            // code is what picks their font. It must stay a code that the font library and shaper
            // know.
            line.Language = code;
            // Rows are 43 apart, which leaves no room for a second line; a long text shrinks from
            // 28 towards 16 instead.
            line.Wrap = false;
            line.BestFit = true;
            line.MinFontSize = 16;
        }

        // Sensitivity slider with its value.
        var slider = MakeSlider(root, new(-70, -425), 380);
        var value = Label(root, "Slider Value", "0.50", new(190, -425), new(120, 60), 40, Engine.UI.FontStyle.Bold, UiArt.BarkDark);
        // The invariant culture keeps the decimal point a dot on every system. The label already
        // starts as "0.50", so it matches the value assigned next even if that raises no event.
        slider.OnValueChanged += v => value.Value = v.ToString("0.00", CultureInfo.InvariantCulture);
        slider.Value = 0.5f;

        // Two buttons with the painted normal, hover and pressed looks.
        MakeButton(root, "Continue", new(-160, -540), "Continue");
        MakeButton(root, "Retry", new(160, -540), "Retry");

        // A radial timer on the coin, to show fills.
        var ring = Image(root, "Timer", new(300, -425), new(64, 64), UiArt.Get("circle"));
        ring.Type = Engine.UI.Image.ImageType.Filled;
        ring.Method = Engine.UI.Image.FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.Color = UiArt.Leaf;
        // A starting look only: DemoTimer overwrites it on its first update.
        ring.FillAmount = 0.7f;
        ring.RaycastTarget = false;
        ring.GameObject.AddComponent<DemoTimer>();
    }

    private sealed class DemoTimer : Component
    {
        protected override void Update()
        {
            var img = GetComponent<Engine.UI.Image>()!;
            // Runs from full towards empty every six seconds, then jumps back: at 1.5 s the amount
            // is 1 - 0.25 = 0.75. Unscaled time keeps it moving when game time is slowed or
            // paused.
            img.FillAmount = 1f - Time.UnscaledTime / 6f % 1f;
        }
    }

    /// <summary>
    /// A null sprite is allowed: UiDrawer then draws the mesh with a plain white texture.
    /// </summary>
    private static Engine.UI.Image Image(Transform parent, string name, Vector2 pos, Vector2 size, Sprite? sprite)
    {
        var rt = RectTransform.Create(name, parent).Set(new(0.5f), new(0.5f), pos, size);
        var img = rt.GameObject.AddComponent<Engine.UI.Image>();
        img.Sprite = sprite;
        return img;
    }

    private static Engine.UI.Text Label(Transform parent, string name, string text, Vector2 pos, Vector2 size, float fontSize,
        Engine.UI.FontStyle style, Color color)
    {
        var rt = RectTransform.Create(name, parent).Set(new(0.5f), new(0.5f), pos, size);
        var t = rt.GameObject.AddComponent<Engine.UI.Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Style = style;
        t.Color = color;
        return t;
    }

    private static Button MakeButton(Transform parent, string name, Vector2 pos, string caption)
    {
        var img = Image(parent, name, pos, new(280, 104), UiArt.Get("button"));
        img.Type = Engine.UI.Image.ImageType.Sliced;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = Selectable.TransitionKind.SpriteSwap;
        // The same sprite the image starts with, so the button looks right before any state
        // change.
        button.NormalSprite = UiArt.Get("button");
        button.HighlightedSprite = UiArt.Get("button_hover");
        button.PressedSprite = UiArt.Get("button_pressed");
        var label = Label(img.Transform, "Caption", caption, new(0, 6), new(240, 70), 40, Engine.UI.FontStyle.Bold, Color.White);
        label.OutlineColor = UiArt.OrangeDark;
        label.OutlineWidth = 2.5f;
        button.OnClick += () => Log.Info($"DemoUI: {caption} pressed");
        return button;
    }

    private static Slider MakeSlider(Transform parent, Vector2 pos, float width)
    {
        var track = Image(parent, "Slider", pos, new(width, 40), UiArt.Get("slider_track"));
        track.Type = Engine.UI.Image.ImageType.Sliced;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Transition = Selectable.TransitionKind.None;
        var fillArea = RectTransform.Create("Fill Area", track.Transform).Stretch();
        var fill = RectTransform.Create("Fill", fillArea.Transform).Set(Vector2.Zero, new(0, 1), Vector2.Zero, Vector2.Zero);
        var fillImg = fill.GameObject.AddComponent<Engine.UI.Image>();
        fillImg.Sprite = UiArt.Get("slider_fill");
        fillImg.Type = Engine.UI.Image.ImageType.Sliced;
        // The side insets of 20 keep the handle's travel short of the track's ends.
        var handleArea = RectTransform.Create("Handle Area", track.Transform).Stretch(20, 0, 20, 0);
        // The handle's anchors span the track's height, so 24 is added to 40 and the knob comes
        // out 64 by 64.
        var handle = RectTransform.Create("Handle", handleArea.Transform).Set(Vector2.Zero, new(0, 1), Vector2.Zero, new(64, 24));
        handle.GameObject.AddComponent<Engine.UI.Image>().Sprite = UiArt.Get("slider_knob");
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }
}
