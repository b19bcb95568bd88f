/*
 * Queues 2D commands in call order in one growing array. The shape methods fill the Draw2D fields
 * their kind uses and hand it to Add, which appends it. A reader takes Items once the batch is
 * complete, and Clear begins the next.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>A reusable list of 2D drawing commands; clearing keeps the storage, so steady frames allocate nothing.</summary>
public class DrawList2D
{
    private Draw2D[] _items = new Draw2D[256];

    public int Count { get; private set; }

    /// <summary>
    /// Take this after the last Add: growth moves the commands to a new array, leaving an older
    /// span on the old one.
    /// </summary>
    public ReadOnlySpan<Draw2D> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in Draw2D d)
    {
        // Doubles when full, so the 257th command grows 256 slots to 512.
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = d;
    }

    public void Rect(Rect r, Color c) => Add(new Draw2D { Kind = DrawKind.Rect, Rect = r, Color = c });

    public void RoundedRect(Rect r, float radius, Color c) => Add(new Draw2D { Kind = DrawKind.RoundedRect, Rect = r, Radius = radius, Color = c });

    /// <summary>
    /// The rect is the bounding square: centre (50, 40) with radius 10 gives (40, 30, 20, 20).
    /// </summary>
    public void Circle(Vector2 centre, float radius, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Circle, Rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Radius = radius, Color = c });

    public void Ring(Vector2 centre, float radius, float thickness, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Ring, Rect = new Rect(centre.X - radius, centre.Y - radius, radius * 2, radius * 2), Radius = radius, Thickness = thickness, Color = c });

    public void Text(Rect r, string text, float size, Color c, TextAlignment anchor = TextAlignment.TopLeft) =>
        Add(new Draw2D { Kind = DrawKind.Text, Rect = r, Text = text, FontSize = size, Color = c, Anchor = anchor });

    public void Texture(Rect r, Texture texture, Color tint, float rotation = 0f, Vector2 pivot = default) =>
        Add(new Draw2D { Kind = DrawKind.Texture, Rect = r, Texture = texture, Color = tint, Rotation = rotation, Pivot = pivot });

    /// <summary>
    /// The rect carries start and offset, so its size can be negative: (10, 5) to (4, 9) passes
    /// (10, 5, -6, 4).
    /// </summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Add(new Draw2D { Kind = DrawKind.Line, Rect = new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y), Thickness = thickness, Color = c });
}
