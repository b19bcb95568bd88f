using System.Numerics;

namespace Mudlark.Engine;

/// <summary>
/// One pointer as the UI event system tracks it: the mouse, a touch or the virtual finger. The record is kept
/// and reused for the pointer's life, so handlers must copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    public const int MouseId = -1;
    public const int VirtualFingerId = -2;

    /// <summary>Touch finger id, or <see cref="MouseId"/> / <see cref="VirtualFingerId"/>.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Pixels from the bottom-left.</summary>
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The node that received the press of the current press, if any.</summary>
    public Node? pointerPress { get; internal set; }
    /// <summary>The pointer left the pressed element since the press.</summary>
    public bool exited { get; internal set; }

    internal bool isPressed => pointerPress != null;
}

/// <summary>A UI element under a screen point.</summary>
public readonly record struct RaycastResult(Graphic graphic, Canvas canvas, Vector2 screenPosition)
{
    public Node node => graphic.node;
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
