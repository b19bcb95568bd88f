using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>Draws one mesh with one material at its node's pose.</summary>
public sealed class MeshDrawer : Renderer
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Whether the mesh casts the sun's shadow (<see cref="ShadowCasting.OnlyShadow"/>: casts and is not seen).</summary>
    public ShadowCasting Shadows = ShadowCasting.On;

    public override Bounds WorldBounds => Mesh == null ? base.WorldBounds : Mesh.Bounds.Transformed(Node.WorldMatrix);

    public override void AddUploads(UploadQueue queue)
    {
        if (Mesh != null) queue.Add(Mesh);
        if (Material?.BaseTexture is { } texture) queue.Add(texture);
    }

    public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list)
    {
        if (Mesh == null || Material == null) return;
        if (list.Casters ? Shadows == ShadowCasting.Off : Shadows == ShadowCasting.OnlyShadow) return;
        var m = Node.WorldMatrix;
        var b = Mesh.Bounds.Transformed(m);
        if (!frustum.Intersects(b)) return;
        list.Add(Mesh, Material, m);
    }
}
