namespace Pellgrove.Engine.UI;

/// <summary>
/// Base of widgets the player operates (buttons, sliders): an interactable flag, becoming the
/// selected widget when pressed, and a look per state on a target image (a tint multiplied over
/// the image's own colour, or a sprite per state).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

    public enum TransitionKind { None, ColorTint, SpriteSwap }

    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyState(); }
    }

    /// <summary>Interactable, and not inside a canvas group that turns interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(Transform);

    /// <summary>The graphic whose look follows the state (the image on this object when not set); sprite swaps need an image.</summary>
    public Graphic? TargetGraphic { get; set; }

    public TransitionKind Transition { get; set; } = TransitionKind.ColorTint;

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Sprites per state for <see cref="TransitionKind.SpriteSwap"/>; null keeps the normal one.</summary>
    public Sprite? NormalSprite { get; set; }
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown && _pointerInside) return SelectionState.Pressed;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected Graphic? Target => TargetGraphic ?? GetComponent<Image>();

    protected internal override void OnEnable()
    {
        if (NormalSprite is null && Target is Image img) NormalSprite = img.Sprite;
        ApplyState();
    }

    protected internal override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        ApplyState();
    }

    protected void ApplyState()
    {
        var target = Target;
        if (target is null) return;
        var state = CurrentState;
        switch (Transition)
        {
            case TransitionKind.ColorTint:
                target.StateTint = state switch
                {
                    SelectionState.Highlighted => HighlightedColor,
                    SelectionState.Pressed => PressedColor,
                    SelectionState.Disabled => DisabledColor,
                    _ => NormalColor,
                };
                break;
            case TransitionKind.SpriteSwap when target is Image img:
                img.Sprite = state switch
                {
                    SelectionState.Highlighted => HighlightedSprite ?? NormalSprite,
                    SelectionState.Pressed => PressedSprite ?? NormalSprite,
                    SelectionState.Disabled => DisabledSprite ?? NormalSprite,
                    _ => NormalSprite,
                } ?? img.Sprite;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        _pointerInside = true;
        EventSystem.For(GameObject.World).SetSelectedGameObject(GameObject);
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
        ApplyState();
    }
}

/// <summary>A push button: raises <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners run in the order added.</summary>
    public event Action? OnClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick?.Invoke();
    }
}
