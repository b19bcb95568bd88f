using System.Numerics;
using Mudlark.Engine;

namespace QuarnLibrary;

/// <summary>
/// A touch surface: passes the UI press, drag and release of a pointer pressed on its rectangle on as events
/// with the pointer's screen position (pixels, origin bottom-left). Needs a graphic that takes ray casts on
/// its node or below it.
/// </summary>
public sealed class UITouchTracker : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public event Action<Vector2>? TouchDown;
    public event Action<Vector2>? TouchPosition;
    public event Action<Vector2>? TouchUp;

    public void OnPointerDown(PointerEventData eventData) => TouchDown?.Invoke(eventData.position);

    public void OnDrag(PointerEventData eventData) => TouchPosition?.Invoke(eventData.position);

    public void OnPointerUp(PointerEventData eventData) => TouchUp?.Invoke(eventData.position);
}
