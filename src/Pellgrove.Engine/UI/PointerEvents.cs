using System.Numerics;

namespace Pellgrove.Engine.UI;

/// <summary>
/// One pointer as the event system follows it. Finger ids of touches are their own (0, 1, …);
/// the mouse is <see cref="EventSystem.MousePointerId"/> (-1). Positions are screen pixels with
/// the origin at the bottom left.
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<GameObject> Hovered = new(4);

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The topmost object under the pointer this frame (or null).</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The deepest object the pointer is over, as enter and exit events saw it.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that received the press and will receive the release.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the press began, whether or not it handles presses.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    public GameObject? PointerDrag { get; internal set; }

    /// <summary>False once the press turned into a drag of something else; a release then does not click.</summary>
    public bool EligibleForClick { get; internal set; }

    public override string ToString() => $"Pointer({PointerId} at {Position})";
}

public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Delivered to the object that received the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }

/// <summary>A press and release on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Drag handlers that follow the pointer from the first pixel (sliders) rather than after the drag threshold.</summary>
public interface INoDragThreshold { }
