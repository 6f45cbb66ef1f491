using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D view. Its rectangle is the whole screen measured in
/// canvas units (screen pixels divided by <see cref="ScaleFactor"/>), centred on (0, 0). The
/// canvas drives its own transform to the screen's centre and scale, so the world position of any
/// widget below it is its position in screen pixels (origin bottom left), as game code that
/// mixes widgets and screen points expects.
/// </summary>
/// <remarks>A canvas below another canvas is laid out and drawn as part of the outer one.</remarks>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn later (on top) and hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when no canvas stands above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>The screen size in pixels the canvas lays out for (this frame's input).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var input = GameObject.World.Input;
            return new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>Screen pixels per canvas unit, from the scaler on this object (1 without one).</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ComputeScaleFactor(ScreenSize);
        }
    }

    /// <summary>The canvas size in canvas units: the scaled resolution the interface lays out in.</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>Canvas units (centre at the origin) to screen pixels (origin bottom left).</summary>
    public Vector2 CanvasToScreen(Vector2 p) => ScreenSize * 0.5f + p * ScaleFactor;

    /// <summary>Screen pixels (origin bottom left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenSize * 0.5f) / ScaleFactor;

    /// <summary>The root canvas above (or on) an object, or null.</summary>
    public static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (var cur = t; cur is not null; cur = cur.Parent)
            if (cur.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Keeps the transform on the screen's centre and scale.</summary>
    internal void DriveTransform()
    {
        if (!IsRootCanvas) return;
        var screen = ScreenSize;
        float s = ScaleFactor;
        var t = Transform;
        var want = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var wantScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), 1f);
        if (t.Position != want) t.Position = want;
        if (t.LocalScale != wantScale) t.LocalScale = wantScale;
        if (t.Parent is null && t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    protected internal override void OnEnable() => DriveTransform();

    protected internal override void Update()
    {
        DriveTransform();
        // The pointers of the frame reach the widgets at the latest here; earlier if game code asked first.
        EventSystem.For(GameObject.World).Process();
    }
}

/// <summary>
/// Decides how many screen pixels one canvas unit covers. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// the interface is authored for <see cref="ReferenceResolution"/> and grows or shrinks with the
/// screen, matching its width (0), its height (1) or a blend in between (logarithmic, so halving
/// one side and doubling the other cancels out).
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    /// <summary>How the screen's shape is matched: by <see cref="MatchWidthOrHeight"/>, or so that the whole reference fits (<see cref="MatchMode.Expand"/>) or is filled (<see cref="MatchMode.Shrink"/>).</summary>
    public enum MatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public MatchMode ScreenMatchMode { get; set; } = MatchMode.MatchWidthOrHeight;

    /// <summary>The resolution the interface is authored for (portrait 720 × 1280).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Pixels per unit in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        switch (ScreenMatchMode)
        {
            case MatchMode.Expand: return MathF.Min(sx, sy);
            case MatchMode.Shrink: return MathF.Max(sx, sy);
        }
        float logW = MathF.Log2(sx);
        float logH = MathF.Log2(sy);
        float match = MathX.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>The canvas size this scaler gives on the current screen, in canvas units.</summary>
    public Vector2 ScaledResolution
    {
        get
        {
            var input = GameObject.World.Input;
            var screen = new Vector2(input.ScreenWidth, input.ScreenHeight);
            return screen / ComputeScaleFactor(screen);
        }
    }
}
