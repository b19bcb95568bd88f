using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>
/// Bakes several rigid meshes, each at its own pose, into one mesh drawn in a single call: a software renderer pays
/// for every draw call, and a vehicle or a prop made of dozens of small parts would otherwise cost as many.
/// </summary>
public static class MeshCombiner
{
    /// <summary>
    /// One mesh holding every part moved by its transform (normals turned with it); null when the parts hold more
    /// vertices than 16-bit indices reach. Each part's vertex colours (white where it has none) are multiplied by its
    /// tint, so parts of several plain colours can share one white material; a mesh of untinted parts without
    /// colours has none. Texture coordinates are kept where every part has them.
    /// </summary>
    public static Mesh? Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> parts, string name)
    {
        int vertices = 0, indices = 0;
        bool colors = false, uv = true;
        foreach (var (m, _, tint) in parts)
        {
            vertices += m.Vertices.Length;
            indices += m.Indices.Length;
            colors |= m.Colors.Length == m.Vertices.Length || tint != Color.White;
            uv &= m.Uv.Length == m.Vertices.Length;
        }
        if (vertices > ushort.MaxValue + 1) return null;
        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[vertices],
            Normals = new Vector3[vertices],
            Colors = colors ? new ByteColor[vertices] : [],
            Uv = uv ? new Vector2[vertices] : [],
            Indices = new ushort[indices],
        };
        int v = 0, i = 0;
        foreach (var (m, t, tint) in parts)
        {
            Matrix4x4.Invert(t, out var inverse);
            var normalTransform = Matrix4x4.Transpose(inverse);
            bool hasNormals = m.Normals.Length == m.Vertices.Length;
            for (int k = 0; k < m.Vertices.Length; k++)
            {
                mesh.Vertices[v + k] = Vector3.Transform(m.Vertices[k], t);
                if (hasNormals) mesh.Normals[v + k] = Vector3.Normalize(Vector3.TransformNormal(m.Normals[k], normalTransform));
            }
            if (colors)
            {
                bool own = m.Colors.Length == m.Vertices.Length;
                for (int k = 0; k < m.Vertices.Length; k++) mesh.Colors[v + k] = (own ? (Color)m.Colors[k] : Color.White) * tint;
            }
            if (uv) m.Uv.AsSpan().CopyTo(mesh.Uv.AsSpan(v));
            for (int k = 0; k < m.Indices.Length; k++) mesh.Indices[i + k] = (ushort)(m.Indices[k] + v);
            v += m.Vertices.Length;
            i += m.Indices.Length;
        }
        mesh.ComputeBounds();
        return mesh;
    }
}
