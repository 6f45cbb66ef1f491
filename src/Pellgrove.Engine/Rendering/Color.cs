/*
 * Holds an immutable RGBA value, built from floats, bytes or hex text, whose operators work
 * channel by channel, alpha included. Nothing clamps the channels, so arithmetic can take them
 * outside 0..1.
 */
namespace Pellgrove.Engine;

/// <summary>A colour with float channels in 0..1 (straight alpha).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#F2C14E" or "F2C14ECC".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        // Throws on text that is not hex or does not fit in 32 bits.
        uint v = Convert.ToUInt32(h, 16);
        // Each byte cast keeps the low 8 bits of the shifted value: F2C14E gives 242, 193, 78 with
        // alpha 255, while in F2C14ECC the last byte, 204, is alpha.
        return h.Length == 8
            ? FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from extrapolating: 1.5 gives b.
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Fades alpha too; follow with WithAlpha to dim only the colour.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    /// <summary>
    /// Two opaque colours leave alpha 0.
    /// </summary>
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}
