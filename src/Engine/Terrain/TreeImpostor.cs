using System.Numerics;
using System.Runtime.CompilerServices;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Terrain;

/// <summary>
/// A far tree drawn as one card turned to the camera: the tree's meshes drawn once from the side into a texture (on
/// the CPU, so it needs no renderer and looks the same everywhere) with the shape cut out by its alpha. Made once per
/// look of a tree kind (a season's mesh is a new look) and kept as long as that mesh lives.
/// </summary>
internal sealed class TreeImpostor
{
    public const int TextureWidth = 64, TextureHeight = 128;

    /// <summary>
    /// The card is lit by the sun as a surface facing straight up, whatever the view; the tree's own colours are dimmed by
    /// this, so it reads about as bright as the faceted mesh, half of whose facets turn away from the sun.
    /// </summary>
    private const float Dimming = 0.8f;

    private static readonly ConditionalWeakTable<Mesh, TreeImpostor> Made = new();

    /// <summary>A unit card standing on its bottom edge's middle, facing +z, drawn from both sides.</summary>
    public static readonly Mesh Card = MakeCard();

    private TreeImpostor(Material material, Mesh[] meshes, float width, float height, float bottom)
    {
        Material = material;
        _meshes = meshes;
        Width = width;
        Height = height;
        Bottom = bottom;
    }

    private readonly Mesh[] _meshes;

    public Material Material { get; }

    /// <summary>The card's size in the tree's own metres (before an instance's scale).</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>Height of the card's bottom edge above the tree's origin.</summary>
    public float Bottom { get; }

    /// <summary>The impostor of a tree drawn as these meshes and materials at these places (its prototype's parts), made on first asking.</summary>
    public static TreeImpostor For(ReadOnlySpan<(Mesh Mesh, Material Material, Matrix4x4 Local)> parts)
    {
        if (parts.IsEmpty) throw new ArgumentException("A tree with no parts has no impostor.", nameof(parts));
        if (Made.TryGetValue(parts[0].Mesh, out var made) && made.Matches(parts)) return made;
        made = Bake(parts);
        Made.AddOrUpdate(parts[0].Mesh, made);
        return made;
    }

    private bool Matches(ReadOnlySpan<(Mesh Mesh, Material Material, Matrix4x4 Local)> parts)
    {
        if (parts.Length != _meshes.Length) return false;
        for (int i = 0; i < parts.Length; i++)
            if (!ReferenceEquals(parts[i].Mesh, _meshes[i])) return false;
        return true;
    }

    private static TreeImpostor Bake(ReadOnlySpan<(Mesh Mesh, Material Material, Matrix4x4 Local)> parts)
    {
        // The card turns about the trunk, so it spans the widest the tree reaches from its axis either way.
        float reach = 0f, low = float.MaxValue, high = float.MinValue;
        foreach (var (mesh, _, local) in parts)
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, local);
                reach = MathF.Max(reach, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        if (reach <= 0f || high <= low) (reach, low, high) = (0.5f, 0f, 1f);
        float width = reach * 2f, height = high - low;

        const int w = TextureWidth, h = TextureHeight;
        var colour = new Vector4[w * h];
        var depth = new float[w * h];
        Array.Fill(depth, float.MaxValue);
        foreach (var (mesh, material, local) in parts) Draw(mesh, material, local, width, low, height, colour, depth);

        var texture = new Texture(w, h) { Name = $"{parts[0].Mesh.Name} (far)" };
        Bleed(colour, depth, w, h);
        for (int i = 0; i < colour.Length; i++)
        {
            var c = colour[i];
            texture.Pixels[i] = new ByteColor(Byte(c.X), Byte(c.Y), Byte(c.Z), depth[i] < float.MaxValue ? (byte)255 : (byte)0);
        }
        texture.Apply();
        var meshes = new Mesh[parts.Length];
        for (int i = 0; i < parts.Length; i++) meshes[i] = parts[i].Mesh;
        var card = new Material($"{parts[0].Mesh.Name} (far)", Color.White) { BaseTexture = texture, Cutout = true };
        return new TreeImpostor(card, meshes, width, height, low);
    }

    /// <summary>
    /// Draws one mesh looking along +z (nearest wins) into the card's texels: x across the card's width about the
    /// trunk, y from the top row down; each facet in its colour, a little darker the more it faces down or away.
    /// </summary>
    private static void Draw(Mesh mesh, Material material, in Matrix4x4 local, float width, float low, float height, Vector4[] colour, float[] depth)
    {
        const int w = TextureWidth, h = TextureHeight;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        bool coloured = mesh.Colors.Length == vertices.Length;
        var tint = new Vector4(material.Color.R, material.Color.G, material.Color.B, 1f);
        Span<Vector3> at = stackalloc Vector3[3];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = Vector3.Transform(vertices[indices[t]], local), b = Vector3.Transform(vertices[indices[t + 1]], local), c = Vector3.Transform(vertices[indices[t + 2]], local);
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f) continue;
            normal = Vector3.Normalize(normal);
            // Either winding: the facet is seen from whichever side faces the view.
            float toward = MathF.Abs(normal.Z);
            // Facets that face up catch the light and those that face down sit in shade, as on the lit mesh.
            float shade = Dimming * (0.72f + 0.45f * MathF.Max(0f, normal.Y) - 0.2f * MathF.Max(0f, -normal.Y) + 0.12f * toward);
            var fill = tint * shade;
            if (coloured)
            {
                var ca = mesh.Colors[indices[t]];
                fill *= new Vector4(ca.R / 255f, ca.G / 255f, ca.B / 255f, 1f);
            }
            at[0] = Texel(a, width, low, height);
            at[1] = Texel(b, width, low, height);
            at[2] = Texel(c, width, low, height);
            Fill(at, fill, colour, depth, w, h);
        }
    }

    private static Vector3 Texel(Vector3 p, float width, float low, float height) =>
        new((p.X / width + 0.5f) * TextureWidth, (1f - (p.Y - low) / height) * TextureHeight, p.Z);

    /// <summary>Fills a triangle given in texels (z is depth) where it is nearer than what is there.</summary>
    private static void Fill(ReadOnlySpan<Vector3> p, Vector4 fill, Vector4[] colour, float[] depth, int w, int h)
    {
        float area = Edge(p[0], p[1], p[2]);
        if (MathF.Abs(area) < 1e-9f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var s = new Vector3(x + 0.5f, y + 0.5f, 0f);
                float w0 = Edge(p[1], p[2], s) / area, w1 = Edge(p[2], p[0], s) / area, w2 = 1f - w0 - w1;
                // A texel the facet only grazes still counts: thin twigs and far cards keep their shape.
                const float slack = -0.15f;
                if (w0 < slack || w1 < slack || w2 < slack) continue;
                float z = w0 * p[0].Z + w1 * p[1].Z + w2 * p[2].Z;
                int i = y * w + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                colour[i] = fill;
            }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// Gives the empty texels next to the tree the colour of the tree beside them, so the blend between texels at the
    /// cut-out's edge, and in the smaller copies of the texture far away, never darkens toward black.
    /// </summary>
    private static void Bleed(Vector4[] colour, float[] depth, int w, int h)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = depth[i] < float.MaxValue;
        var next = (bool[])filled.Clone();
        for (int pass = 0; pass < 4; pass++)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    var sum = Vector4.Zero;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !filled[ny * w + nx]) continue;
                            sum += colour[ny * w + nx];
                            n++;
                        }
                    if (n == 0) continue;
                    colour[i] = sum / n;
                    next[i] = true;
                }
            Array.Copy(next, filled, filled.Length);
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static Mesh MakeCard()
    {
        // Lit as ground is: facing up, so the sun lights every card alike however it is turned.
        var up = Vector3.UnitY;
        var white = new ByteColor(255, 255, 255);
        var mesh = new Mesh
        {
            Name = "tree card",
            Vertices = [new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(0.5f, 1f, 0f), new(-0.5f, 1f, 0f)],
            Normals = [up, up, up, up],
            Colors = [white, white, white, white],
            Uv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
            Indices = [0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2],
        };
        mesh.ComputeBounds();
        return mesh;
    }
}
