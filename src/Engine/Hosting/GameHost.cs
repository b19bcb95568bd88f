using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Hosting;

/// <summary>
/// Runs an engine's frame loop and owns what the loop runs in: the frame clock and, where there is one, the display.
/// The two kinds are the window host (the backend's) and the headless host; the engine knows the host running it
/// (<see cref="GameEngine.Host"/>), so game code asks it to stop without knowing which kind it is.
/// </summary>
public abstract class GameHost
{
    private volatile bool _stopRequested;

    protected GameHost(GameEngine engine, int? frames, float? fixedDt)
    {
        Engine = engine;
        Frames = frames;
        FixedDt = fixedDt;
    }

    public GameEngine Engine { get; }

    /// <summary>Stop after this many frames; null runs until stopped.</summary>
    public int? Frames { get; }

    /// <summary>Every frame's time, for deterministic runs; null lets the engine's clock measure each frame.</summary>
    public float? FixedDt { get; }

    /// <summary>The screen the game is shown on; null without one (headless).</summary>
    public abstract IDeviceInfo? Display { get; }

    public bool StopRequested => _stopRequested;

    /// <summary>Ends the loop after the current frame (a quit button, Ctrl+C); safe from any thread.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs frames until stopped or the frame limit; returns the exit code.</summary>
    public int Run()
    {
        _stopRequested = false;
        Engine.Host = this;
        try { return RunLoop(); }
        finally { Engine.Host = null; }
    }

    protected abstract int RunLoop();

    /// <summary>One frame on the host's clock.</summary>
    protected void RunFrame() => Engine.RunFrame(FixedDt);
}
