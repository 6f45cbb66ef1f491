namespace Pellgrove.Engine;

/// <summary>
/// An image in memory: RGBA bytes (straight alpha, rows from the top). Pictures are painted by
/// the game's own code; a painter may be given instead of pixels, so that a host without a
/// screen never spends time painting.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;
    private readonly Func<Texture2D, byte[]>? _painter;

    public Texture2D(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public Texture2D(string name, int width, int height, Func<Texture2D, byte[]> painter)
    {
        Name = name;
        Width = width;
        Height = height;
        _painter = painter;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Bumped when the pixels change, so hosts re-upload.</summary>
    public int Version { get; private set; }

    /// <summary>Repeat (tiles) rather than clamp at the edges.</summary>
    public bool Repeat { get; set; }

    public bool IsPainted => _pixels is not null;

    /// <summary>The pixels, painting them first if that has not happened yet.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels is null)
            {
                var p = _painter!(this);
                if (p.Length != Width * Height * 4) throw new InvalidOperationException($"painter of {Name} gave a wrong size");
                _pixels = p;
            }
            return _pixels;
        }
    }

    public void SetPixels(byte[] pixels)
    {
        if (pixels.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size");
        _pixels = pixels;
        Version++;
    }

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}

/// <summary>A picture for widgets and world sprites: a texture (or part of one).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public float PixelsPerUnit { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;

    /// <summary>Nine-slice margins in pixels (left, bottom, right, top): the part that keeps its size when a sliced image stretches.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    public override string ToString() => $"Sprite({Name})";
}
