using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

/// <summary>
/// A touch surface: passes the UI press, drag and release of a pointer pressed on its rectangle on as events
/// with the pointer's screen position (pixels, origin bottom-left). Needs a graphic that takes ray casts on
/// its node or below it.
/// </summary>
public sealed class UITouchTracker : Component, IPressHandler, IDragReceiver, IReleaseHandler
{
    public event Action<Vector2>? TouchDown;
    public event Action<Vector2>? TouchPosition;
    public event Action<Vector2>? TouchUp;

    public void OnPress(PointerState eventData) => TouchDown?.Invoke(eventData.Position);

    public void OnDragMove(PointerState eventData) => TouchPosition?.Invoke(eventData.Position);

    public void OnRelease(PointerState eventData) => TouchUp?.Invoke(eventData.Position);
}
