using System.Numerics;
using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// Button captions drawn as pictures: bold cream letters with a dark rim and a soft shadow, so
/// they read on the orange buttons and over the board alike. Korean and Japanese players get
/// their own wording; everyone else reads the English picture. Each picture is painted the first
/// time it is shown and then kept for the process.
/// </summary>
public static class LanguagePictures
{
    public const string Continue = "continue";
    public const string Retry = "retry";
    public const string Exit = "exit";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VideoContinue = "video_continue";
    public const string Reward = "reward";
    public const string Sensor = "sensor";
    public const string Next = "next";
    public const string Shop = "shop";

    /// <summary>The languages that have pictures of their own; the first is the default.</summary>
    public static readonly string[] Languages = ["en", "ko", "ja"];

    // Only words whose letters the shipped font subsets hold (see tools/fonts/extra-chars.txt).
    private static readonly Dictionary<string, (string en, string ko, string ja)> s_captions = new(StringComparer.Ordinal)
    {
        [Continue] = ("Continue", "계속하기", "続ける"),
        [Retry] = ("Retry", "다시하기", "リトライ"),
        [Exit] = ("Exit", "나가기", "終了"),
        [SoundOn] = ("Sound On", "사운드 켜기", "サウンド オン"),
        [SoundOff] = ("Sound Off", "사운드 끄기", "サウンド オフ"),
        [VideoContinue] = ("Continue", "이어하기", "コンティニュー"),
        [Reward] = ("+30 Gold", "+30 골드", "+30 ゴールド"),
        [Sensor] = ("Sensitivity", "감도", "感度"),
        [Next] = ("Next", "다음", "次へ"),
        [Shop] = ("Shop", "상점", "ショップ"),
    };

    // Short words of the popups' labels, for the same three picture languages.
    private static readonly Dictionary<string, (string en, string ko, string ja)> s_words = new(StringComparer.Ordinal)
    {
        ["stage"] = ("Stage", "스테이지", "ステージ"),
        ["stage_clear"] = ("Stage Clear!", "스테이지 클리어!", "ステージクリア！"),
        ["challenge"] = ("Challenge", "챌린지", "チャレンジ"),
        ["mini"] = ("Mini Game", "미니 게임", "ミニゲーム"),
        ["round"] = ("Round", "라운드", "ラウンド"),
        ["best"] = ("Best", "최고", "最高"),
        ["new_best"] = ("NEW BEST!", "최고!", "最高！"),
        ["balls"] = ("Balls home", "공", "ボール"),
        ["tilt"] = ("Tilt", "기울기", "傾き"),
        ["joystick"] = ("Joystick", "조이스틱", "ジョイスティック"),
    };

    /// <summary>A label's word for a player of this language ("ko", "ja", else English); the key itself when unknown.</summary>
    public static string Word(string key, string? myLanguage)
    {
        if (!s_words.TryGetValue(key, out var w)) return key;
        return PictureLanguage(myLanguage) switch { "ko" => w.ko, "ja" => w.ja, _ => w.en };
    }

    /// <summary>A label's word in the player's language.</summary>
    public static string WordForPlayer(string key) => Word(key, GameManager.Instance?.myLanguage);

    /// <summary>Captions that carry a small play sign before the words (the rewarded-video buttons).</summary>
    private static readonly HashSet<string> s_withPlaySign = new(StringComparer.Ordinal) { VideoContinue, Reward };

    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    public const int Width = 480, Height = 104;

    public static IEnumerable<string> Keys => s_captions.Keys;

    /// <summary>The language whose picture a player of <paramref name="myLanguage"/> sees: "ko", "ja", else "en".</summary>
    public static string PictureLanguage(string? myLanguage) => myLanguage switch
    {
        "ko" => "ko",
        "ja" => "ja",
        _ => "en",
    };

    /// <summary>The caption's words in a picture language.</summary>
    public static string Caption(string key, string language)
    {
        if (!s_captions.TryGetValue(key, out var c)) return key;
        return language switch { "ko" => c.ko, "ja" => c.ja, _ => c.en };
    }

    /// <summary>The picture of a caption for a player of this language (unknown languages read English).</summary>
    public static Sprite Get(string key, string? myLanguage)
    {
        var lang = PictureLanguage(myLanguage);
        var name = key + "_" + lang;
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var s)) return s;
            s = Engine.Painting.Sprite("lang_" + name, Draw(Caption(key, lang), s_withPlaySign.Contains(key)));
            s_cache[name] = s;
            return s;
        }
    }

    /// <summary>The picture for the player's current language.</summary>
    public static Sprite ForPlayer(string key) => Get(key, GameManager.Instance?.myLanguage);

    /// <summary>Rough width of a text in ems: wide letters for Hangul, kana and Han, narrow for the rest.</summary>
    public static float EstimateEms(string text)
    {
        float ems = 0;
        foreach (var ch in text)
        {
            if (ch >= 0x1100 && ch <= 0xFFEF && !(ch >= 0x2000 && ch <= 0x2BFF)) ems += 1.0f;
            else if (ch == ' ') ems += 0.28f;
            else if (char.IsUpper(ch) || char.IsDigit(ch)) ems += 0.66f;
            else ems += 0.56f;
        }
        return ems;
    }

    private static Drawing Draw(string text, bool playSign)
    {
        var d = new Drawing(Width, Height);
        float signW = playSign ? 64 : 0;
        float room = Width - 24 - signW;
        float size = MathF.Min(64, room / MathF.Max(1f, EstimateEms(text)));
        float textW = EstimateEms(text) * size;
        float left = (Width - (textW + signW)) * 0.5f;
        float baseline = Height * 0.5f + size * 0.36f;
        var rim = Color.FromHex("#6A3514");
        var face = Color.FromHex("#FFFBF0");
        if (playSign)
        {
            var c = new Vector2(left + 26, Height * 0.5f);
            d.WithShadow(new Vector2(0, 3), 4, Color.FromHex("#3A211070"), x => x.Circle(c, 25, rim));
            d.Circle(c, 21, face);
            d.Path(PathShape.Polygon([c + new Vector2(-7, -11), c + new Vector2(12, 0), c + new Vector2(-7, 11)]), Color.FromHex("#E0552B"));
        }
        float cx = left + signW + textW * 0.5f;
        // The rim: the words drawn dark around the face in eight directions, then a shadow under all.
        d.Shadow(new Vector2(0, 4), 5, Color.FromHex("#3A211080"));
        d.Text(text, new Vector2(cx, baseline), size, rim);
        d.End();
        float r = MathF.Max(2.5f, size * 0.07f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            d.Text(text, new Vector2(cx + MathF.Cos(a) * r, baseline + MathF.Sin(a) * r), size, rim);
        }
        d.Text(text, new Vector2(cx, baseline), size, face);
        return d;
    }
}
