namespace Mudlark.Engine.Runtime;

/// <summary>Options an engine is started with.</summary>
public sealed record EngineOptions
{
    public int Seed { get; init; }
    /// <summary>Application data folder; null keeps nothing on disk (tests).</summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Deterministic runs: scenes activate on the same frame and background work is waited for, so the same frame
    /// times give the same frames. The physics repeats bit for bit over the same frames either way.
    /// </summary>
    public bool Deterministic { get; init; }
    public IDeviceInfo? Device { get; init; }
    public bool LogToConsole { get; init; } = true;
    /// <summary>Logged before anything else, so a log always starts with it (the game's name and version).</summary>
    public string? StartLine { get; init; }
    /// <summary>The log's file name in the data folder.</summary>
    public string LogFileName { get; init; } = "engine.log";
    /// <summary>The game's resource folder, where named textures are found; null has only resources added in code.</summary>
    public string? ResourceFolder { get; init; }
}
