using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>
/// The localized string table. For now only the table languages and the language the game
/// manager chose; the texts themselves arrive with the table reader.
/// </summary>
public sealed class XmlLocalization : Component
{
    /// <summary>The table languages; each name is also the language's element name in the table.</summary>
    public enum Language
    {
        ko = 0,
        en = 1,
        ja = 2,
        zhs = 3,
        zht = 4,
        de = 5,
        it = 6,
        es = 7,
        fr = 8,
        id = 9,
        pt = 10,
        vi = 11,
        tr = 12,
        th = 13,
        ru = 14,
        hi = 15,
    }

    /// <summary>
    /// The language texts are looked up in. Kept for the whole run, like the table, so it is
    /// process-wide rather than per component; the game manager's language setter sets it.
    /// </summary>
    public static Language m_GameLanguage { get; set; } = Language.en;

    // a fresh run (or a test host's reset) starts in English again
    static XmlLocalization() => EngineServices.Resetting += static () => m_GameLanguage = Language.en;
}
