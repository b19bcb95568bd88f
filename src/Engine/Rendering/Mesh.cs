using System.Numerics;

namespace Mudlark.Engine;

/// <summary>
/// Triangle mesh from our own arrays. Indices are 16-bit, so a mesh holds at most 65,535 vertices.
/// Triangles wind so that (b−a)×(c−a) points out of the visible side.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];
    public Color32[] colors = [];
    public Vector2[] uv = [];
    public ushort[] indices = [];
    public Bounds bounds;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs.</summary>
    public int version { get; private set; }

    public int triangleCount => indices.Length / 3;

    public void MarkChanged()
    {
        RecalculateBounds();
        version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds.SetMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }
}
