using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Triangle mesh from our own arrays. Indices are 16-bit, so a mesh holds at most 65,535 vertices.
/// Triangles wind so that (b−a)×(c−a) points out of the visible side.
/// </summary>
public sealed class Mesh
{
    public string Name = "Mesh";
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public ByteColor[] Colors = [];
    public Vector2[] Uv = [];
    public ushort[] Indices = [];
    public Bounds Bounds;
    /// <summary>For skinned drawing: the bones that move each vertex (empty for rigid meshes).</summary>
    public SkinInfluence[] Influences = [];
    /// <summary>For skinned drawing: per bone, mesh space to the bone's own space at the pose the mesh was made in.</summary>
    public Matrix4x4[] BindPoses = [];

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bytes the mesh's arrays hold.</summary>
    public long SizeInBytes => Vertices.Length * 12L + Normals.Length * 12L + Colors.Length * 4L + Uv.Length * 8L
        + Indices.Length * 2L + Influences.Length * 12L + BindPoses.Length * 64L;

    public void MarkChanged()
    {
        ComputeBounds();
        Version++;
    }

    public void ComputeBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds.SetMinMax(min, max);
    }

    public void ComputeNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
