using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.UI;

/// <summary>
/// A UI element that draws its own shapes (a dial's rings, ticks and needle) into its canvas's layer, so it sits
/// in the canvas order with the rest of the UI: a menu on a canvas above covers it, as it covers the panel it is on.
/// </summary>
public abstract class UIDrawing : UIVisual
{
    protected UIDrawing() => CatchesPointer = false;

    /// <summary>Adds the shapes to the canvas's list.</summary>
    /// <param name="list">The canvas's drawing, in screen pixels from the bottom-left.</param>
    /// <param name="screenRect">The element's rectangle on the screen.</param>
    protected abstract void Fill(DrawList2D list, Rect screenRect);

    internal override void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit) => Fill(list, screenRect);
}
