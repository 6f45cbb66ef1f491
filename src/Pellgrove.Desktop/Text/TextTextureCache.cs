using Pellgrove.Engine;

namespace Pellgrove.Desktop.Text;

/// <summary>Everything a rasterised label depends on. Alpha is not part of it: fades tint the texture instead.</summary>
internal readonly record struct LabelKey(
    string Text,
    float PixelSize,
    bool Bold,
    string Language,
    float WrapWidthPx,
    float LineSpacing,
    int Align,
    Color Color,
    Color OutlineColor,
    float OutlineWidthPx);

/// <summary>
/// Rasterised labels as textures, made once per distinct look and reused by every label that
/// shows the same thing. A label whose text changes gets a new texture; textures nobody drew
/// for a while are released, so a ticking timer does not pile up old digits.
/// </summary>
internal sealed class TextTextureCache<TTexture> : IDisposable
{
    public sealed class Entry
    {
        public required LabelKey Key { get; init; }
        public required TTexture Texture { get; init; }
        public required RasterizedText Raster { get; init; }
        public long LastUsed;
        public bool Released;
    }

    private readonly Dictionary<LabelKey, Entry> _entries = new();
    private readonly Func<RasterizedText, TTexture> _upload;
    private readonly Action<TTexture> _release;
    private readonly TextRasterizer _rasterizer;
    private readonly List<LabelKey> _stale = new();
    private long _frame;

    public TextTextureCache(TextRasterizer rasterizer, Func<RasterizedText, TTexture> upload, Action<TTexture> release)
    {
        _rasterizer = rasterizer;
        _upload = upload;
        _release = release;
    }

    /// <summary>Frames a texture may go undrawn before it is released.</summary>
    public int KeepFrames { get; set; } = 120;

    public int Count => _entries.Count;

    /// <summary>Labels shaped and rasterised so far (the expensive path).</summary>
    public int Builds { get; private set; }

    public Entry Get(in LabelKey key)
    {
        if (_entries.TryGetValue(key, out var e))
        {
            e.LastUsed = _frame;
            return e;
        }
        var raster = _rasterizer.Rasterize(key.Text, key.PixelSize, key.Bold, key.Language, key.WrapWidthPx, key.LineSpacing,
            key.Align, key.Color, key.OutlineColor, key.OutlineWidthPx);
        Builds++;
        e = new Entry { Key = key, Texture = _upload(raster), Raster = raster, LastUsed = _frame };
        _entries[key] = e;
        return e;
    }

    /// <summary>Ends a frame: releases what has not been drawn for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        _stale.Clear();
        foreach (var (k, e) in _entries)
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(k);
        foreach (var k in _stale)
        {
            var e = _entries[k];
            _entries.Remove(k);
            e.Released = true;
            _release(e.Texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            e.Released = true;
            _release(e.Texture);
        }
        _entries.Clear();
    }
}
