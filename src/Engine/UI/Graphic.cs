namespace Mudlark.Engine;

/// <summary>A visible UI element on a canvas: it has a rectangle, a colour and may take ray casts.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether pointers can hit this element (also when it is fully transparent).</summary>
    public bool raycastTarget = true;

    /// <summary>Colour transitions of a button multiply into the element's colour without changing it.</summary>
    internal Color transitionTint = Color.white;

    private RectTransform? _rect;

    public RectTransform rectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The colour that is drawn: the element's colour times any transition tint.</summary>
    public Color drawnColor => color * transitionTint;

    /// <summary>Adds the element's drawing to a canvas layer.</summary>
    /// <param name="screenRect">The element's rectangle on the screen, pixels from the bottom-left.</param>
    /// <param name="pixelsPerUnit">Screen pixels per canvas unit, for sizes such as text.</param>
    internal abstract void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit);
}

/// <summary>A filled rectangle, or a texture stretched over the rectangle and tinted by the colour.</summary>
public sealed class UIImage : Graphic
{
    public Texture2D? texture;

    internal override void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit)
    {
        var c = drawnColor;
        if (c.a <= 0f) return;
        if (texture != null) list.Texture(screenRect, texture, c);
        else list.Rect(screenRect, c);
    }
}
