/*
 * Represents a rectangle by its minimum corner and size, from which the far edges and centre are
 * computed on each read, so they follow any changed copy.
 */
using System.Numerics;

namespace Mudlark.Engine.Mathematics;

/// <summary>Axis-aligned rectangle: x, y is the minimum corner.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// Expects min to be the lower corner on both axes, since the size is a plain difference: 10 to
    /// 4 gives -6, and XMax then lies below XMin.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Minimum edges inclusive, maximum edges exclusive.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
