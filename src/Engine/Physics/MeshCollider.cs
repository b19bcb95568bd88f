/*
 * Builds a static body with triangle shapes from a render mesh when PhysicsWorld.Flush attaches
 * the queued collider.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Physics;

/// <summary>A static triangle mesh. Triangles wind so that (b−a)×(c−a) faces the solid's outside.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;

    internal override void Attach(PhysicsWorld world, PhysicsBody? body)
    {
        if (Mesh == null || Mesh.Indices.Length < 3) return;
        if (body != null) world.Scene.Engine.Log.Warning("A mesh collider is static only; it ignores the rigid body above it.", this);
        var scale = Node.WorldScale;
        var src = Mesh.Vertices;
        var verts = new JVector[src.Length];
        // Scale is baked into the vertices because the static body carries only position and
        // rotation.
        for (int i = 0; i < src.Length; i++) verts[i] = src[i] * scale;
        // Integer division drops an incomplete last triangle: 8 indices keep 6.
        var idx = new int[Mesh.Indices.Length / 3 * 3];
        for (int i = 0; i < idx.Length; i++) idx[i] = Mesh.Indices[i];
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, idx, true); }
        catch (Exception e)
        {
            world.Scene.Engine.Log.Error($"Mesh collider '{Name}' has no usable triangles: {e.Message}", this);
            return;
        }
        // Created only once the triangle mesh is built, so a failed build leaves no empty body and
        // Flush doesn't count the collider.
        var target = world.CreateStaticBody(this);
        foreach (var t in TriangleShape.CreateAllShapes(tm))
        {
            Shapes.Add(t);
            target.AddShape(t, MassInertiaUpdateMode.Preserve);
        }
    }
}
