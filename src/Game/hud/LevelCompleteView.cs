using System.Collections;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Flow;
using Mudlark.Game.Trial;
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
    public Text? best;
    public Text? completed;
    public ViewTransitionEvents? transitions;
    /// <summary>The map the next load makes: "New map" changes it.</summary>
    public MapSelection? map;

    private bool _dismissed;

    public bool Presented { get; private set; }

    public const string NewBestText = "NEW BEST";

    /// <param name="trial">The run against the map's best; without one the level's own time shows.</param>
    public void Present(float runTime, int levelsCompleted, TrialResult? trial = null)
    {
        if (time != null) time.Content = $"time {FormatTime(trial?.Time ?? runTime)}";
        if (best != null) best.Content = trial == null ? "" : BestLine(trial);
        string levels = levelsCompleted == 1 ? "1 level completed" : $"{levelsCompleted} levels completed";
        if (completed != null) completed.Content = trial == null ? levels : $"map seed {trial.Seed} · {levels}";
        Presented = true;
        Engine.Scenes.KeepAcrossLoads(Node);
        StartRoutine(ShowThroughReload());
    }

    /// <summary>"best 1:05.0 (+2.3)", or "NEW BEST (−1.2 on 1:08.5)", or "NEW BEST" on a first run; a run that cannot be a best (the attract mode's) is only compared.</summary>
    public static string BestLine(TrialResult trial)
    {
        if (trial.PreviousBest is not { } previous) return trial.Counts ? NewBestText : "";
        string difference = TrialClockText.Difference(trial.Time - previous);
        return trial.IsNewBest ? $"{NewBestText}  ({difference} on {FormatTime(previous)})" : $"best {FormatTime(previous)}  ({difference})";
    }

    /// <summary>Minutes, seconds and tenths: "1:07.3".</summary>
    public static string FormatTime(float seconds)
    {
        int tenths = (int)MathF.Round(MathF.Max(0f, seconds) * 10f);
        return $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}";
    }

    /// <summary>"Race again": the same map's next run is already under way, against the new ghost; the banner goes.</summary>
    public void RaceAgain() => _dismissed = true;

    /// <summary>"New map": another seed's level replaces the same map's run that has begun.</summary>
    public void NewMap()
    {
        if (map == null || _dismissed) return;
        _dismissed = true;
        map.PickNew(Random.Shared.Next());
        Engine.Log.Info($"New map: seed {map.Seed} (run again with --seed {map.Seed} for the same map)");
        Engine.Scenes.Load(GameScene.Name);
    }

    private IEnumerator ShowThroughReload()
    {
        transitions!.PlayIntro();
        double until = Engine.Time.RealElapsed + HoldSeconds;
        while (Engine.Time.RealElapsed < until && !_dismissed) yield return null;
        transitions.PlayOutro();
        while (transitions.Node.IsActivated) yield return null;
        Node.Destroy(Node);
    }
}
