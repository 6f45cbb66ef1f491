using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Fits the interface's authored resolution to the window: the scaler's reference is stretched
/// along the window's relatively longer side, so that every layout always has at least the
/// authored 720 × 1280 to work in and nothing authored falls off a wide or tall window. The
/// stretched size is shared by everything that places things in canvas units.
/// </summary>
public sealed class UISafearea : Component
{
    public CanvasScaler? _canvasScaler;
    public RectTransform? _panel;
    public RectTransform[] _bg = [];

    private static readonly Vector2 NotComputed = new(-1f, -1f);

    private static Vector2 _defaultResolution;
    private static Vector2 _scaledResolution;
    private static Vector2 _shiftValue = NotComputed;
    private static Vector2 _lastResolution;
    private static Vector2 _screenScale;

    static UISafearea() => EngineServices.Resetting += ResetStatics;

    /// <summary>Forgets every shared value, as a fresh launch starts.</summary>
    public static void ResetStatics()
    {
        _defaultResolution = Vector2.Zero;
        _scaledResolution = Vector2.Zero;
        _shiftValue = NotComputed;
        _lastResolution = Vector2.Zero;
        _screenScale = Vector2.Zero;
    }

    public static Vector2 defaultReferenceResolution => _defaultResolution;

    public static Vector2 scaledResolution
    {
        get
        {
            var scaler = FindObjectOfType<CanvasScaler>(includeInactive: true);
            if (scaler is null) return _scaledResolution;
            if (_scaledResolution == Vector2.Zero)
            {
                var scale = screenScale;
                float s = MathF.Max(1f / scale.X, 1f / scale.Y);
                if (_defaultResolution == Vector2.Zero) _defaultResolution = scaler.ReferenceResolution;
                float rw = _defaultResolution.X, rh = _defaultResolution.Y;
                var screen = ScreenSize();
                var result = new Vector2(rw, rh);
                // a window not yet sized, or a broken reference, keeps the authored size
                if (rw > 0 && rh > 0 && screen.X > 0 && screen.Y > 0)
                {
                    float c = rh / rw, d = screen.Y / screen.X;
                    if (d > c) result.Y = s * rh * (d / c);
                    else result.X = s * rw * (c / d);
                }
                _scaledResolution = result;
            }
            return _scaledResolution;
        }
    }

    public static Vector2 shiftValue
    {
        get
        {
            if (_shiftValue == NotComputed)
            {
                var scale = screenScale;
                var size = scaledResolution;
                _shiftValue = new Vector2((1f - scale.X) * size.X * 0.5f, (1f - scale.Y) * size.Y * 0.5f);
            }
            return _shiftValue;
        }
    }

    public static Vector2 screenScale
    {
        get
        {
            if (_screenScale.LengthSquared() < 9.9999994e-11f) _screenScale = getScreenScaleVector();
            return _screenScale.LengthSquared() < 9.9999994e-11f ? Vector2.One : _screenScale;
        }
        set => _screenScale = value;
    }

    /// <summary>The device's usable share of the screen per axis; a desktop window uses all of it.</summary>
    public static string getScreenScale() => "1.0|1.0";

    public static Vector2 getScreenScaleVector() => ParseScale(getScreenScale());

    /// <summary>"sx|sy" as a scale; anything unreadable or zero counts as 1 on its axis.</summary>
    public static Vector2 ParseScale(string? text)
    {
        var parts = (text ?? "").Split('|');
        if (parts.Length < 2) return Vector2.One;
        return new Vector2(Piece(parts[0]), Piece(parts[1]));
    }

    private static float Piece(string s)
    {
        if (!float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v == 0 || !float.IsFinite(v)) return 1f;
        return v;
    }

    /// <summary>A point in screen fractions (0..1, y up) in canvas units from the screen's centre.</summary>
    public static Vector3 ToCanvas(float x, float y)
    {
        var size = scaledResolution;
        return new Vector3(size.X * x - size.X * 0.5f, size.Y * y - size.Y * 0.5f, 0);
    }

    private static Vector2 ScreenSize()
    {
        if (!World.HasCurrent) return Vector2.Zero;
        var input = World.Current.Input;
        return new Vector2(input.ScreenWidth, input.ScreenHeight);
    }

    protected override void Awake() => setScaleCanvas();

    protected override void Update()
    {
        var screen = ScreenSize();
        if (screen == _lastResolution) return;
        _scaledResolution = Vector2.Zero;
        _lastResolution = screen;
        setScaleCanvas();
    }

    public void setScaleCanvas()
    {
        if (_canvasScaler is null || !_canvasScaler.IsAlive)
            _canvasScaler = GetComponent<CanvasScaler>() ?? FindObjectOfType<CanvasScaler>(includeInactive: true);
        if (_canvasScaler is null) return;
        var size = scaledResolution;
        if (size != _canvasScaler.ReferenceResolution && size != Vector2.Zero) _canvasScaler.ReferenceResolution = size;
        var m = shiftValue;
        if (m == NotComputed) return;
        // With the desktop's unit scale the margin is zero and applying it is harmless; a real
        // device scale must be applied once, not again at every resize, or the panel keeps shrinking.
        if (m == Vector2.Zero || _marginApplied) return;
        if (_panel is not null && _panel.IsAlive)
        {
            _marginApplied = true;
            _panel.OffsetMin += m;
            _panel.OffsetMax -= m;
        }
        foreach (var bg in _bg)
        {
            if (bg is null || !bg.IsAlive) continue;
            _marginApplied = true;
            bg.OffsetMin -= m;
            bg.OffsetMax += m;
        }
    }

    private bool _marginApplied;
}
