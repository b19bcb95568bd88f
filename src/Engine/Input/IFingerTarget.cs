using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Input;

/// <summary>
/// Where the virtual finger presses: a rectangle on the screen. Input knows only this; the UI gives its rectangles
/// to the finger through it.
/// </summary>
public interface IFingerTarget
{
    /// <summary>The target's rectangle in screen pixels; false while it cannot take a press (not live, gone).</summary>
    bool TryGetScreenRect(out Rect rect);
}
