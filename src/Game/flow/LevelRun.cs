using Mudlark.Game.Framework;
using static Mudlark.Game.Framework.GameEvents;

namespace Mudlark.Game.Flow;

/// <summary>
/// The level run as an activity: asked for when the level starts, its progress is the checkpoints passed, it
/// is satisfied at the last one and completes with the level. It follows the level control's events and
/// changes nothing of the level's own behaviour. It also keeps the run's time, without the paused time.
/// </summary>
public sealed class LevelRun : Activity
{
    /// <summary>The game's kind for the level run.</summary>
    public const ActivityManager.ActivityType Kind = (ActivityManager.ActivityType)1;

    public LevelControl? level;

    public LevelRun() => activityType = Kind;

    public int CheckPointCount => level?.CheckPoints.Count ?? 0;

    /// <summary>Checkpoints passed in this run.</summary>
    public int Passed { get; private set; }

    /// <summary>Seconds of this run so far, pauses left out.</summary>
    public float RunTime { get; private set; }

    protected override void OnCreate()
    {
        if (level == null) return;
        level.LevelStarted += OnLevelStarted;
        level.CheckPointPassed += OnCheckPointPassed;
        level.LevelCompleted += OnLevelCompleted;
    }

    protected override void OnDestroyed()
    {
        if (level == null) return;
        level.LevelStarted -= OnLevelStarted;
        level.CheckPointPassed -= OnCheckPointPassed;
        level.LevelCompleted -= OnLevelCompleted;
    }

    protected override void OnFrame()
    {
        if (IsActive && !Engine.SimulationPaused) RunTime += Engine.Time.Delta;
    }

    protected override void OnActivityStart(ActivityStart data)
    {
        base.OnActivityStart(data);
        Passed = 0;
        RunTime = 0f;
    }

    private void OnLevelStarted() => Publish(new ActivityPrepare(this));

    private void OnCheckPointPassed(int passed)
    {
        Passed = passed;
        Publish(new ActivityProgress(this, passed));
        if (passed == CheckPointCount) Publish(new ActivitySatisfied(this));
    }

    private void OnLevelCompleted() => Publish(new ActivityComplete(this));
}
