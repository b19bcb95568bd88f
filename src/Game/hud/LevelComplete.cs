using System.Collections;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using QuarnLibrary;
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
        Banner.Present(((LevelRun)data.activity).RunTime, LevelControl.levelCompletedCount);
}

/// <summary>
/// The level-complete banner. It sits on a canvas of its own that is kept through the level's reload: it fades
/// in as the run ends, stays while the next run starts, fades out and then removes itself.
/// </summary>
public sealed class LevelCompleteView : HudView
{
    public const string Heading = "LEVEL COMPLETE";
    public const float HoldSeconds = 3f;

    public Text? time;
    public Text? completed;
    public ViewTransitionEvents? transitions;

    public bool Presented { get; private set; }

    public void Present(float runTime, int levelsCompleted)
    {
        if (time != null) time.Content = $"time {FormatTime(runTime)}";
        if (completed != null) completed.Content = levelsCompleted == 1 ? "1 level completed" : $"{levelsCompleted} levels completed";
        Presented = true;
        Engine.Scenes.KeepAcrossLoads(Node);
        StartRoutine(ShowThroughReload());
    }

    /// <summary>Minutes, seconds and tenths: "1:07.3".</summary>
    public static string FormatTime(float seconds)
    {
        int tenths = (int)MathF.Round(MathF.Max(0f, seconds) * 10f);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

    private IEnumerator ShowThroughReload()
    {
        transitions!.PlayIntro();
        yield return new WaitRealSeconds(HoldSeconds);
        transitions.PlayOutro();
        while (transitions.Node.IsActivated) yield return null;
        Node.Destroy(Node);
    }
}
