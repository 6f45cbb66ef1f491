using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>Tells the player the gold is short for a continue: on to the shop, or back to the offer.</summary>
public sealed class GoldMessagePopup : UIScreen
{
    public Text? _text;

    protected override void Start()
    {
        PopupKit.SetText(_text, XmlLocalization.GetValue(8));
    }

    public void ButtonO()
    {
        PlayButtonSound();
        close();
        UIManager.Instance.showPopup(Def.POPUP_SHOP, 0, true);
    }

    public void ButtonX()
    {
        PlayButtonSound();
        close();
        UIManager.Instance.showPopup(Def.POPUP_CONTINUE, 0, true);
    }

    /// <summary>
    /// As the X button. Closing here as well before the X would pop the offer beneath this
    /// message too, hiding and re-showing it for nothing.
    /// </summary>
    public override bool backkey()
    {
        ButtonX();
        return true;
    }
}
