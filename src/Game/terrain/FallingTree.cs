using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A felled tree: on its first frame it is tipped away from the buggy that hit it and carried off at the buggy's pace,
/// and gravity does the rest.
/// </summary>
public sealed class FallingTree : Component
{
    /// <summary>Turn rate, radians per second, it starts toppling with.</summary>
    public float TipRate = 0.9f;

    protected override void OnFirstFrame()
    {
        var body = Get<PhysicsBody>();
        var buggy = Engine.Scenes.FindFirst<BuggyControl>();
        if (body == null) return;
        var away = buggy == null ? Vector3.UnitX : Node.Position - buggy.Node.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX;
        // Turning about the horizontal axis across the push tips the crown away.
        body.AngularVelocity = Vector3.Cross(Vector3.UnitY, away) * TipRate;
        // It goes down in front of the buggy that broke it, at least as fast, so the two do not meet again at once.
        float push = buggy?.Get<PhysicsBody>() is { } hitter ? Vector3.Dot(hitter.Velocity, away) : 0f;
        body.Velocity = away * MathF.Max(1.5f, push);
    }
}
