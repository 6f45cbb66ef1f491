using System.Globalization;
using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Small helpers shared by the map code and the play: tolerant comparisons, the vector token, a shuffle.</summary>
public static class Etc
{
    /// <summary>The 32-bit 0.001 widened, so comparisons agree bit for bit with boards tuned against it.</summary>
    public static readonly double EPSILON = (double)0.001f;

    public static bool SameFloatComparison(float a, float b)
    {
        // The difference is taken in float on purpose: widening first would change which
        // values near the tolerance count as equal.
        float diff = MathF.Abs(a - b);
        return EPSILON > (double)diff;
    }

    public static bool SameVector3Comparison(Vector3 a, Vector3 b) =>
        SameFloatComparison(a.X, b.X) && SameFloatComparison(a.Y, b.Y) && SameFloatComparison(a.Z, b.Z);

    /// <summary>
    /// Reads a vector token: the first and last characters are dropped whatever they are, the
    /// rest split at commas, and the first three parts read as invariant floats.
    /// </summary>
    /// <exception cref="FormatException">fewer than two characters, fewer than three parts, or a part that is not a number</exception>
    public static Vector3 Vector3Parsing(string parseData)
    {
        if (parseData is null || parseData.Length < 2) throw new FormatException($"'{parseData}' is not a vector");
        var inner = parseData.AsSpan(1, parseData.Length - 2);
        Span<float> v = stackalloc float[3];
        int part = 0;
        while (part < 3)
        {
            int comma = inner.IndexOf(',');
            var piece = comma < 0 ? inner : inner[..comma];
            if (!MapNumbers.TryParseFloat(piece, out v[part]))
                throw new FormatException($"'{piece.ToString()}' in '{parseData}' is not a number");
            part++;
            if (comma < 0) break;
            inner = inner[(comma + 1)..];
        }
        if (part < 3) throw new FormatException($"'{parseData}' has fewer than three parts");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Shuffles in place from iBegan on: as many rounds as there are elements to shuffle, each
    /// swapping two positions drawn one after the other. Not a Fisher–Yates pass; the challenge
    /// orders depend on this exact sequence of draws.
    /// </summary>
    public static void ShuffleArray<T>(T[]? array, int iBegan)
    {
        if (array is null) return;
        if (iBegan < 0) iBegan = 0; // nothing lives before the start of an array
        int length = array.Length;
        if (iBegan >= length) return;
        for (int round = 0; round < length - iBegan; round++)
        {
            int a = GameRandom.Range(iBegan, length);
            int b = GameRandom.Range(iBegan, length);
            (array[a], array[b]) = (array[b], array[a]);
        }
    }

    /// <summary>This object or its first descendant (active or not, depth first) with exactly this name.</summary>
    public static GameObject? getChildObject(GameObject? fromObject, string withName)
    {
        if (fromObject is null || !fromObject.IsAlive) return null;
        if (fromObject.Name == withName) return fromObject;
        var children = fromObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = getChildObject(children[i].GameObject, withName);
            if (found is not null) return found;
        }
        return null;
    }
}

/// <summary>The number forms of map files, invariant whatever the machine's regional settings.</summary>
public static class MapNumbers
{
    private const NumberStyles FloatStyle =
        NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign |
        NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>
    /// Sign, digits, point, fraction, exponent and blanks only: the runtime would also take
    /// "NaN", "Infinity" and overflow to infinity, none of which may reach a board.
    /// </summary>
    public static bool TryParseFloat(ReadOnlySpan<char> s, out float value)
    {
        value = 0;
        bool digit = false;
        foreach (char c in s)
        {
            if (c is >= '0' and <= '9') digit = true;
            else if (c is not ('+' or '-' or '.' or 'e' or 'E' or ' ' or '\t' or '\r' or '\n' or '\v' or '\f')) return false;
        }
        if (!digit) return false;
        if (!float.TryParse(s, FloatStyle, CultureInfo.InvariantCulture, out value)) return false;
        return float.IsFinite(value);
    }

    public static bool TryParseInt(ReadOnlySpan<char> s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    public static bool TryParseBool(ReadOnlySpan<char> s, out bool value)
    {
        var t = s.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    /// <summary>The general form of a 32-bit float with at most 7 significant digits ("0.075", "-1", "1E-05").</summary>
    public static string Float(float f) => (f + 0f).ToString("G7", CultureInfo.InvariantCulture); // + 0 turns -0 into 0

    public static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static string Bool(bool b) => b ? "True" : "False";

    public static string Vector(Vector3 v) => "(" + Float(v.X) + "," + Float(v.Y) + "," + Float(v.Z) + ")";
}
