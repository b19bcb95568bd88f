using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A hard hit on a standing tree of the level's terrain asks the tree remover to take that tree out (its copy
/// then falls). Light knocks do nothing.
/// </summary>
public sealed class TreeKnock : Component
{
    /// <summary>Impact speed along the contact normal, m/s, from which a tree goes down.</summary>
    public float Threshold = 5f;
    /// <summary>Farthest a trunk may stand from the contact, metres.</summary>
    public float Reach = 2f;

    private RemoveTree? _remover;

    protected override void OnFirstFrame() => _remover = Engine.Scenes.FindFirst<RemoveTree>();

    protected override void OnContactBegin(Contact contact)
    {
        if (_remover == null || contact.OtherCollider is not TerrainCollider) return;
        if (MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal)) < Threshold) return;
        var terrain = TerrainAreas.Instance?.Areas[0].Entries[0].Terrain;
        var data = terrain?.TerrainData;
        if (terrain == null || data == null || !ReferenceEquals(contact.OtherCollider.Node, terrain.Node)) return;
        int tree = NearestTree(data, terrain.Node.Position, contact.Point);
        if (tree < 0 || _remover.removeTree) return;
        _remover.index = tree;
        _remover.removeTree = true;
    }

    private int NearestTree(TerrainData data, Vector3 corner, Vector3 point)
    {
        var size = data.Size;
        float best = Reach * Reach;
        int found = -1;
        for (int i = 0; i < data.TreeInstanceCount; i++)
        {
            var t = data.GetTreeInstance(i);
            if (t.WidthScale <= 0f) continue;
            var p = corner + new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z);
            // A contact at ground level is the ground itself, not a trunk.
            if (point.Y < p.Y + 0.25f) continue;
            float d = (p.X - point.X) * (p.X - point.X) + (p.Z - point.Z) * (p.Z - point.Z);
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        return found;
    }
}
