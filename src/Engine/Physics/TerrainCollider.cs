using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;

namespace Mudlark.Engine.Physics;

/// <summary>
/// Collides with a terrain's heightmap (as a heightfield, not as triangle shapes) and with its trees, each tree
/// taking the first collider of its prototype's template, scaled by the instance. Static; the node's world
/// position is the terrain's corner.
/// </summary>
public sealed class TerrainCollider : Collider, IWorkAhead
{
    // Ahead, so the many tree shapes are in place before the first step: one collider a frame.
    bool IWorkAhead.WorkAhead(Scene scene)
    {
        scene.Physics.AttachAhead(this);
        return true;
    }

    void IWorkAhead.AheadActivated(Scene scene) => scene.Physics.AheadActivated(this);

    [Stored] private TerrainData? _terrainData;
    private Heightfield? _field;
    private TerrainData? _data;
    private PhysicsWorld? _world;
    private RigidBodyShape?[] _trees = [];
    private Action<int>? _onTrees;
    private Action<int, int, int, int>? _onHeights;

    /// <summary>The data collided with; when unset, the data of the terrain on the same node.</summary>
    public TerrainData? TerrainData
    {
        get => _terrainData;
        set
        {
            if (_terrainData == value) return;
            _terrainData = value;
            World?.Reattach(this);
        }
    }

    internal TerrainData? Data => _terrainData ?? Get<TerrainSurface>()?.TerrainData;

    internal override void Attach(PhysicsWorld world, PhysicsBody? body)
    {
        var data = Data;
        if (data == null) return;
        _world = world;
        _data = data;
        _field = new Heightfield(world.Jitter, this, data);
        _field.Place(Node.Position);
        world.Jitter.DynamicTree.AddProxy(_field, false);
        world.Heightfields.Add(_field);
        // The static body carries the trees and follows the node like any static collider.
        world.CreateStaticBody(this).Orientation = Quaternion.Identity;
        _onTrees ??= OnTreesChanged;
        _onHeights ??= OnHeightsChanged;
        data.TreesChanged += _onTrees;
        data.HeightsChanged += _onHeights;
        RebuildTrees();
    }

    internal void Detach(PhysicsWorld world)
    {
        if (_data != null)
        {
            _data.TreesChanged -= _onTrees;
            _data.HeightsChanged -= _onHeights;
        }
        if (_field != null)
        {
            world.Jitter.DynamicTree.RemoveProxy(_field);
            world.Heightfields.Remove(_field);
        }
        _field = null;
        _data = null;
        _world = null;
        _trees = [];
    }

    /// <summary>The node moved: the heightfield and trees follow.</summary>
    internal void PoseChanged()
    {
        if (_field == null || _world == null) return;
        _field.Place(Node.Position);
        _world.Jitter.DynamicTree.Update(_field);
        StaticBody!.Orientation = Quaternion.Identity;
    }

    /// <summary>
    /// Heights are read live; a new resolution needs a new heightfield, a new size (always reported as the whole
    /// map) new bounds. Edits of a part of the map, such as ruts every frame, need nothing here.
    /// </summary>
    private void OnHeightsChanged(int x, int y, int w, int h)
    {
        if (_field == null || _world == null) return;
        int res = _field.Data.HeightmapResolution;
        if (_field.Resolution != res) _world.Reattach(this);
        else if (w >= res && h >= res) PoseChanged();
    }

    private void OnTreesChanged(int index)
    {
        if (index < 0 || index >= _trees.Length) RebuildTrees();
        else SetTree(index);
    }

    private void RebuildTrees()
    {
        var body = StaticBody;
        if (body == null || _data == null) return;
        foreach (var s in _trees)
            if (s != null) RemoveTreeShape(s);
        _trees = new RigidBodyShape?[_data.TreeInstanceCount];
        for (int i = 0; i < _trees.Length; i++) SetTree(i);
    }

    private void RemoveTreeShape(RigidBodyShape s)
    {
        StaticBody!.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        Shapes.Remove(s);
        _world?.ForgetShape(s);
    }

    private void SetTree(int i)
    {
        var body = StaticBody;
        if (body == null || _data == null || _world == null) return;
        if (_trees[i] is { } old)
        {
            RemoveTreeShape(old);
            _trees[i] = null;
        }
        var t = _data.Trees[i];
        if (t.WidthScale <= 0f || t.HeightScale <= 0f) return;
        var protos = _data.TreePrototypes;
        if ((uint)t.PrototypeIndex >= (uint)protos.Length) return;
        var template = protos[t.PrototypeIndex].Template;
        var source = template?.FindInSubtree<Collider>();
        if (source == null || source is TerrainCollider or MeshCollider) return;
        // The collider's node pose under the template root, scaled by the instance.
        var scale = new Vector3(t.WidthScale, t.HeightScale, t.WidthScale);
        var srcNode = source.Node;
        var rootInv = Quaternion.Inverse(template!.Root.Rotation);
        var localPos = Vector3.Transform(srcNode.Position - template.Root.Position, rootInv) * scale;
        var localRot = rootInv * srcNode.Rotation;
        var inner = source.CreateLocalShape(Abs(srcNode.WorldScale) * scale, out var offset, out var shapeRot);
        if (inner == null) return;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t.Rotation);
        var size = _data.Size;
        var corner = Node.Position;
        var world = corner + new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z);
        var pos = world + Vector3.Transform(localPos + Vector3.Transform(offset, localRot), yaw) - (Vector3)body.Position;
        var shape = new ColliderShape(inner, this, pos, yaw * localRot * shapeRot);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        Shapes.Add(shape);
        _world.RegisterShape(shape, this);
        _trees[i] = shape;
    }
}
