using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Mudlark.Engine.Physics;

/// <summary>Routes pairs that involve a heightfield to it; every other pair goes on to the narrow phase.</summary>
internal sealed class HeightfieldBroadPhase : IBroadPhaseFilter
{
    private readonly PhysicsWorld _physics;

    public HeightfieldBroadPhase(PhysicsWorld physics) => _physics = physics;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var hf = proxyA as Heightfield ?? proxyB as Heightfield;
        if (hf == null) return true;
        var other = hf == proxyA ? proxyB : proxyA;
        if (other is not RigidBodyShape s || s.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (_physics.OwnerOf(s) is { IsTrigger: true }) return false;
        hf.Collide(s);
        return false;
    }
}
