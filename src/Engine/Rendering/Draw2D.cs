using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>One 2D drawing command in screen pixels (origin bottom-left, y up).</summary>
public struct Draw2D
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    /// <summary>Corner radius (rounded rects), radius (circles) or outer radius (rings).</summary>
    public float Radius;
    public float Thickness;
    /// <summary>Degrees counter-clockwise on screen (textures).</summary>
    public float Rotation;
    /// <summary>Rotation centre as a fraction of the rect: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot;
    public string? Text;
    public float FontSize;
    public TextAlignment Anchor;
    public Texture? Texture;
}
