using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Pellgrove.Desktop.Painting;
using Pellgrove.Desktop.Text;
using Pellgrove.Engine;
using Pellgrove.Engine.UI;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Pellgrove.Desktop.UI;

/// <summary>Draws the interface widgets of a world over the 3D view.</summary>
internal static class UiDrawer
{
    private static UiRenderer? s_renderer;
    private static bool s_installed;
    private static TextRasterizer? s_text;

    /// <summary>The shared label shaper (fonts load on first use).</summary>
    internal static TextRasterizer Text => s_text ??= new TextRasterizer(FontLibrary.Shared);

    /// <summary>
    /// Puts the desktop's picture painter and text measurer in place of the headless ones.
    /// Done when the program starts, before any picture can be painted (a texture keeps the
    /// pixels it was first painted with).
    /// </summary>
    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Engine.Painting.Painter = new SkiaPainter(() => Text);
        TextSettings.Measurer = new LazyMeasurer();
    }

#pragma warning disable CA2255 // the program's own start-up, not a library's
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnProgramLoad()
    {
        // Only the game program itself: test runners load this assembly too and keep the headless services.
        if (Assembly.GetEntryAssembly() != typeof(UiDrawer).Assembly) return;
        Install();
        EngineServices.Resetting += () => DemoUiScene.Register(World.Current);
    }

    public static void Draw(World world)
    {
        Install();
        s_renderer ??= new UiRenderer(() => Text);
        s_renderer.Draw(world);
    }

    /// <summary>Shaped measuring once the fonts load; the estimate if they cannot (the labels then log why).</summary>
    private sealed class LazyMeasurer : ITextMeasurer
    {
        private ITextMeasurer? _inner;

        public Vector2 Measure(string text, in TextStyle style)
        {
            if (_inner is null)
            {
                try
                {
                    _inner = new ShapedTextMeasurer(Text);
                    _inner.Measure("0", style);
                }
                catch (Exception e) when (e is IOException or InvalidDataException)
                {
                    Log.Error($"label fonts unavailable, measuring by estimate: {e.Message}");
                    _inner = new FixedWidthTextMeasurer();
                }
            }
            return _inner.Measure(text, style);
        }
    }
}

/// <summary>
/// The raylib side of the interface: textures for sprites and labels (premultiplied alpha),
/// and every active canvas drawn in its draw order as textured triangles in screen pixels.
/// </summary>
internal sealed unsafe class UiRenderer
{
    private sealed class SpriteTexture
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Engine.Texture2D, SpriteTexture> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Func<TextRasterizer> _text;
    private TextTextureCache<RlTexture>? _labels;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Engine.Texture2D> _stale = new();
    private readonly HashSet<Graphic> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly UiMesh _mesh = new();
    private RlTexture _white;
    private long _frame;

    public UiRenderer(Func<TextRasterizer> text) => _text = text;

    /// <summary>The label textures, made when the first label is drawn (that is when the fonts load).</summary>
    private TextTextureCache<RlTexture> Labels => _labels ??= new TextTextureCache<RlTexture>(_text(), UploadLabel, Raylib.UnloadTexture);

    public void Draw(World world)
    {
        _frame++;
        // Pointers of this frame reach the widgets even if no game code asked yet.
        EventSystem.For(world).Process();
        UiTree.CollectCanvases(world, _canvases);
        if (_canvases.Count > 0)
        {
            if (_white.Id == 0) _white = MakeWhite();
            float screenH = world.Input.ScreenHeight;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            foreach (var canvas in _canvases)
            {
                _graphics.Clear();
                UiTree.CollectGraphics(canvas, _graphics);
                float scale = canvas.ScaleFactor;
                foreach (var g in _graphics)
                {
                    if (_broken.Count > 0 && _broken.Contains(g)) continue;
                    try
                    {
                        SetClip(RectMask2D.ClipRectAt(g.Transform), screenH);
                        switch (g)
                        {
                            case Engine.UI.Image img: DrawImage(img, screenH); break;
                            case Engine.UI.Text label: DrawLabel(label, scale, screenH); break;
                        }
                    }
                    catch (Exception e)
                    {
                        // One broken widget must not blank the whole interface; it is left out from now on.
                        Log.Error($"drawing {g.GetType().Name} '{g.Name}' failed: {e.Message}");
                        _broken.Add(g);
                    }
                }
            }
            SetClip(null, screenH);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthTest();
        }
        _labels?.EndFrame();
        if (_frame % 120 == 0) ReleaseUnusedSprites();
    }

    private Engine.UI.Rect? _clip;

    /// <summary>Scissors to a mask's screen rectangle (raylib flushes what was drawn before).</summary>
    private void SetClip(Engine.UI.Rect? clip, float screenH)
    {
        if (clip == _clip) return;
        if (_clip is not null) Raylib.EndScissorMode();
        _clip = clip;
        if (clip is not { } c) return;
        int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
        int top = (int)MathF.Floor(screenH - c.YMax), bottom = (int)MathF.Ceiling(screenH - c.YMin);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private void DrawImage(Engine.UI.Image img, float screenH)
    {
        img.BuildMesh(_mesh);
        if (_mesh.TriangleCount == 0) return;
        var tex = img.Sprite is { } s ? SpriteTex(s.Texture) : _white;
        var m = img.RectTransform.LocalToScreenMatrix();
        var verts = _mesh.Vertices;
        var flat = Flat(m);
        // rlgl keeps a draw call's texture only in quad mode (a change of mode resets it), so
        // each triangle goes out as a quad with its last corner doubled.
        Rlgl.CheckRenderBatchLimit(verts.Count / 3 * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            Emit(verts[i], flat, screenH);
            Emit(verts[i + 1], flat, screenH);
            Emit(verts[i + 2], flat, screenH);
            Emit(verts[i + 2], flat, screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawLabel(Engine.UI.Text label, float canvasScale, float screenH)
    {
        if (label.Value.Length == 0) return;
        var color = label.EffectiveColor;
        if (color.A <= 0.002f) return;
        var style = label.LayoutStyle();
        // Rasterised at the canvas's pixel size; scale animations of the label stretch the texture instead of rebuilding it.
        float px = MathF.Max(1f, MathF.Round(style.FontSize * canvasScale * 2f) * 0.5f);
        float k = px / style.FontSize; // pixels per canvas unit at which the label was made
        // Without an outline the letters are made white and tinted when drawn, so a label whose
        // colour changes (a flashing timer) keeps its texture; with one, both colours are baked in.
        bool outlined = label.OutlineColor.A > 0 && label.OutlineWidth > 0;
        var key = new LabelKey(label.Value, px, style.Style == Engine.UI.FontStyle.Bold, style.Language,
            style.WrapWidth > 0 ? MathF.Ceiling(style.WrapWidth * k) : 0, style.LineSpacing, (int)style.Alignment % 3,
            outlined ? color.WithAlpha(1f) : Engine.Color.White, outlined ? label.OutlineColor : Engine.Color.Clear,
            outlined ? label.OutlineWidth * k : 0);
        var entry = Labels.Get(key);
        var raster = entry.Raster;
        k *= raster.Scale;
        var box = label.AlignedRect(raster.BoxSize / k);
        float pad = raster.Padding / k;
        var quad = new Engine.UI.Rect(box.X - pad, box.Y - pad, raster.Width / k, raster.Height / k);

        var m = Flat(label.RectTransform.LocalToScreenMatrix());
        var tl = Vector2.Transform(new Vector2(quad.XMin, quad.YMax), m);
        var tr = Vector2.Transform(new Vector2(quad.XMax, quad.YMax), m);
        var bl = Vector2.Transform(new Vector2(quad.XMin, quad.YMin), m);
        var br = Vector2.Transform(new Vector2(quad.XMax, quad.YMin), m);
        if (MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f)
        {
            // Unrotated: land texels on pixels so small text stays crisp.
            var snap = new Vector2(MathF.Round(tl.X) - tl.X, MathF.Round(screenH - tl.Y) - (screenH - tl.Y));
            snap.Y = -snap.Y;
            tl += snap; tr += snap; bl += snap; br += snap;
        }
        var tint = outlined ? new Engine.Color(1, 1, 1, color.A) : color;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(entry.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(tl, 0, 0, tint, screenH); Vertex(bl, 0, 1, tint, screenH);
        Vertex(br, 1, 1, tint, screenH); Vertex(tr, 1, 0, tint, screenH);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UiVertex v, in Matrix3x2 m, float screenH)
    {
        var p = Vector2.Transform(v.Position, m);
        Color4(v.Color);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    private static void Vertex(Vector2 p, float u, float v, Engine.Color c, float screenH)
    {
        Color4(c);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    /// <summary>Premultiplied vertex colour, to match premultiplied textures.</summary>
    private static void Color4(Engine.Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Matrix3x2 Flat(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private RlTexture SpriteTex(Engine.Texture2D texture)
    {
        if (_sprites.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != texture.Version)
            {
                var px = Premultiplied(texture.Pixels);
                fixed (byte* p = px) Raylib.UpdateTexture(e.Texture, p);
                Raylib.GenTextureMipmaps(ref e.Texture);
                e.Version = texture.Version;
            }
            return e.Texture;
        }
        var tex = Upload(Premultiplied(texture.Pixels), texture.Width, texture.Height, mipmaps: true);
        _sprites[texture] = new SpriteTexture { Texture = tex, Version = texture.Version, LastUsed = _frame };
        return tex;
    }

    private void ReleaseUnusedSprites()
    {
        _stale.Clear();
        foreach (var (t, e) in _sprites)
            if (_frame - e.LastUsed > 600) _stale.Add(t);
        foreach (var t in _stale)
        {
            Raylib.UnloadTexture(_sprites[t].Texture);
            _sprites.Remove(t);
        }
    }

    private static RlTexture UploadLabel(RasterizedText r) => Upload(r.PremultipliedRgba, r.Width, r.Height, mipmaps: false);

    private static RlTexture Upload(byte[] premultiplied, int w, int h, bool mipmaps)
    {
        RlTexture tex;
        fixed (byte* p = premultiplied)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            // mipmapped bilinear: smooth when shrunk, and cheaper than trilinear on software renderers
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private static RlTexture MakeWhite() => Upload([255, 255, 255, 255], 1, 1, mipmaps: false);

    private static byte[] Premultiplied(byte[] straight)
    {
        var px = new byte[straight.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = straight[i + 3];
            px[i] = (byte)((straight[i] * a + 127) / 255);
            px[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            px[i + 3] = (byte)a;
        }
        return px;
    }
}
