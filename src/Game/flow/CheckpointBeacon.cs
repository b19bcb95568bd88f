using Mudlark.Engine;

namespace Mudlark.Game.Flow;

/// <summary>Lights a checkpoint's beacon while it is the level's current checkpoint; dims it once passed.</summary>
public sealed class CheckpointBeacon : Component
{
    public LevelControl? level;
    public int index;
    public MeshDrawer[] parts = [];
    public Material? current;
    public Material? waiting;
    public Material? passed;

    protected override void OnFrame()
    {
        if (level == null) return;
        int at = level.CurrentIndex;
        var m = at == index ? current : at > index ? passed : waiting;
        for (int i = 0; i < parts.Length; i++) parts[i].Material = m;
    }
}
