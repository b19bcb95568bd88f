namespace Mudlark.Engine;

/// <summary>Frame and physics clocks. Inside a physics step, deltaTime reads the step length.</summary>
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
    public float time { get; private set; }
    public float unscaledTime { get; private set; }
    public float fixedTime { get; private set; }
    public float realtimeSinceStartup { get; private set; }
    public int frameCount { get; private set; }
    public float timeSinceLevelLoad => time - _levelLoadTime;
    public bool inPhysicsStep { get; internal set; }

    /// <summary>The frame time, or the physics step length while a physics step runs.</summary>
    public float deltaTime => inPhysicsStep ? fixedDeltaTime : frameDeltaTime;

    private float _levelLoadTime;

    internal void BeginFrame(float realDelta)
    {
        realDelta = MathF.Max(0f, realDelta);
        realtimeSinceStartup += realDelta;
        unscaledDeltaTime = MathF.Min(realDelta, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        frameDeltaTime = unscaledDeltaTime * timeScale;
        time += frameDeltaTime;
        _smoothDeltaTime += (frameDeltaTime - _smoothDeltaTime) * 0.2f;
        frameCount++;
    }

    internal void AdvanceFixed() => fixedTime += fixedDeltaTime;

    internal void MarkLevelLoad() => _levelLoadTime = time;
}
