using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// The pieces every popup template is built from, so that all popups share one look: a dimmed
/// backdrop that catches stray taps, a cream card, a ribbon title, orange buttons that light up
/// under the pointer and sink when pressed, and labels with a soft rim.
/// </summary>
public static class PopupKit
{
    public static readonly Color TextDark = Color.FromHex("#5A3219");
    public static readonly Color TextLight = Color.FromHex("#FFFBF0");

    /// <summary>Raised with every message a popup sends through the bridge (tools and tests watch it).</summary>
    public static event Action<MESSAGE>? MessageSent;

    /// <summary>Sends a message through the bridge.</summary>
    public static void Send(MESSAGE message)
    {
        Adapter.Instance.send(message);
        MessageSent?.Invoke(message);
    }

    /// <summary>Sets a label from the string table, keeping the layout's own words when the table has none.</summary>
    public static void SetText(Text? label, string value)
    {
        if (label is not null && !string.IsNullOrEmpty(value)) label.Value = value;
    }

    /// <summary>The popup's own root: fills the popup layer; the manager parents it.</summary>
    public static (GameObject go, T popup) Root<T>(string name) where T : UIScreen, new()
    {
        var rt = RectTransform.Create(name).Stretch();
        var popup = rt.GameObject.AddComponent<T>();
        popup._isPopup = true;
        popup._soundButton = GameSounds.Click;
        return (rt.GameObject, popup);
    }

    public static RectTransform Node(string name, Transform parent) => RectTransform.Create(name, parent).Stretch();

    public static RectTransform Place(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        return RectTransform.Create(name, parent).Set(a, a, position, size);
    }

    /// <summary>A full-screen dark veil that also keeps taps from reaching the board.</summary>
    public static Image Backdrop(Transform parent, float alpha = 0.6f)
    {
        var img = Node("Dim", parent).GameObject.AddComponent<Image>();
        img.Color = Color.FromHex("#1E1108").WithAlpha(alpha);
        return img;
    }

    public static RectTransform Panel(Transform parent, Vector2 position, Vector2 size, string name = "Panel")
    {
        var rt = Place(name, parent, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = UiArt.Get("panel");
        img.Type = Image.ImageType.Sliced;
        return rt;
    }

    /// <summary>A ribbon across the top edge of a card with a title or a caption picture on it.</summary>
    public static RectTransform Ribbon(Transform panel, string? title, Sprite? caption = null, float width = 520)
    {
        var rt = Place("Ribbon", panel, new Vector2(0, 6), new Vector2(width, 128), new Vector2(0.5f, 1f));
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = PopupArt.Ribbon;
        img.Type = Image.ImageType.Sliced;
        img.RaycastTarget = false;
        if (caption is not null) Picture(rt.Transform, "Caption", caption, new Vector2(0, 8), new Vector2(width - 170, 74));
        else if (title is not null) Label(rt.Transform, "Title", title, 46, new Vector2(0, 8), new Vector2(width - 170, 74), TextLight, rim: true);
        return rt;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector2 box,
        Color? color = null, bool rim = false, bool bold = true, Vector2? anchor = null)
    {
        var t = Place(name, parent, position, box, anchor).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Style = bold ? FontStyle.Bold : FontStyle.Normal;
        t.Color = color ?? TextDark;
        t.BestFit = true;
        t.MinFontSize = size * 0.5f;
        t.Language = GameManager.Instance?.myLanguage is { Length: > 0 } l ? LabelLanguage(l) : null;
        if (rim)
        {
            t.OutlineColor = Color.FromHex("#6A3514");
            t.OutlineWidth = MathF.Max(2f, size * 0.07f);
        }
        return t;
    }

    /// <summary>The label language of a game language code ("zhs" draws simplified Han, "zht" traditional).</summary>
    public static string LabelLanguage(string myLanguage) => myLanguage switch
    {
        "zhs" => "zh-Hans",
        "zht" => "zh-Hant",
        _ => myLanguage,
    };

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = Place(name, parent, position, size, anchor).GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An orange pill button with a caption (a picture or a label) that sinks when pressed.</summary>
    public static Button Button(Transform parent, string name, Vector2 position, Vector2 size, Action onClick,
        Sprite? caption = null, string? text = null, Sprite? icon = null, Vector2? anchor = null)
    {
        var rt = Place(name, parent, position, size, anchor);
        var img = rt.GameObject.AddComponent<Image>();
        var button = UiArt.OrangeButton(img, rt.GameObject.AddComponent<Button>());
        button.OnClick += onClick;
        var face = RectTransform.Create("Face", rt.Transform).Stretch(18, 22, 18, 12);
        float x = 0;
        if (icon is not null)
        {
            float s = MathF.Min(size.Y - 44, 64);
            Picture(face.Transform, "Icon", icon, new Vector2(caption is null && text is null ? 0 : -size.X * 0.5f + 30 + s * 0.5f, 0), new Vector2(s, s));
            x = s * 0.5f;
        }
        if (caption is not null) Picture(face.Transform, "Caption", caption, new Vector2(x, 0), new Vector2(size.X - 40 - 2 * x, size.Y - 40));
        else if (text is not null) Label(face.Transform, "Caption", text, MathF.Min(44, size.Y * 0.4f), new Vector2(x, 0), new Vector2(size.X - 40 - 2 * x, size.Y - 40), TextLight, rim: true);
        rt.GameObject.AddComponent<ButtonFace>().Face = face;
        return button;
    }

    /// <summary>A round icon button (close, home, share …) that grows under the pointer and dips when pressed.</summary>
    public static Button IconButton(Transform parent, string name, Sprite? icon, Vector2 position, float size, Action onClick, Vector2? anchor = null)
    {
        var rt = Place(name, parent, position, new Vector2(size, size), anchor);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = icon;
        var button = rt.GameObject.AddComponent<Button>();
        button.HighlightedColor = new Color(1.08f, 1.06f, 1.0f);
        button.PressedColor = new Color(0.8f, 0.76f, 0.72f);
        button.OnClick += onClick;
        rt.GameObject.AddComponent<ButtonFace>();
        return button;
    }

    /// <summary>A coin with an amount beside it.</summary>
    public static Text CoinAmount(Transform parent, string name, Vector2 position, float size, Color? color = null)
    {
        var rt = Place(name, parent, position, new Vector2(size * 5.4f, size * 1.3f));
        Picture(rt.Transform, "Coin", UiArt.Get("coin"), new Vector2(size * 0.65f, 0), new Vector2(size * 1.2f, size * 1.2f), new Vector2(0, 0.5f));
        var t = Label(rt.Transform, "Amount", "0", size, new Vector2(size * 1.45f, 0), new Vector2(size * 3.9f, size * 1.2f), color ?? TextDark, anchor: new Vector2(0, 0.5f));
        t.GetRectTransform().Pivot = new Vector2(0, 0.5f);
        t.Alignment = TextAnchor.MiddleLeft;
        return t;
    }
}

/// <summary>
/// How a button answers the pointer beyond its sprite: it swells a little under the pointer and
/// the caption sinks onto the lip while pressed, so a press is felt even on a small button.
/// </summary>
public sealed class ButtonFace : Component
{
    public RectTransform? Face;
    private Selectable? _button;
    private bool _scaledElsewhere;
    private Vector2 _faceRest;
    private bool _rested;
    private float _scale = 1f;

    protected override void Awake()
    {
        _button = GetComponent<Selectable>();
        _scaledElsewhere = GetComponent<PulseOwner>() is not null;
    }

    protected override void OnEnable()
    {
        _scale = 1f;
        Apply(Selectable.SelectionState.Normal);
    }

    protected override void LateUpdate()
    {
        var state = _button?.CurrentState ?? Selectable.SelectionState.Normal;
        float target = state switch
        {
            Selectable.SelectionState.Highlighted => 1.05f,
            Selectable.SelectionState.Pressed => 0.96f,
            _ => 1f,
        };
        // Follows in real time: the pause and sensor popups stop game time.
        float k = MathX.Clamp01(Time.UnscaledDeltaTime * 18f);
        _scale += (target - _scale) * k;
        Apply(state);
    }

    private void Apply(Selectable.SelectionState state)
    {
        if (Face is { } f && f.IsAlive)
        {
            if (!_rested) { _faceRest = f.AnchoredPosition; _rested = true; }
            f.AnchoredPosition = _faceRest + (state == Selectable.SelectionState.Pressed ? new Vector2(0, -6) : Vector2.Zero);
        }
        // The result popup's pulse drives the next button's scale itself; leave that one alone.
        if (!_scaledElsewhere) Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}

/// <summary>Marks an object whose scale another component animates.</summary>
public sealed class PulseOwner : Component { }

/// <summary>A star that pops into place when it is shown: from nothing, past its size, and back, with a turn.</summary>
public sealed class StarPop : Component
{
    public const float Duration = 0.4f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0;
        Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
    }

    protected override void Update()
    {
        if (_t >= Duration) return;
        _t = MathF.Min(Duration, _t + Time.DeltaTime);
        float u = _t / Duration;
        // an overshooting ease: up to about 1.3 and settling at 1
        float s = 1f + 2.2f * MathF.Pow(1 - u, 2) * MathF.Sin(u * MathF.PI) - MathF.Pow(1 - u, 3);
        s = MathF.Max(0.01f, s);
        Transform.LocalScale = new Vector3(s, s, 1);
        Transform.LocalEulerAngles = new Vector3(0, 0, (1 - u) * (1 - u) * -90f);
    }
}

/// <summary>A gentle breathing scale, in real time (labels such as "new best" and attention rings).</summary>
public sealed class Breathe : Component
{
    public float Amount = 0.08f;
    public float Speed = 4f;
    public bool Fade;
    private Graphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    protected override void Update()
    {
        float w = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * Speed);
        float s = 1f + Amount * w;
        Transform.LocalScale = new Vector3(s, s, 1);
        if (Fade && _graphic is not null) _graphic.Color = _graphic.Color.WithAlpha(0.35f + 0.65f * w);
    }
}

/// <summary>Bits of coloured paper thrown up from the top of the card and fluttering down.</summary>
public sealed class ConfettiBurst : Component
{
    private static readonly Color[] Colors =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#F59A2E"), Color.FromHex("#6BBF59"),
        Color.FromHex("#4E8FD8"), Color.FromHex("#E0552B"), Color.FromHex("#FFF4DE"),
    ];

    private readonly List<(RectTransform rt, Vector2 v, float spin)> _bits = new();
    private readonly Random _random = new(7);

    public int Count = 36;

    protected override void Awake()
    {
        for (int i = 0; i < Count; i++)
        {
            var rt = RectTransform.Create("Bit" + i, Transform).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 24));
            var img = rt.GameObject.AddComponent<Image>();
            img.Sprite = PopupArt.Confetti;
            img.Color = Colors[i % Colors.Length];
            img.RaycastTarget = false;
            _bits.Add((rt, Vector2.Zero, 0));
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _bits.Count; i++)
        {
            var (rt, _, _) = _bits[i];
            float a = (float)(_random.NextDouble() * Math.PI * 0.8 + Math.PI * 0.1);
            float speed = 500f + (float)_random.NextDouble() * 500f;
            rt.AnchoredPosition = new Vector2((float)(_random.NextDouble() - 0.5) * 200f, 0);
            rt.Transform.LocalEulerAngles = new Vector3(0, 0, (float)_random.NextDouble() * 360f);
            _bits[i] = (rt, new Vector2(MathF.Cos(a) * speed * 0.8f, MathF.Sin(a) * speed), ((float)_random.NextDouble() - 0.5f) * 720f);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _bits.Count; i++)
        {
            var (rt, v, spin) = _bits[i];
            v.Y -= 900f * dt;
            // paper falls slowly: drag holds the fall to a flutter
            if (v.Y < -160f) v.Y = -160f;
            v.X *= MathF.Max(0, 1 - 1.5f * dt);
            rt.AnchoredPosition += v * dt;
            var e = rt.Transform.LocalEulerAngles;
            rt.Transform.LocalEulerAngles = new Vector3(0, 0, e.Z + spin * dt);
            float sx = MathF.Abs(MathF.Cos(Time.GameTime * 6f + i));
            rt.Transform.LocalScale = new Vector3(0.3f + 0.7f * sx, 1, 1);
            _bits[i] = (rt, v, spin);
        }
    }
}

/// <summary>
/// Keeps a popup's content inside the window: the layout is made for a 720 × 1280 portrait
/// canvas, and a shorter or narrower canvas (a landscape window) shrinks it evenly to fit.
/// </summary>
public sealed class FitToCanvas : Component
{
    public Vector2 DesignSize = new(700, 1120);
    private RectTransform? _parent;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_parent is null || !_parent.IsAlive || !ReferenceEquals(_parent.Transform, Transform.Parent))
            _parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        var parent = _parent;
        if (parent is null) return;
        var size = parent.Rect;
        if (size.Width <= 0 || size.Height <= 0) return;
        float s = MathF.Min(1f, MathF.Min(size.Width / DesignSize.X, size.Height / DesignSize.Y));
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
