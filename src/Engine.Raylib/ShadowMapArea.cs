using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// A rectangle of shadow map texels, from (<see cref="X0"/>, <see cref="Y0"/>) up to but not including
/// (<see cref="X1"/>, <see cref="Y1"/>), in the map's framebuffer coordinates (y up). Empty when it covers no texel.
/// </summary>
internal readonly record struct ShadowMapArea(int X0, int Y0, int X1, int Y1)
{
    /// <summary>Texels added on every side of a caster's box: the rasterizer may touch the texel next to an edge.</summary>
    public const int Margin = 2;

    public static readonly ShadowMapArea None = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => IsEmpty ? 0 : X1 - X0;
    public int Height => IsEmpty ? 0 : Y1 - Y0;
    public long Texels => (long)Width * Height;

    public ShadowMapArea Union(in ShadowMapArea other) =>
        IsEmpty ? other : other.IsEmpty ? this
            : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));

    /// <summary>The area with <paramref name="texels"/> more on every side (not clipped to the map).</summary>
    public ShadowMapArea Grown(int texels) => IsEmpty ? this : new(X0 - texels, Y0 - texels, X1 + texels, Y1 + texels);

    public bool Overlaps(in ShadowMapArea other) =>
        !IsEmpty && !other.IsEmpty && X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    /// <summary>
    /// The texels a world box covers in a map of <paramref name="size"/> texels a side drawn with the orthographic
    /// <paramref name="viewProjection"/> (row vectors, engine coordinates), with <see cref="Margin"/>, within the map.
    /// </summary>
    public static ShadowMapArea Of(in Bounds box, in Matrix4x4 viewProjection, int size)
    {
        // An orthographic view keeps a box's outline the projection of its centre plus that of its extents.
        var c = Vector4.Transform(new Vector4(box.Center, 1f), viewProjection);
        var e = box.Extents;
        float rx = MathF.Abs(viewProjection.M11) * e.X + MathF.Abs(viewProjection.M21) * e.Y + MathF.Abs(viewProjection.M31) * e.Z;
        float ry = MathF.Abs(viewProjection.M12) * e.X + MathF.Abs(viewProjection.M22) * e.Y + MathF.Abs(viewProjection.M32) * e.Z;
        float half = size * 0.5f;
        int x0 = (int)MathF.Floor((c.X - rx + 1f) * half) - Margin, x1 = (int)MathF.Ceiling((c.X + rx + 1f) * half) + Margin;
        int y0 = (int)MathF.Floor((c.Y - ry + 1f) * half) - Margin, y1 = (int)MathF.Ceiling((c.Y + ry + 1f) * half) + Margin;
        var area = new ShadowMapArea(Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, size), Math.Min(y1, size));
        return area.IsEmpty ? None : area;
    }
}
