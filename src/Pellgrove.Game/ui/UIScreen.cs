using Pellgrove.Engine;

namespace Pellgrove.Game;

/// <summary>Base of every screen and popup: closing pops the matching stack; the back key closes.</summary>
public class UIScreen : Component
{
    /// <summary>Set on popups: decides which stack <see cref="close"/> pops.</summary>
    public bool _isPopup;

    /// <summary>The click the screen's buttons play.</summary>
    public AudioClip? _soundButton;

    public void changeScene(string sceneName) => UIManager.Instance.changeScene(sceneName);

    public virtual void close()
    {
        if (_isPopup) UIManager.Instance.closePopup();
        else UIManager.Instance.closeScene();
    }

    /// <summary>The back key; true when handled.</summary>
    public virtual bool backkey()
    {
        close();
        return true;
    }

    public virtual void setExtraValue(int extraValue) { }

    /// <summary>The click sound of this screen's buttons.</summary>
    protected void PlayButtonSound() => SoundManager.PlaySound(_soundButton ?? GameSounds.Get(GameSound.Click), 1f, false);
}
