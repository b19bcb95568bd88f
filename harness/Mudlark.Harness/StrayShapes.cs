using Mudlark.Engine.Physics;

namespace Mudlark.Harness;

/// <summary>What of a physics world collides without a live collider behind it: unseen, unhit by rays, yet solid.</summary>
public static class StrayShapes
{
    /// <summary>The centres of every shape in the world whose collider is gone or not live.</summary>
    public static List<System.Numerics.Vector3> In(PhysicsWorld physics)
    {
        var stray = new List<System.Numerics.Vector3>();
        foreach (var body in physics.Jitter.RigidBodies)
            foreach (var shape in body.Shapes)
                if (physics.OwnerOf(shape) is not { IsLive: true }) stray.Add(shape.WorldBoundingBox.Center);
        return stray;
    }
}
