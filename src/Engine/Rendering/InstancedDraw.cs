using System.Numerics;

namespace Mudlark.Engine.Rendering;

/// <summary>One mesh drawn at many poses.</summary>
public struct InstancedDraw
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4[] Models;
    public int Count;
}
