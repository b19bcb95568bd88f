using Mudlark.Engine;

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
    private readonly List<Mudlark.Engine.Terrain> _restored = new();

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

    private void TakePlace(Mudlark.Engine.Terrain[] loaded)
    {
        var current = _serialization!.terrains;
        for (int i = 0; i < loaded.Length; i++)
        {
            var before = i < current.Length ? current[i] : null;
            if (before == null) continue;
            loaded[i].Node.Tag = before.Node.Tag;
            loaded[i].Node.Layer = before.Node.Layer;
        }
        foreach (var t in current)
        {
            if (t == null) continue;
            if (_restored.Remove(t)) Node.Destroy(t.Node);
            else t.Node.SetActivation(false);
        }
        _restored.AddRange(loaded);
        _serialization.terrains = loaded;
    }
}
