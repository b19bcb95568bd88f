using System.Numerics;
using Mudlark.Engine;

namespace Mudlark.Game.Flow;

/// <summary>
/// Joins placed, coloured parts into one mesh (colours in the vertices), so a prop made of many parts is one
/// draw rather than many.
/// </summary>
internal sealed class MeshJoiner
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ByteColor> _colors = new();
    private readonly List<ushort> _indices = new();

    public MeshJoiner Add(Mesh part, Vector3 at, Color color) => Add(part, Matrix4x4.CreateTranslation(at), color);

    public MeshJoiner Add(Mesh part, Matrix4x4 place, Color color)
    {
        int first = _vertices.Count;
        ByteColor c = color;
        for (int i = 0; i < part.Vertices.Length; i++)
        {
            _vertices.Add(Vector3.Transform(part.Vertices[i], place));
            _normals.Add(Vector3.Normalize(Vector3.TransformNormal(part.Normals[i], place)));
            _colors.Add(c);
        }
        foreach (var index in part.Indices) _indices.Add((ushort)(first + index));
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.ComputeBounds();
        return mesh;
    }
}
