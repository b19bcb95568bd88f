using System.Numerics;

namespace Mudlark.Engine;

public enum DrawKind : byte { Rect, RoundedRect, Circle, Ring, Text, Texture, Line }

public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One 2D drawing command in screen pixels (origin bottom-left, y up).</summary>
public struct Draw2D
{
    public DrawKind kind;
    public Rect rect;
    public Color color;
    /// <summary>Corner radius (rounded rects), radius (circles) or outer radius (rings).</summary>
    public float radius;
    public float thickness;
    /// <summary>Degrees counter-clockwise on screen (textures).</summary>
    public float rotation;
    /// <summary>Rotation centre as a fraction of the rect: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot;
    public string? text;
    public float fontSize;
    public TextAnchor anchor;
    public Texture2D? texture;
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

    public void Rect(Rect r, Color c) => Add(new Draw2D { kind = DrawKind.Rect, rect = r, color = c });

    public void RoundedRect(Rect r, float radius, Color c) => Add(new Draw2D { kind = DrawKind.RoundedRect, rect = r, radius = radius, color = c });

    public void Circle(Vector2 centre, float radius, Color c) =>
        Add(new Draw2D { kind = DrawKind.Circle, rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius = radius, color = c });

    public void Ring(Vector2 centre, float radius, float thickness, Color c) =>
        Add(new Draw2D { kind = DrawKind.Ring, rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), radius = radius, thickness = thickness, color = c });

    public void Text(Rect r, string text, float size, Color c, TextAnchor anchor = TextAnchor.UpperLeft) =>
        Add(new Draw2D { kind = DrawKind.Text, rect = r, text = text, fontSize = size, color = c, anchor = anchor });

    public void Texture(Rect r, Texture2D texture, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        Add(new Draw2D { kind = DrawKind.Texture, rect = r, texture = texture, color = tint, rotation = rotation, pivot = pivot });

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Add(new Draw2D { kind = DrawKind.Line, rect = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), thickness = thickness, color = c });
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
        Box((from + to) * 0.5f, new Vector3(width, width, length), MathExtF.LookRotation(along / length), color);
    }
}
