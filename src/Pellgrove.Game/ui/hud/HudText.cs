namespace Pellgrove.Game;

/// <summary>The in-game display's words, from the string table, with the English ones when it has none.</summary>
internal static class HudText
{
    public const int STAGE = 101;
    public const int BEST = 102;
    public const int ROUND = 103;
    public const int TIME = 104;
    public const int READY = 105;
    public const int GO = 106;

    public static string Get(int id, string english)
    {
        var text = XmlLocalization.GetValue(id);
        return string.IsNullOrEmpty(text) ? english : text;
    }
}
