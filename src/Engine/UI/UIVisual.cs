using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>A visible UI element on a canvas: it has a rectangle, a colour and may take ray casts.</summary>
public abstract class UIVisual : Component
{
    public Color Color = Color.White;
    /// <summary>Whether pointers can hit this element (also when it is fully transparent).</summary>
    public bool CatchesPointer = true;

    /// <summary>Colour transitions of a button multiply into the element's colour without changing it.</summary>
    internal Color TransitionTint = Color.White;

    private UIRect? _rect;

    public UIRect Area
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Get<UIRect>() ?? Node.Add<UIRect>();
            return _rect;
        }
    }

    /// <summary>The colour that is drawn: the element's colour times any transition tint.</summary>
    public Color DrawnColor => Color * TransitionTint;

    /// <summary>Adds the element's drawing to a canvas layer.</summary>
    /// <param name="screenRect">The element's rectangle on the screen, pixels from the bottom-left.</param>
    /// <param name="pixelsPerUnit">Screen pixels per canvas unit, for sizes such as text.</param>
    internal abstract void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit);
}
