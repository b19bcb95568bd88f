using System.Numerics;

namespace Mudlark.Engine.Rendering;

/// <summary>One mesh drawn once.</summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
}
