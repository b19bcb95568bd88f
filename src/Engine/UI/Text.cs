using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>
/// A text label in the game's UI font. On a canvas it is laid out in its rectangle with the size in canvas
/// units; with no canvas above it, it draws into the overlay at <see cref="ScreenRect"/> (pixels, origin
/// bottom-left).
/// </summary>
public class Text : UIVisual
{
    public string Content = "";
    public float FontSize = 24f;
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public Rect ScreenRect = new(10, 10, 300, 40);

    internal override void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit)
    {
        var c = DrawnColor;
        if (Content.Length > 0 && c.A > 0f) list.Text(screenRect, Content, FontSize * pixelsPerUnit, c, Alignment);
    }

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (Node.FindInAncestors<Canvas>() != null) return;
        if (Content.Length > 0) overlay.Text(ScreenRect, Content, FontSize, Color, Alignment);
    }
}
