using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Harness;

/// <summary>
/// Runs an engine headless, frame by frame, and fails the test on any error-level log line it did not
/// expect, so a component fault cannot pass silently.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly List<string> _expectedErrors = new();

    public HeadlessGame(int seed = 1, bool deterministic = true, string? dataDir = null, IDeviceInfo? device = null)
    {
        Engine = new GameEngine(new EngineOptions
        {
            Seed = seed, Deterministic = deterministic, DataDir = dataDir, Device = device, LogToConsole = false,
        });
        Engine.Log.Logged += e =>
        {
            lock (_entries) _entries.Add(e);
        };
    }

    public GameEngine Engine { get; }

    public float FrameTime { get; set; } = 1f / 50f;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    /// <summary>Adds a scene to the catalog.</summary>
    public HeadlessGame WithScene(string name, Action<Scene> build)
    {
        Engine.Scenes.Catalog.Add(name, build);
        return this;
    }

    /// <summary>Builds and activates a scene now.</summary>
    public Scene Load(string name) => Engine.Scenes.LoadNow(name);

    /// <summary>An error line containing this text is allowed (and required, checked at dispose).</summary>
    public void ExpectError(string containing) => _expectedErrors.Add(containing);

    public void Frame(float? dt = null) => Engine.RunFrame(dt ?? FrameTime);

    public void Frames(int count, float? dt = null)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>
    /// A key press as a player makes it: held for <paramref name="heldFrames"/> frames, then released and one more
    /// frame run, on <paramref name="script"/> or else on the engine's input source, which must then be a scripted one.
    /// </summary>
    public void Press(Key key, int heldFrames = 1, float? dt = null, ScriptedInputSource? script = null)
    {
        script ??= Engine.Input.Source as ScriptedInputSource
            ?? throw new HarnessFailure("Pressing a key needs a scripted input source.");
        script.HoldKey(key);
        for (int i = 0; i < heldFrames; i++) Frame(dt);
        script.ReleaseKey(key);
        Frame(dt);
    }

    /// <summary>
    /// Runs frames until background work makes the condition hold, waiting on the clock, since frames here take no
    /// time; fails after <paramref name="seconds"/>.
    /// </summary>
    public void RunUntilDone(Func<bool> condition, string what, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= until) throw new HarnessFailure($"{what} not done within {seconds} s.");
            Frame();
            SpinWait.SpinUntil(condition, 2);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, float? dt = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame(dt);
        }
        throw new HarnessFailure($"Condition not reached within {maxFrames} frames.");
    }

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    /// <summary>Fails on error lines that were not expected, and on expected ones that never came.</summary>
    public void AssertNoUnexpectedErrors()
    {
        var errors = Errors.ToList();
        var unexpected = errors.Where(e => !_expectedErrors.Any(x => e.Message.Contains(x, StringComparison.Ordinal))).ToList();
        if (unexpected.Count > 0) throw new HarnessFailure("Unexpected error log lines:\n" + string.Join("\n", unexpected.Select(Log.Format)));
        foreach (var x in _expectedErrors)
            if (!errors.Any(e => e.Message.Contains(x, StringComparison.Ordinal))) throw new HarnessFailure($"Expected an error line containing \"{x}\".");
    }

    public void Dispose()
    {
        Engine.MakeCurrent();
        try { AssertNoUnexpectedErrors(); }
        finally { Engine.Dispose(); }
    }
}
