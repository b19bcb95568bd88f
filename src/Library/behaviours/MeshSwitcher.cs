using System.Numerics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Gives its node one of several meshes, and optionally one of several turns, so copies of a prop differ.</summary>
public sealed class MeshSwitcher : Component
{
    /// <summary>Also apply one of <see cref="randomRotations"/>.</summary>
    public bool useRandomRot;
    public Mesh[] meshes = [];
    /// <summary>Euler angles in degrees, about the node's own axes.</summary>
    public Vector3[] randomRotations = [];

    protected override void OnFirstFrame()
    {
        var drawer = Get<MeshDrawer>() ?? throw new InvalidOperationException("MeshSwitcher needs a MeshDrawer on its node.");
        drawer.Mesh = meshes.RandomItem();
        if (useRandomRot) Node.Rotate(randomRotations.RandomItem(), CoordinateSpace.Local);
    }
}
