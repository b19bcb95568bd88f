namespace Mudlark.Engine;

/// <summary>
/// A text label in the game's UI font. On a canvas it is laid out in its rectangle with the size in canvas
/// units; with no canvas above it, it draws into the overlay at <see cref="screenRect"/> (pixels, origin
/// bottom-left).
/// </summary>
public class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Rect screenRect = new(10, 10, 300, 40);

    internal override void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit)
    {
        var c = drawnColor;
        if (text.Length > 0 && c.a > 0f) list.Text(screenRect, text, fontSize * pixelsPerUnit, c, alignment);
    }

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (node.GetComponentInParent<Canvas>() != null) return;
        if (text.Length > 0) overlay.Text(screenRect, text, fontSize, color, alignment);
    }
}
