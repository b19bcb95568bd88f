using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

public enum DrawKind : byte { Rect, RoundedRect, Circle, Ring, Text, Texture, Line }

public enum TextAlignment : byte { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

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

/// <summary>A reusable list of 2D drawing commands; clearing keeps the storage, so steady frames allocate nothing.</summary>
public class DrawList2D
{
    private Draw2D[] _items = new Draw2D[256];

    public int Count { get; private set; }

    public ReadOnlySpan<Draw2D> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Draw2D d)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = d;
    }

    public void Rect(Rect r, Color c) => Add(new Draw2D { Kind = DrawKind.Rect, Rect = r, Color = c });

    public void RoundedRect(Rect r, float radius, Color c) => Add(new Draw2D { Kind = DrawKind.RoundedRect, Rect = r, Radius = radius, Color = c });

    public void Circle(Vector2 centre, float radius, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Circle, Rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Radius = radius, Color = c });

    public void Ring(Vector2 centre, float radius, float thickness, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Ring, Rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Radius = radius, Thickness = thickness, Color = c });

    public void Text(Rect r, string text, float size, Color c, TextAlignment anchor = TextAlignment.TopLeft) =>
        Add(new Draw2D { Kind = DrawKind.Text, Rect = r, Text = text, FontSize = size, Color = c, Anchor = anchor });

    public void Texture(Rect r, Texture texture, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        Add(new Draw2D { Kind = DrawKind.Texture, Rect = r, Texture = texture, Color = tint, Rotation = rotation, Pivot = pivot });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Line, Rect = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), Thickness = thickness, Color = c });
}

/// <summary>The immediate-mode overlay that components draw into during their overlay moment.</summary>
public sealed class Overlay : DrawList2D;

/// <summary>
/// Guide shapes: solid boxes and spheres in world space, drawn while the simulation is paused. A colour with alpha
/// below 1 shows what lies inside.
/// </summary>
public sealed class Guides
{
    public readonly record struct Shape(bool IsSphere, Vector3 Centre, Vector3 Size, Quaternion Rotation, Color Color);

    private readonly List<Shape> _shapes = new();

    public IReadOnlyList<Shape> Shapes => _shapes;

    public void Clear() => _shapes.Clear();

    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color) => _shapes.Add(new Shape(false, centre, size, rotation, color));

    public void Sphere(Vector3 centre, float radius, Color color) => _shapes.Add(new Shape(true, centre, new Vector3(radius), Quaternion.Identity, color));

    /// <summary>A line from one point to another, drawn as a slim box along it.</summary>
    public void Line(Vector3 from, Vector3 to, Color color, float width = 0.05f)
    {
        var along = to - from;
        float length = along.Length();
        if (length < 1e-6f) return;
        Box((from + to) * 0.5f, new Vector3(width, width, length), MathExtF.LookAlong(along / length), color);
    }
}
