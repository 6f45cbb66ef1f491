using Pellgrove.Engine;
using Pellgrove.Engine.UI;

namespace Pellgrove.Game;

/// <summary>
/// A press-and-release button: it clicks when a press that went down on it comes up, unless the
/// pointer left it in between (coming back before the release still clicks).
/// </summary>
public sealed class CButton : Component, IPointerEnterHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public enum ButtonStates { Off = 0, ButtonDown = 1, ButtonPressed = 2, ButtonUp = 3 }

    public delegate void onButton();

    public ButtonStates state = ButtonStates.Off;

    private readonly List<onButton> _listeners = new();

    /// <summary>Raised when a press is released on the button; listeners are added and removed by identity.</summary>
    public event onButton onClickUp
    {
        add => _listeners.Add(value);
        remove => _listeners.Remove(value);
    }

    public void OnPointerEnter(PointerEventData e) => state = ButtonStates.ButtonDown;

    public void OnPointerDown(PointerEventData e)
    {
        if (state == ButtonStates.Off) state = ButtonStates.ButtonDown;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (state is not (ButtonStates.ButtonDown or ButtonStates.ButtonPressed)) return;
        state = ButtonStates.ButtonUp;
        foreach (var l in _listeners.ToArray()) l();
    }

    public void OnPointerExit(PointerEventData e) => state = ButtonStates.ButtonUp;

    protected override void LateUpdate()
    {
        if (state == ButtonStates.ButtonDown) state = ButtonStates.ButtonPressed;
        else if (state == ButtonStates.ButtonUp) state = ButtonStates.Off;
    }
}
