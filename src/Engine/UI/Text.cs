namespace Mudlark.Engine;

/// <summary>
/// A text label. Until it sits on a canvas it draws into the overlay at <see cref="screenRect"/>
/// (pixels, origin bottom-left).
/// </summary>
public class Text : Component
{
    public string text = "";
    public Color color = Color.white;
    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public Rect screenRect = new(10, 10, 300, 40);

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (text.Length > 0) overlay.Text(screenRect, text, fontSize, color, alignment);
    }
}
