using System.Numerics;

namespace Platform;

/// <summary>What a widget learns about the pointer with each call: where it is and where the press began, in screen pixels.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The top-most widget under the pointer now, if any.</summary>
    public Graphic? Hit { get; internal set; }
}

/// <summary>The pointer went down over this widget (or a child without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
/// <summary>The pointer that went down over this widget came up, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
/// <summary>The pointer went down and came up over this same widget.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
/// <summary>Each frame the pointer is held after going down over this widget.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>Directions of keyboard navigation.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }
