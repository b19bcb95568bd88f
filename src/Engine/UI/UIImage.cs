using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.UI;

/// <summary>A filled rectangle, or a texture stretched over the rectangle and tinted by the colour.</summary>
public sealed class UIImage : UIVisual
{
    public Texture? Texture;

    internal override void Draw(DrawList2D list, Rect screenRect, float pixelsPerUnit)
    {
        var c = DrawnColor;
        if (c.A <= 0f) return;
        if (Texture != null) list.Texture(screenRect, Texture, c);
        else list.Rect(screenRect, c);
    }
}
