using System.Numerics;

namespace Mudlark.Engine.Mathematics;

/// <summary>Six planes whose normals point inward; a point is inside when every plane distance is non-negative.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Builds the planes from a row-vector view-projection matrix with clip z in [0, w].</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Gribb-Hartmann extraction for v' = v * M: the clip components are the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1), _right = Make(c4 - c1),
            _bottom = Make(c4 + c2), _top = Make(c4 - c2),
            _near = Make(c3), _far = Make(c4 - c3),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public readonly Plane this[int i] => i switch
    {
        0 => _left, 1 => _right, 2 => _bottom, 3 => _top, 4 => _near, _ => _far,
    };

    public readonly bool Intersects(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = this[i];
            float r = b.Extents.X * MathF.Abs(p.Normal.X) + b.Extents.Y * MathF.Abs(p.Normal.Y) + b.Extents.Z * MathF.Abs(p.Normal.Z);
            if (Plane.DotCoordinate(p, b.Center) + r < 0) return false;
        }
        return true;
    }
}
