using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Flow;

/// <summary>
/// Lights a checkpoint's beacon while it is the level's current checkpoint and dims it once passed; raises
/// <see cref="becameCurrent"/> and <see cref="passedBy"/> on those changes for the scene's props (signal, gate, burst).
/// </summary>
public sealed class CheckpointBeacon : Component
{
    private enum Stage { Unknown, Waiting, Current, Passed }

    public LevelControl? level;
    public int index;
    public MeshDrawer[] parts = [];
    public Material? current;
    public Material? waiting;
    public Material? passed;
    public SceneEvent becameCurrent = new();
    public SceneEvent passedBy = new();

    private Stage _stage;

    protected override void OnFrame()
    {
        if (level == null) return;
        int at = level.CurrentIndex;
        var stage = at == index ? Stage.Current : at > index ? Stage.Passed : Stage.Waiting;
        if (stage == _stage) return;
        _stage = stage;
        var m = stage == Stage.Current ? current : stage == Stage.Passed ? passed : waiting;
        for (int i = 0; i < parts.Length; i++) parts[i].Material = m;
        if (stage == Stage.Current) becameCurrent.Raise();
        else if (stage == Stage.Passed) passedBy.Raise();
    }
}
