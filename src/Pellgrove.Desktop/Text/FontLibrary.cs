using Pellgrove.Engine;
using SkiaSharp;
using HB = HarfBuzzSharp;

namespace Pellgrove.Desktop.Text;

/// <summary>One font file as both Skia (drawing) and HarfBuzz (shaping) see it.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly HB.Blob _blob;
    private readonly HB.Face _face;

    public FontFace(string name, string path, byte[] data, int index, bool fakeBold)
    {
        Name = name;
        FakeBold = fakeBold;
        using (var skData = SKData.CreateCopy(data))
            Typeface = SKTypeface.FromData(skData, index) ?? throw new InvalidDataException($"font {name} does not load");
        // From the file: a blob read from a stream came out cut short for the larger fonts.
        _blob = HB.Blob.FromFile(path);
        _face = new HB.Face(_blob, index);
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        Font = new HB.Font(_face);
        Font.SetFunctionsOpenType();
        // Shaping happens in font units; callers scale by pixel size ÷ units per em.
        Font.SetScale(UnitsPerEm, UnitsPerEm);
    }

    public string Name { get; }
    public SKTypeface Typeface { get; }
    public HB.Font Font { get; }
    public int UnitsPerEm { get; }

    /// <summary>Drawn emboldened: the face has no bold cut of its own.</summary>
    public bool FakeBold { get; }

    public bool HasGlyph(int codepoint) => Font.TryGetGlyph((uint)codepoint, out var g) && g != 0;

    public SKFont MakeFont(float pixelSize)
    {
        var f = new SKFont(Typeface, pixelSize)
        {
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.Slight,
            Embolden = FakeBold,
        };
        return f;
    }

    public override string ToString() => Name;

    public void Dispose()
    {
        Font.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}

/// <summary>
/// The game's fonts: Noto Sans (Latin, Cyrillic, Vietnamese), Thai, Devanagari, and the four
/// regional CJK faces. Loaded once from the fonts folder beside the program; the build has no
/// system fonts to fall back on.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static FontLibrary? s_shared;
    private static readonly object s_lock = new();

    private FontLibrary(string folder)
    {
        Folder = folder;
        LatinRegular = Load("NotoSans-Regular.ttf");
        LatinBold = Load("NotoSans-Bold.ttf");
        ThaiRegular = Load("NotoSansThai-Regular.ttf");
        ThaiBold = Load("NotoSansThai-Bold.ttf");
        DevanagariRegular = Load("NotoSansDevanagari-Regular.ttf");
        DevanagariBold = Load("NotoSansDevanagari-Bold.ttf");
        Japanese = Load("NotoSansCJKJP-Regular.otf");
        Korean = Load("NotoSansCJKKR-Regular.otf");
        SimplifiedChinese = Load("NotoSansCJKSC-Regular.otf");
        TraditionalChinese = Load("NotoSansCJKTC-Regular.otf");
        Japanese.Bold = Load("NotoSansCJKJP-Regular.otf", fakeBold: true);
        Korean.Bold = Load("NotoSansCJKKR-Regular.otf", fakeBold: true);
        SimplifiedChinese.Bold = Load("NotoSansCJKSC-Regular.otf", fakeBold: true);
        TraditionalChinese.Bold = Load("NotoSansCJKTC-Regular.otf", fakeBold: true);
    }

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The library of the running program, loaded on first use.</summary>
    public static FontLibrary Shared
    {
        get
        {
            lock (s_lock)
            {
                if (s_shared is not null) return s_shared;
                // A missing font folder is reported once, not searched for again every frame.
                if (s_failure is not null) throw new FileNotFoundException(s_failure.Message, s_failure);
                try
                {
                    return s_shared = new FontLibrary(DefaultFolder);
                }
                catch (Exception e) when (e is IOException or InvalidDataException)
                {
                    s_failure = e;
                    throw;
                }
            }
        }
    }

    private static Exception? s_failure;

    public string Folder { get; }

    public sealed class Pair(FontFace regular)
    {
        public FontFace Regular { get; } = regular;
        public FontFace? Bold { get; set; }
        public FontFace For(bool bold) => bold ? Bold ?? Regular : Regular;
        public static implicit operator Pair(FontFace f) => new(f);
    }

    public FontFace LatinRegular { get; }
    public FontFace LatinBold { get; }
    public FontFace ThaiRegular { get; }
    public FontFace ThaiBold { get; }
    public FontFace DevanagariRegular { get; }
    public FontFace DevanagariBold { get; }
    public Pair Japanese { get; }
    public Pair Korean { get; }
    public Pair SimplifiedChinese { get; }
    public Pair TraditionalChinese { get; }

    public FontFace Latin(bool bold) => bold ? LatinBold : LatinRegular;
    public FontFace Thai(bool bold) => bold ? ThaiBold : ThaiRegular;
    public FontFace Devanagari(bool bold) => bold ? DevanagariBold : DevanagariRegular;

    /// <summary>
    /// The CJK face for a language: Han characters are drawn the way readers of that language
    /// expect. Languages that are not CJK use the Japanese face (the game's kana and Han
    /// outside those languages are rare, and the JP face covers both).
    /// </summary>
    public FontFace Cjk(string language, bool bold)
    {
        var lang = language.ToLowerInvariant();
        Pair p;
        if (lang.StartsWith("ko")) p = Korean;
        else if (lang is "zh-hant" or "zht" or "zh-tw" or "zh-hk" or "zh-mo") p = TraditionalChinese;
        else if (lang.StartsWith("zh")) p = SimplifiedChinese;
        else p = Japanese;
        return p.For(bold);
    }

    private FontFace Load(string file, bool fakeBold = false)
    {
        var path = Path.Combine(Folder, file);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"font file missing: {path} (run tools/fonts/make-fonts.sh)", path, e);
        }
        return new FontFace(Path.GetFileNameWithoutExtension(file) + (fakeBold ? " (bold)" : ""), path, data, 0, fakeBold);
    }

    public void Dispose()
    {
        foreach (var f in new[] { LatinRegular, LatinBold, ThaiRegular, ThaiBold, DevanagariRegular, DevanagariBold })
            f.Dispose();
        foreach (var p in new[] { Japanese, Korean, SimplifiedChinese, TraditionalChinese })
        {
            p.Regular.Dispose();
            p.Bold?.Dispose();
        }
    }
}
