using System.Collections;
using GameSystem.Flow;
using Mudlark.Engine;
using QuarnLibrary;
using static GameSystem.Framework.GameEvents;

namespace GameSystem.Hud;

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
        if (time != null) time.text = $"time {FormatTime(runTime)}";
        if (completed != null) completed.text = levelsCompleted == 1 ? "1 level completed" : $"{levelsCompleted} levels completed";
        Presented = true;
        engine.Scenes.DontDestroyOnLoad(node);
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
        yield return new WaitForSecondsRealtime(HoldSeconds);
        transitions.PlayOutro();
        while (transitions.node.activeSelf) yield return null;
        Node.Destroy(node);
    }
}
