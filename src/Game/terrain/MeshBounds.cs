using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Terrain;

/// <summary>Before the first frame, gives the object's shared mesh tall bounds (10 m times its scale across, 4800 m high), so it is never culled by height.</summary>
public sealed class MeshBounds : Component
{
    protected override void OnFirstFrame()
    {
        var mesh = Get<MeshDrawer>()?.Mesh;
        if (mesh == null) return;
        var scale = Node.WorldScale;
        var size = new Vector3(10f * scale.X, 4800f, 10f * scale.Z);
        mesh.Bounds = new Bounds(Vector3.Zero, size);
        Engine.Log.Info(Node.Name + " new bounds " + size, this);
    }
}
