using System.Collections;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using QuarnLibrary;

namespace Mudlark.Game.Hud;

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
