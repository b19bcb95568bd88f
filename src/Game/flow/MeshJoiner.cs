using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Game.Flow;

/// <summary>
/// Joins placed, coloured parts into one mesh (colours in the vertices), so a prop made of many parts is one
/// draw rather than many.
/// </summary>
internal sealed class MeshJoiner
{
    private readonly List<(Mesh, Matrix4x4, Color)> _parts = new();

    public MeshJoiner Add(Mesh part, Vector3 at, Color color) => Add(part, Matrix4x4.CreateTranslation(at), color);

    public MeshJoiner Add(Mesh part, Matrix4x4 place, Color color)
    {
        _parts.Add((part, place, color));
        return this;
    }

    public Mesh Build(string name) =>
        MeshCombiner.Combine(_parts, name) ?? throw new InvalidOperationException($"{name}: more vertices than one mesh holds");
}
