using Mudlark.Game.Flow;
using Mudlark.Game.Trial;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Hud;

/// <summary>At the end of a run, puts up the level-complete banner with the run's time and the levels completed.</summary>
public sealed class LevelCompleteController : LevelRunController
{
    private LevelCompleteView Banner => (LevelCompleteView)View;

    // The banner is hidden while the run goes on; it is the end of the run that shows it.
    protected override void OnActivityStart(ActivityStart data)
    {
    }

    protected override void OnActivityComplete(ActivityComplete data) =>
        Banner.Present(((LevelRun)data.activity).RunTime, LevelControl.levelCompletedCount, Engine.Scenes.FindFirst<TimeTrial>()?.Result);
}
