using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Pellgrove.Game;

/// <summary>One placed object as a map file describes it: kind, placement and the kind's extra fields.</summary>
public sealed class MapRecord
{
    public Block.Type Kind;
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale;

    // extra fields, by group (mover, trigger, hole cap, door, portal, punch, roof, laser)
    public bool isFirstStop;
    public float moveSpeed;
    public Vector3 arrivalLocation;
    public int[] trigerIndexs = [];
    public int[] indexsConnect = [];
    public bool isCapOpen;
    public int holeCapIndex;
    public float rotationSpeed;
    public float rotationDelay;
    public int potalIndex;
    public float fSpeedPunch;
    public float fDelayPunch;
    public bool isShootPunch;
    public Vector3 roofPosition, roofRotation, roofScale;
    public Vector3 pillarPosition, pillarRotation, pillarScale;

    /// <summary>Index of the record's first token in the map text.</summary>
    public int FirstToken;

    /// <summary>How many tokens the record took.</summary>
    public int TokenCount;
}

/// <summary>Why and where a map text stopped being read.</summary>
/// <param name="Record">record number (0 is the first after the header); -1 for the header or the stored form</param>
public sealed record MapParseError(int Record, int Token, string Message)
{
    public override string ToString() => Record < 0 ? $"header: {Message}" : $"record {Record} (token {Token}): {Message}";
}

/// <summary>
/// A map text read as far as it goes: the board size, the records in file order, and the error
/// that ended the reading, if any. A failing record whose kind and placement were read (its
/// extra fields were not) is kept apart in <see cref="Partial"/>: the board builder has already
/// placed that object when the fields fail.
/// </summary>
public sealed class MapDocument
{
    public int Size;
    public bool HeaderRead;
    public readonly List<MapRecord> Records = new();
    public MapParseError? Error;
    public MapRecord? Partial;

    public bool Ok => Error is null;
}

/// <summary>
/// The map file format: a 32-bit little-endian character count, then that many characters of
/// UTF-8 text cut at "|" into tokens, a header and records walked by a cursor.
/// </summary>
public static class MapText
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The map text of a stored file: the first N characters after the prefix; later bytes are
    /// ignored. Fails (null, with a reason) on a short file, a negative count, a count larger
    /// than the file holds, or bytes that are not UTF-8.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> stored, out string? error)
    {
        error = null;
        if (stored.Length < 4)
        {
            error = $"the file has {stored.Length} bytes, fewer than the 4 of its length prefix";
            return null;
        }
        int n = BinaryPrimitives.ReadInt32LittleEndian(stored);
        var body = stored[4..];
        if (n < 0)
        {
            error = $"the length prefix is negative ({n})";
            return null;
        }
        if (n == 0) return "";

        // Map texts are ASCII, so the common case is one byte per character.
        if (n <= body.Length && !ContainsNonAscii(body[..n])) return Encoding.ASCII.GetString(body[..n]);

        // Otherwise count characters (not bytes) until N of them are read; what follows may be
        // anything and is not looked at.
        var decoder = s_strictUtf8.GetDecoder();
        var sb = new StringBuilder(Math.Min(n, body.Length));
        Span<char> chars = stackalloc char[2];
        try
        {
            for (int i = 0; i < body.Length && sb.Length < n; i++)
            {
                int got = decoder.GetChars(body.Slice(i, 1), chars, flush: false);
                for (int k = 0; k < got && sb.Length < n; k++) sb.Append(chars[k]);
            }
        }
        catch (DecoderFallbackException e)
        {
            error = $"the text is not UTF-8 (byte {4 + e.Index})";
            return null;
        }
        if (sb.Length < n)
        {
            error = $"the length prefix says {n} characters but the file holds {sb.Length}";
            return null;
        }
        return sb.ToString();
    }

    private static bool ContainsNonAscii(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
            if (b >= 0x80) return true;
        return false;
    }

    /// <summary>The stored form of a map text: its length in characters, then the characters in UTF-8.</summary>
    public static byte[] Encode(string text)
    {
        var bytes = new byte[4 + s_strictUtf8.GetByteCount(text)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, text.Length);
        s_strictUtf8.GetBytes(text, bytes.AsSpan(4));
        return bytes;
    }

    /// <summary>Reads a stored file; a stored-form failure is reported as a header error.</summary>
    public static MapDocument ParseStored(ReadOnlySpan<byte> stored)
    {
        var text = Decode(stored, out var error);
        if (text is null) return new MapDocument { Error = new MapParseError(-1, 0, error!) };
        return Parse(text);
    }

    /// <summary>Number of tokens of a kind's extra fields, trigger lists aside.</summary>
    public static int ExtraTokens(Block.Type kind) => kind switch
    {
        Block.Type.MOVING_ARROW or Block.Type.MOVING_LEG or Block.Type.MOVING_THORN or Block.Type.STEEL_BALL => 3,
        Block.Type.HOLE_CAP => 4,
        Block.Type.CROSS_DOOR or Block.Type.DEFORMATION_DOOR1 or Block.Type.DEFORMATION_DOOR2 or
            Block.Type.DEFORMATION_DOOR3 or Block.Type.STRAIGHT_DOOR => 2,
        Block.Type.POTAL_IN => 1,
        Block.Type.PUNCH_TOY => 4,
        Block.Type.ROT_ROOF => 9,
        Block.Type.LASER => 1,
        _ => 0,
    };

    /// <summary>
    /// Reads a map text: token 0 the board size, then records from token 1 on, each starting
    /// right after the one before. An empty text has no header and no records.
    /// </summary>
    public static MapDocument Parse(string text)
    {
        var doc = new MapDocument();
        if (text.Length == 0) return doc;
        var tokens = text.Split('|');
        if (!MapNumbers.TryParseInt(tokens[0], out doc.Size))
        {
            doc.Error = new MapParseError(-1, 0, $"the board size '{Clip(tokens[0])}' is not a number");
            return doc;
        }
        doc.HeaderRead = true;
        var cursor = new Cursor(tokens, 1);
        while (cursor.Position < tokens.Length)
        {
            int recordNo = doc.Records.Count;
            int first = cursor.Position;
            var rec = new MapRecord { FirstToken = first };
            try
            {
                rec.Kind = cursor.Kind();
                rec.Position = cursor.Vector();
                rec.Rotation = cursor.Vector();
                rec.Scale = cursor.Vector();
            }
            catch (MapFormatException e)
            {
                doc.Error = new MapParseError(recordNo, e.Token, e.Message);
                return doc;
            }
            try
            {
                ReadExtras(rec, ref cursor);
            }
            catch (MapFormatException e)
            {
                doc.Error = new MapParseError(recordNo, e.Token, e.Message);
                rec.TokenCount = cursor.Position - first;
                doc.Partial = rec;
                return doc;
            }
            rec.TokenCount = cursor.Position - first;
            doc.Records.Add(rec);
        }
        return doc;
    }

    private static void ReadExtras(MapRecord r, ref Cursor c)
    {
        switch (r.Kind)
        {
            case Block.Type.MOVING_ARROW or Block.Type.MOVING_LEG or Block.Type.MOVING_THORN or Block.Type.STEEL_BALL:
                r.isFirstStop = c.Bool();
                r.moveSpeed = c.Float();
                r.arrivalLocation = c.Vector();
                break;
            case >= Block.Type.TRIGGER_BUTTON1 and <= Block.Type.TRIGGER_BUTTON4:
                r.trigerIndexs = c.IntList("target");
                r.indexsConnect = c.IntList("connection");
                break;
            case Block.Type.HOLE_CAP:
                r.isFirstStop = c.Bool();
                r.isCapOpen = c.Bool();
                r.holeCapIndex = c.Int();
                r.moveSpeed = c.Float();
                break;
            case >= Block.Type.CROSS_DOOR and <= Block.Type.STRAIGHT_DOOR:
                r.isFirstStop = c.Bool();
                r.rotationSpeed = c.Float();
                break;
            case Block.Type.POTAL_IN:
                r.potalIndex = c.Int();
                break;
            case Block.Type.PUNCH_TOY:
                r.isFirstStop = c.Bool();
                r.fSpeedPunch = c.Float();
                r.fDelayPunch = c.Float();
                r.isShootPunch = c.Bool();
                break;
            case Block.Type.ROT_ROOF:
                r.isFirstStop = c.Bool();
                r.rotationSpeed = c.Float();
                r.rotationDelay = c.Float();
                r.roofPosition = c.Vector();
                r.roofRotation = c.Vector();
                r.roofScale = c.Vector();
                r.pillarPosition = c.Vector();
                r.pillarRotation = c.Vector();
                r.pillarScale = c.Vector();
                break;
            case Block.Type.LASER:
                r.isFirstStop = c.Bool();
                break;
        }
    }

    internal static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "…";

    private sealed class MapFormatException(int token, string message) : Exception(message)
    {
        public int Token { get; } = token;
    }

    private struct Cursor(string[] tokens, int position)
    {
        public int Position = position;

        private string Next(string what)
        {
            if (Position >= tokens.Length)
                throw new MapFormatException(Position, $"the text ends where {what} should follow");
            return tokens[Position++];
        }

        public Block.Type Kind()
        {
            var s = Next("a kind");
            var t = s.AsSpan().Trim();
            // Names only: the runtime would also take numbers ("3", "99") and lists ("HOLE,BALL").
            if (IsName(t) && Enum.TryParse<Block.Type>(t, ignoreCase: true, out var kind) &&
                Enum.IsDefined(kind))
            {
                if (Block.IsBoardKind(kind))
                    throw new MapFormatException(Position - 1, $"'{kind}' is a board, which only the header names");
                return kind;
            }
            throw new MapFormatException(Position - 1, $"'{Clip(s)}' is not a kind");
        }

        private static bool IsName(ReadOnlySpan<char> t)
        {
            if (t.Length == 0 || !char.IsAsciiLetter(t[0])) return false;
            foreach (char ch in t)
                if (!char.IsAsciiLetterOrDigit(ch) && ch != '_') return false;
            return true;
        }

        public Vector3 Vector()
        {
            var s = Next("a vector");
            try
            {
                return Etc.Vector3Parsing(s);
            }
            catch (FormatException e)
            {
                throw new MapFormatException(Position - 1, e.Message.Length > 120 ? $"'{Clip(s)}' is not a vector" : e.Message);
            }
        }

        public float Float()
        {
            var s = Next("a number");
            if (!MapNumbers.TryParseFloat(s, out var f)) throw new MapFormatException(Position - 1, $"'{Clip(s)}' is not a number");
            return f;
        }

        public int Int()
        {
            var s = Next("a whole number");
            if (!MapNumbers.TryParseInt(s, out var i)) throw new MapFormatException(Position - 1, $"'{Clip(s)}' is not a whole number");
            return i;
        }

        public bool Bool()
        {
            var s = Next("True or False");
            if (!MapNumbers.TryParseBool(s, out var b)) throw new MapFormatException(Position - 1, $"'{Clip(s)}' is not True or False");
            return b;
        }

        public int[] IntList(string what)
        {
            int countAt = Position;
            int n = Int();
            if (n < 0) throw new MapFormatException(countAt, $"the {what} count {n} is negative");
            // Check against what is left before allocating: a wild count must not cost memory.
            if (n > tokens.Length - Position)
                throw new MapFormatException(countAt, $"the {what} count {n} runs past the end of the text");
            var list = new int[n];
            for (int i = 0; i < n; i++) list[i] = Int();
            return list;
        }
    }
}
