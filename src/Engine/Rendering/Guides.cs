using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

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
