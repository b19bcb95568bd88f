using Mudlark.Engine.Input;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Vehicle;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// F5 saves a snapshot of the level's terrain, F9 restores it: the terrain in use is switched off and the
/// restored one takes its place (same tag and layer, so it drives and sounds the same).
/// </summary>
public sealed class SnapshotKeys : Component
{
    public const Key Save = Key.F5;
    public const Key Restore = Key.F9;

    private TerrainSerialization? _serialization;
    // Terrains this component restored: they go when another restore replaces them; the level's own is only switched off.
    private readonly List<TerrainSurface> _restored = new();

    protected override void OnCreate()
    {
        _serialization = Node.Get<TerrainSerialization>();
        if (_serialization != null) _serialization.TerrainsLoaded += TakePlace;
    }

    protected override void OnDestroyed()
    {
        if (_serialization != null) _serialization.TerrainsLoaded -= TakePlace;
    }

    protected override void OnFrame()
    {
        if (_serialization == null) return;
        if (Engine.Input.WasPressed(Save)) _serialization.serialize = true;
        if (Engine.Input.WasPressed(Restore)) _serialization.deserialize = true;
    }

    /// <summary>
    /// What the snapshot does not carry passes from the terrain replaced: tag, layer and grip, the grass
    /// templates (only their names travel), the tint and drawing budgets, the navigation mesh and the area's entry.
    /// </summary>
    private static void TakeOver(TerrainSurface before, TerrainSurface after)
    {
        after.Node.Tag = before.Node.Tag;
        after.Node.Layer = before.Node.Layer;
        if (after.Node.Get<TerrainCollider>() is { } collider) GroundKinds.Apply(collider);
        after.TreeTriangleBudget = before.TreeTriangleBudget;
        after.SplatTextureDistance = before.SplatTextureDistance;
        after.TintMap = before.TintMap;
        var from = before.TerrainData?.DetailPrototypes ?? [];
        var to = after.TerrainData?.DetailPrototypes ?? [];
        for (int i = 0; i < to.Length && i < from.Length; i++) to[i].Prototype ??= from[i].Prototype;
        if (before.Node.Get<TerrainNavigation>() is { } navigation && after.Node.Get<TerrainNavigation>() == null)
            after.Node.Add<TerrainNavigation>().Settings = navigation.Settings;
        if (before.Node.Get<TerrainNeighbors>() is { } neighbors && after.Node.Get<TerrainNeighbors>() == null)
        {
            var copy = after.Node.Add<TerrainNeighbors>();
            (copy.left, copy.top, copy.right, copy.bottom) = (neighbors.left, neighbors.top, neighbors.right, neighbors.bottom);
        }
        foreach (var area in TerrainAreas.Instance?.Areas ?? [])
            foreach (var entry in area.Entries)
                if (entry.Terrain == before) entry.Terrain = after;
    }

    private void TakePlace(TerrainSurface[] loaded)
    {
        var current = _serialization!.terrains;
        for (int i = 0; i < loaded.Length; i++)
        {
            var before = i < current.Length ? current[i] : null;
            if (before == null) continue;
            TakeOver(before, loaded[i]);
        }
        foreach (var t in current)
        {
            if (t == null) continue;
            if (_restored.Remove(t)) Node.Destroy(t.Node);
            else t.Node.SetActivation(false);
        }
        _restored.AddRange(loaded);
        _serialization.terrains = loaded;
        if (loaded.Length > 0 && loaded[0].TerrainData is { } data)
        {
            // Trees felled since the save stand again in the restored ground: their fallen copies go.
            Engine.Scenes.FindFirst<RemoveTree>()?.TakeBackCopiesStandingIn(data);
            SetOnGround(loaded[0]);
        }
    }

    /// <summary>The buggy sits on its springs on the restored ground, wherever the old ground had it.</summary>
    private void SetOnGround(TerrainSurface ground)
    {
        if (Engine.Scenes.FindFirst<BuggyControl>()?.Get<PhysicsBody>() is not { } body) return;
        var at = body.Node.Position;
        var data = ground.TerrainData!;
        var corner = ground.Node.Position;
        if (at.X < corner.X || at.Z < corner.Z || at.X >= corner.X + data.Size.X || at.Z >= corner.Z + data.Size.Z) return;
        body.Node.Position = at with { Y = corner.Y + ground.HeightAt(at) + BuggyTemplate.RestHeight };
        body.Velocity = body.Velocity with { Y = 0f };
    }
}
