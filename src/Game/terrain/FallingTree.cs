using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A felled tree: on its first frame it takes the shape of the standing tree it replaces (the remover always copies
/// the first kind), is tipped away from the buggy that hit it and carried off at the buggy's pace, and gravity does
/// the rest.
/// </summary>
public sealed class FallingTree : Component
{
    /// <summary>Turn rate, radians per second, it starts toppling with.</summary>
    public float TipRate = 0.9f;

    protected override void OnFirstFrame()
    {
        TakeTheStandingShape();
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

    private void TakeTheStandingShape()
    {
        var remover = Engine.Scenes.FindFirst<RemoveTree>();
        var data = TerrainAreas.Instance is { Areas.Length: > 0 } areas && areas.Areas[0].Entries.Count > 0 ? areas.Areas[0].Entries[0].Terrain?.TerrainData : null;
        if (remover == null || data == null || remover.index < 1 || remover.index > data.TreeInstanceCount) return;
        // The remover has just moved on past the tree it took out: that is the one this copy stands for.
        var t = data.GetTreeInstance(remover.index - 1);
        var size = data.Size;
        var at = new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z) + RemoveTree.AssumedCorner;
        if (Vector3.DistanceSquared(at, Node.Position) > 0.01f || (uint)t.PrototypeIndex >= (uint)data.TreePrototypes.Length) return;
        var standing = data.TreePrototypes[t.PrototypeIndex].Template?.Root.Find(TreeTemplates.ShapeNode)?.Get<MeshDrawer>();
        var own = Node.Find(TreeTemplates.ShapeNode)?.Get<MeshDrawer>();
        if (standing != null && own != null) own.Mesh = standing.Mesh;
    }
}
