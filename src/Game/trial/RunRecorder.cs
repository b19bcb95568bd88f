using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Trial;

/// <summary>
/// Keeps the run as it happens: the frames, what reached the buggy in every physics step, a pose ten times a second,
/// the step of each checkpoint and the finish pose. Given a replay to play, it puts the replay's steps in place of
/// the controls, and records the run that results in the same way, so the two can be compared.
/// </summary>
public sealed class RunRecorder : Component, IStepInputTap
{
    public LevelControl? level;
    /// <summary>The map's seed.</summary>
    public int seed;
    /// <summary>A run to drive instead of the controls; null records the player's.</summary>
    public Replay? playing;
    /// <summary>With <see cref="playing"/>: hold the simulation through the frames the recording held it, so the
    /// headless check sees the same frames; a window's replay leaves pausing to the watcher.</summary>
    public bool followPauses;

    // Five minutes of steps and poses, and of frames at 120 a second, before any list grows.
    private readonly List<FrameTiming> _frames = new(36_000);
    private readonly List<StepInput> _steps = new(15_000);
    private readonly List<PoseSample> _poses = new(3_000);
    private readonly List<int> _splits = new(64);
    private BuggyControl? _car;
    private float _backlog;
    private int _startStep = -1;
    private ulong _checksum;
    private int _keptFrame = -1;

    /// <summary>A checkpoint was reached: its index, and the run clock then.</summary>
    public event Action<int, float>? CheckPointReached;

    /// <summary>The last checkpoint was reached; the argument is the whole run.</summary>
    public event Action<Replay>? Finished;

    public bool Playing => playing != null;
    public bool Replays => playing != null;
    public bool IsFinished { get; private set; }
    public bool HasStarted => _startStep >= 0;

    /// <summary>Physics steps since the level's first.</summary>
    public int StepCount => _steps.Count;

    /// <summary>The run clock: seconds from the first input, standing still at the finish.</summary>
    public float RunSeconds => HasStarted ? (_steps.Count - _startStep) * Engine.Time.StepSeconds : 0f;

    /// <summary>The step of the first input, or -1 before it.</summary>
    public int StartStep => _startStep;

    protected override void OnCreate()
    {
        HandNextFrame();
        if (level != null) level.LevelStarted += Attach;
        if (level != null) level.CheckPointPassed += OnCheckPointPassed;
    }

    protected override void OnDestroyed()
    {
        if (level != null) level.LevelStarted -= Attach;
        if (level != null) level.CheckPointPassed -= OnCheckPointPassed;
        if (_car != null && _car.inputTap == this) _car.inputTap = null;
    }

    protected override void OnFirstFrame()
    {
        // Before this frame's steps: the carry the recording began with puts them in the same frames.
        if (playing != null && followPauses)
        {
            Engine.PhysicsBacklog = playing.PhysicsBacklog;
            Engine.SimulationPaused = playing.Frames.Count > 0 && playing.Frames[0].Paused;
        }
        _backlog = Engine.PhysicsBacklog;
    }

    protected override void OnFrame() => KeepFrame();

    // Once a frame, whether the level's check of the checkpoints runs before this or after: the frame that finishes
    // belongs to the run too, and replayed with another length it would step the finish into another step.
    private void KeepFrame()
    {
        if (IsFinished || _keptFrame == Engine.Time.FrameCount) return;
        _keptFrame = Engine.Time.FrameCount;
        _frames.Add(new FrameTiming(Engine.Time.RealFrameSeconds, Engine.StepsHeldThisFrame));
    }

    protected override void OnLateFrame()
    {
        HandNextFrame();
        if (playing == null || !followPauses || IsFinished) return;
        int next = _frames.Count;
        Engine.SimulationPaused = next < playing.Frames.Count && playing.Frames[next].Paused;
    }

    // A window's replay: whatever the window's clock says, the next frame is the recording's next (the headless
    // check gives the frames itself). A pause of the watcher's uses up recorded frames as they pass.
    private void HandNextFrame()
    {
        if (playing == null || followPauses || IsFinished) return;
        int next = _frames.Count;
        if (next < playing.Frames.Count) Engine.NextFrameSeconds = playing.Frames[next].Seconds;
    }

    // The buggy is placed in the level's first frame, before that frame's steps: taken at once, no step is missed.
    private void Attach()
    {
        _car = level!.Buggy;
        if (_car != null) _car.inputTap = this;
    }

    public void OnStepInput(BuggyControl car)
    {
        if (IsFinished) return;
        int index = _steps.Count;
        if (index % Replay.PoseInterval == 0) _poses.Add(new PoseSample(car.Node.Position, car.Node.Rotation));
        var input = playing != null ? Play(car, index) : Take(car);
        if (_startStep < 0 && input.IsDriving) _startStep = index;
        _steps.Add(input);
    }

    /// <summary>The step's input as the file keeps it; the buggy drives on the kept values, so a replay matches it.</summary>
    private static StepInput Take(BuggyControl car)
    {
        var flags = StepFlags.None;
        if (car.brake) flags |= StepFlags.Brake;
        if (car.shift) flags |= StepFlags.Boost;
        if (car.carSetting.automaticGear) flags |= StepFlags.AutomaticGearbox;
        if (car.NeutralGear) flags |= StepFlags.Neutral;
        bool righted = car.TakeRighting(out float yaw);
        if (righted) flags |= StepFlags.Righting;
        var input = new StepInput(StepInput.Quantize(car.steer), StepInput.Quantize(car.accel), flags, (byte)Math.Clamp(car.currentGear, 0, 255), yaw);
        car.steer = input.SteerAmount;
        car.accel = input.ThrottleAmount;
        return input;
    }

    private StepInput Play(BuggyControl car, int index)
    {
        var steps = playing!.Steps;
        // Past the recording's end the buggy coasts with nothing pressed.
        var input = index < steps.Count ? steps[index] : new StepInput(0, 0, StepFlags.Brake | (steps.Count > 0 ? steps[^1].Flags & StepFlags.AutomaticGearbox : 0), 1, 0f);
        if (input.Has(StepFlags.Righting)) car.PutUpright(input.RightingYaw);
        car.steer = input.SteerAmount;
        car.accel = input.ThrottleAmount;
        car.brake = input.Has(StepFlags.Brake);
        car.shift = input.Has(StepFlags.Boost);
        car.carSetting.automaticGear = input.Has(StepFlags.AutomaticGearbox);
        car.NeutralGear = input.Has(StepFlags.Neutral);
        car.currentGear = Math.Min(input.Gear, car.carSetting.gears.Length - 1);
        return input;
    }

    private void OnCheckPointPassed(int passed)
    {
        if (IsFinished || passed < 1) return;
        int step = _steps.Count;
        // A checkpoint passed before the first input (one beside the start) counts from the clock's start.
        _splits.Add(Math.Max(step, Math.Max(_startStep, 0)));
        CheckPointReached?.Invoke(passed - 1, RunSeconds);
        if (passed < level!.CheckPoints.Count) return;
        KeepFrame();
        IsFinished = true;
        if (_startStep < 0) _startStep = step;
        _checksum = _car != null ? PoseChecksum.Of(_car) : 0UL;
        Finished?.Invoke(ToReplay());
    }

    /// <summary>The run so far as a replay.</summary>
    public Replay ToReplay() => new()
    {
        GameVersion = GameVersion.Text,
        Build = Replay.CurrentBuild,
        Seed = seed,
        StepSeconds = Engine.Time.StepSeconds,
        Deterministic = Engine.Options.Deterministic,
        PhysicsBacklog = _backlog,
        Frames = _frames.ToArray(),
        Steps = _steps.ToArray(),
        StartStep = Math.Max(_startStep, 0),
        SplitSteps = _splits.ToArray(),
        Checksum = _checksum,
        Poses = _poses.ToArray(),
    };
}
