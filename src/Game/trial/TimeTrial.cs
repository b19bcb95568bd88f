using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;

namespace Mudlark.Game.Trial;

/// <summary>
/// The run against the map's best: loads the best run of this seed, compares each checkpoint with it, and at the
/// finish keeps the run as the new best when it was faster (the attract mode's runs are kept only as the last run).
/// </summary>
public sealed class TimeTrial : Component
{
    public RunRecorder? recorder;
    public LevelControl? level;
    /// <summary>The autopilot drives: its runs are no personal bests.</summary>
    public bool attract;

    private ReplayStore? _store;

    /// <summary>The map's best run, if there is one that reads and fits the map.</summary>
    public Replay? Best { get; private set; }

    /// <summary>The finished run, once there is one.</summary>
    public TrialResult? Result { get; private set; }

    /// <summary>The last run that finished in this process, kept for the completion view across the reload.</summary>
    public static TrialResult? LastResult { get; private set; }

    /// <summary>A checkpoint: its index, the run clock, and the difference to the best run there (null without one).</summary>
    public event Action<int, float, float?>? Split;

    public event Action<TrialResult>? Completed;

    protected override void OnCreate()
    {
        int seed = recorder?.seed ?? Engine.Options.Seed;
        if (Engine.DataDir is { } dir) _store = ReplayStore.In(dir, Engine.Log);
        if (_store != null && recorder is { Playing: false })
        {
            Best = _store.LoadBest(seed);
            _store.MarkRaced(seed);
        }
        if (Best != null && level != null && Best.SplitSteps.Count != level.CheckPoints.Count)
        {
            Engine.Log.Warning($"Replay {_store!.BestPath(seed)} ignored: {Best.SplitSteps.Count} checkpoints, the map has {level.CheckPoints.Count}.");
            Best = null;
        }
        if (recorder == null) return;
        recorder.CheckPointReached += OnCheckPoint;
        recorder.Finished += OnFinished;
    }

    protected override void OnDestroyed()
    {
        if (recorder == null) return;
        recorder.CheckPointReached -= OnCheckPoint;
        recorder.Finished -= OnFinished;
    }

    private void OnCheckPoint(int index, float time) =>
        Split?.Invoke(index, time, Best != null && index < Best.SplitSteps.Count ? time - Best.SplitTime(index) : null);

    private void OnFinished(Replay run)
    {
        var result = new TrialResult(run.Seed, run.FinishTime, Best?.FinishTime, Counts: !attract && !recorder!.Playing);
        Result = result;
        if (recorder!.Playing) return;
        LastResult = result;
        if (_store != null)
        {
            _store.SaveLastRun(run);
            if (result.IsNewBest && _store.SaveBest(run))
                Engine.Log.Info($"New best on seed {run.Seed}: {TrialClockText.Of(run.FinishTime)} ({_store.BestPath(run.Seed)}, the checksum {run.Checksum:x16}).");
        }
        Completed?.Invoke(result);
    }
}
