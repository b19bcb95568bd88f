using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// A hard hit on a standing tree of the level's terrain asks the tree remover to take that tree out (its copy
/// then falls), and the buggy goes on with what a collision with the tree's mass leaves of its speed, rather than
/// stopping dead against a trunk that is no longer there. Light knocks do nothing.
/// </summary>
public sealed class TreeKnock : Component
{
    /// <summary>Impact speed along the contact normal, m/s, from which a tree goes down.</summary>
    public float Threshold = 5f;
    /// <summary>Farthest a trunk may stand from the contact, metres.</summary>
    public float Reach = 2f;
    /// <summary>Mass, kg, of a felled tree: it takes that share of the buggy's momentum.</summary>
    public float TreeMass = 350f;

    private RemoveTree? _remover;
    private PhysicsBody? _body;
    private Vector3 _beforeStep;
    private Vector3? _carryOn;

    protected override void OnFirstFrame()
    {
        _remover = Engine.Scenes.FindFirst<RemoveTree>();
        _body = Get<PhysicsBody>();
    }

    protected override void OnPhysicsStep()
    {
        if (_body == null) return;
        // The trunk is gone by now (the remover runs in the frame of the hit): the solver stopped the buggy against it.
        if (_carryOn is { } velocity && _remover is { removeTree: false })
        {
            _body.Velocity = velocity;
            _carryOn = null;
        }
        _beforeStep = _body.Velocity;
    }

    // The closing speed before the solver ran.
    protected override void OnContactBegin(Contact contact) =>
        Knock(contact, MathF.Abs(Vector3.Dot(contact.RelativeVelocity, contact.Normal)));

    // A tree met while the body already touches the terrain (the ground, another trunk) begins no new contact: the
    // speed lost along the normal in this step tells the hit instead, at the point of the contact begun last.
    protected override void OnContactStay(Contact contact)
    {
        if (_body == null) return;
        Knock(contact, Vector3.Dot(_body.Velocity - _beforeStep, contact.Normal));
    }

    private void Knock(Contact contact, float impact)
    {
        if (_remover == null || impact < Threshold || contact.OtherCollider is not TerrainCollider) return;
        var terrain = TerrainAreas.Instance?.Areas[0].Entries[0].Terrain;
        var data = terrain?.TerrainData;
        if (terrain == null || data == null || !ReferenceEquals(contact.OtherCollider.Node, terrain.Node)) return;
        int tree = NearestTree(data, terrain.Node.Position, contact.Point);
        if (tree < 0 || _remover.removeTree) return;
        _remover.index = tree;
        _remover.removeTree = true;
        if (_body is { Mass: > 0f } body) _carryOn = _beforeStep * (body.Mass / (body.Mass + TreeMass));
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
