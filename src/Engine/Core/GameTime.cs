namespace Mudlark.Engine;

/// <summary>
/// Frame and physics clocks. Inside a physics step, deltaTime reads the step length. The clocks add up in double
/// precision and read out as floats: a float sum loses a little on every frame, so waits would end a frame late
/// and times would coarsen over a long session.
/// </summary>
public sealed class GameTime
{
    private float _smoothDeltaTime = 1f / 60f;

    public float timeScale = 1f;
    /// <summary>Physics step length in seconds.</summary>
    public float fixedDeltaTime = 0.02f;
    /// <summary>Longest frame time the clocks accept; longer frames are cut to it.</summary>
    public float maximumDeltaTime = 1f / 3f;
    /// <summary>Frames per second the host aims for; -1 lets the host decide.</summary>
    public int targetFrameRate = -1;
    public int vSyncCount;

    public float frameDeltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float smoothDeltaTime => _smoothDeltaTime;
    public float time => (float)timeAsDouble;
    public float unscaledTime => (float)_unscaledTime;
    public float fixedTime => (float)_fixedTime;
    public float realtimeSinceStartup => (float)realtimeAsDouble;
    public int frameCount { get; private set; }
    public float timeSinceLevelLoad => (float)(timeAsDouble - _levelLoadTime);

    /// <summary>Scaled game time in full precision, for comparisons such as timed waits.</summary>
    public double timeAsDouble { get; private set; }

    public double realtimeAsDouble { get; private set; }
    public bool inPhysicsStep { get; internal set; }

    /// <summary>The frame time, or the physics step length while a physics step runs.</summary>
    public float deltaTime => inPhysicsStep ? fixedDeltaTime : frameDeltaTime;

    private double _levelLoadTime;
    private double _unscaledTime;
    private double _fixedTime;

    internal void BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        realtimeAsDouble += realDelta;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        _unscaledTime += unscaledDeltaTime;
        frameDeltaTime = unscaledDeltaTime * timeScale;
        timeAsDouble += frameDeltaTime;
        _smoothDeltaTime += (frameDeltaTime - _smoothDeltaTime) * 0.2f;
        frameCount++;
    }

    internal void AdvanceFixed() => _fixedTime += fixedDeltaTime;

    internal void MarkLevelLoad() => _levelLoadTime = timeAsDouble;
}
