using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// Gives a label its word from the string table when the scene starts (the table and the
/// language are settled by then), keeping the English word where the table has none.
/// </summary>
public sealed class LocalizedText : Component
{
    public int id;
    public string english = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text is not null) text.Value = HudText.Get(id, english);
    }
}
