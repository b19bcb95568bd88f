namespace Mudlark.Engine.Runtime;

/// <summary>
/// Frame and physics clocks. Inside a physics step, Delta reads the step length. The clocks add up in double
/// precision and read out as floats: a float sum loses a little on every frame, so waits would end a frame late
/// and times would coarsen over a long session.
/// </summary>
public sealed class GameTime
{
    private float _smoothDeltaTime = 1f / 60f;

    public float SpeedFactor = 1f;
    /// <summary>
    /// The grain of a frame time measured on the clock, 2^-14 s (61 µs): the rest carries to the next frame, so
    /// the time adds up all the same, and a recording keeps each frame's time exactly in two bytes.
    /// </summary>
    public const double FrameTick = 1.0 / 16384;

    /// <summary>Physics step length in seconds.</summary>
    public float StepSeconds = 0.02f;
    /// <summary>Longest frame time the clocks accept; longer frames are cut to it.</summary>
    public float MaxFrameSeconds = 1f / 3f;
    /// <summary>Frames per second the host aims for; -1 lets the host decide.</summary>
    public int RequestedFrameRate = -1;
    public int VerticalSyncInterval;

    public float FrameSeconds { get; private set; }
    public float RealFrameSeconds { get; private set; }
    public float SmoothedFrameSeconds => _smoothDeltaTime;
    public float Elapsed => (float)ElapsedPrecise;
    public float RealElapsed => (float)_unscaledTime;
    public float StepElapsed => (float)_fixedTime;
    public float WallClock => (float)WallClockPrecise;
    public int FrameCount { get; private set; }
    /// <summary>Game time since the level loaded, summed from its own frames alone, so the same frames give the same
    /// clock to the bit however long the game ran before.</summary>
    public float SinceSceneLoad => (float)_sinceLevelLoad;

    /// <summary>Scaled game time in full precision, for comparisons such as timed waits.</summary>
    public double ElapsedPrecise { get; private set; }

    public double WallClockPrecise { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The frame time, or the physics step length while a physics step runs.</summary>
    public float Delta => InPhysicsStep ? StepSeconds : FrameSeconds;

    private double _sinceLevelLoad;
    private double _unscaledTime;
    private double _fixedTime;

    internal void BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        WallClockPrecise += realDelta;
        RealFrameSeconds = MathF.Min(realDelta, MaxFrameSeconds);
        _unscaledTime += RealFrameSeconds;
        FrameSeconds = RealFrameSeconds * SpeedFactor;
        ElapsedPrecise += FrameSeconds;
        _sinceLevelLoad += FrameSeconds;
        _smoothDeltaTime += (FrameSeconds - _smoothDeltaTime) * 0.2f;
        FrameCount++;
    }

    internal void AdvanceFixed() => _fixedTime += StepSeconds;

    internal void MarkLevelLoad() => _sinceLevelLoad = 0;
}
