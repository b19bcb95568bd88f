/*
 * Stores one corner and a size and derives the other edges, so changing x or y through a with
 * expression moves the rectangle without resizing it.
 */
using System.Numerics;

namespace Mudlark.Engine;

/// <summary>Axis-aligned rectangle: x, y is the minimum corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>
    /// Corners are not sorted: (2, 3) and (10, 7) give width 8 and height 4, while swapped corners
    /// give negative sizes, for which Contains is false everywhere.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Minimum edges inclusive, maximum edges exclusive.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}
