using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Builds faceted low-poly meshes for scenery (trees, grass, rocks) from a few shapes, each face with its own normal
/// and colour. A vertex's alpha carries how far it sways in the wind: 255 stands still, lower sways more (the
/// instanced scenery shader reads it), so a shape's base can stay put while its top moves.
/// </summary>
public sealed class ShapeBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ByteColor> _colors = new();
    private readonly Random _random;

    public ShapeBuilder(int seed) => _random = new Random(seed);

    public float Next(float from, float to) => from + (float)_random.NextDouble() * (to - from);

    /// <summary>Sway weight of the next faces' vertices by their height: 0 at or below <paramref name="still"/>, 1 at <paramref name="full"/> metres.</summary>
    public void SwayBetween(float still, float full, float strength)
    {
        _swayStill = still;
        _swayFull = full;
        _swayStrength = strength;
    }

    private float _swayStill = float.MaxValue, _swayFull = float.MaxValue, _swayStrength;

    /// <summary>
    /// One face, turned to face along <paramref name="outward"/>; its colour is varied a little so flat faces read
    /// apart, and it takes <paramref name="upColour"/> instead when it faces up more than <paramref name="upAbove"/>
    /// (the y of its normal): snow on the tops.
    /// </summary>
    public void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color colour, Color? upColour = null, float upAbove = 0.5f)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        if (upColour is { } up && n.Y > upAbove) colour = up;
        const float variation = 0.08f;
        float k = 1f + Next(-variation, variation);
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _vertices.Add(p);
            _normals.Add(n);
            float sway = _swayFull > _swayStill ? Math.Clamp((p.Y - _swayStill) / (_swayFull - _swayStill), 0f, 1f) * _swayStrength : 0f;
            _colors.Add(new ByteColor(Byte(colour.R * k), Byte(colour.G * k), Byte(colour.B * k), Byte(1f - sway)));
        }
    }

    /// <summary>A tapered prism from <paramref name="from"/> to <paramref name="to"/> (no caps).</summary>
    public void Limb(Vector3 from, Vector3 to, float r0, float r1, int sides, Color colour)
    {
        var axis = Vector3.Normalize(to - from);
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var other = Vector3.Cross(axis, side);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = side * MathF.Cos(a0) + other * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + other * MathF.Sin(a1);
            Face(from + d0 * r0, to + d1 * r1, from + d1 * r0, d0 + d1, colour);
            Face(from + d0 * r0, to + d0 * r1, to + d1 * r1, d0 + d1, colour);
        }
    }

    /// <summary>
    /// A cone of <paramref name="sides"/> jittered faces with its base ring, the ring's points pushed in and out by up
    /// to <paramref name="jitter"/> of the radius; faces turned up more than <paramref name="snowAbove"/> (the y of their
    /// normal) take <paramref name="snow"/>.
    /// </summary>
    public void Cone(Vector3 at, float radius, float height, int sides, Color colour, float jitter, Color? snow = null, float snowAbove = 0.5f)
    {
        var tip = at + new Vector3(Next(-0.1f, 0.1f) * radius, height, Next(-0.1f, 0.1f) * radius);
        Span<Vector3> ring = stackalloc Vector3[sides];
        float turn = Next(0f, MathF.Tau);
        for (int i = 0; i < sides; i++)
        {
            float a = turn + i * MathF.Tau / sides, r = radius * (1f + Next(-jitter, jitter));
            ring[i] = at + new Vector3(MathF.Cos(a) * r, Next(-0.08f, 0.08f) * height, MathF.Sin(a) * r);
        }
        for (int i = 0; i < sides; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % sides];
            var outward = (a + b) * 0.5f - at;
            Face(a, tip, b, outward with { Y = 0f }, colour, snow, snowAbove);
            // The underside, seen when looking up at the tree.
            Face(a, b, at + new Vector3(0f, height * 0.1f, 0f), -Vector3.UnitY, colour * 0.7f);
        }
    }

    /// <summary>A lumpy ball: an icosahedron with its corners pushed in and out, stretched to <paramref name="radii"/>.</summary>
    public void Blob(Vector3 centre, Vector3 radii, Color colour, float lumpiness = 0.22f, Color? snow = null)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Span<Vector3> v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        for (int i = 0; i < v.Length; i++)
            v[i] = centre + Vector3.Normalize(v[i]) * (1f + Next(-lumpiness, lumpiness)) * radii;
        ReadOnlySpan<int> f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        for (int i = 0; i < f.Length; i += 3)
            Face(v[f[i]], v[f[i + 1]], v[f[i + 2]], (v[f[i]] + v[f[i + 1]] + v[f[i + 2]]) / 3f - centre, colour, snow, 0.55f);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Indices = new ushort[_vertices.Count],
        };
        for (int i = 0; i < mesh.Indices.Length; i++) mesh.Indices[i] = (ushort)i;
        mesh.MarkChanged();
        return mesh;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
