using Mudlark.Game.Flow;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Hud;

/// <summary>Counts the run's checkpoints on the HUD and gives a short cue at each one.</summary>
public sealed class CheckpointCounterController : LevelRunController
{
    private CheckpointCounterView Counter => (CheckpointCounterView)View;

    protected override void OnActivityStart(ActivityStart data)
    {
        base.OnActivityStart(data);
        Counter.SetCount(0, ((LevelRun)data.activity).CheckPointCount);
    }

    protected override void OnActivityProgress(ActivityProgress data)
    {
        Counter.SetCount((int)data.progress, ((LevelRun)data.activity).CheckPointCount);
        Counter.Cue();
    }
}
