using Mudlark.Engine.Display;

namespace Mudlark.Game;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public string? ScreenshotPath { get; init; }
    public required string DataDir { get; init; }
    /// <summary>The level's (and the shared random generator's) seed; a new one per launch when not given.</summary>
    public int? Seed { get; init; }
    public string? RecordAudioPath { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>NAME=VALUE assignments to the player's settings, stored as if made in the menu.</summary>
    public IReadOnlyList<string> Settings { get; init; } = [];
    /// <summary>A listed phone or tablet to stand in for; null runs as the desktop it is.</summary>
    public DeviceProfile? Device { get; init; }
    /// <summary>No ads at all (tests and recordings): the ad service is never started.</summary>
    public bool NoAds { get; init; }
    /// <summary>A replay file to play: watched in a window, re-simulated and checked with <see cref="Headless"/>.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Share of the stand-in ad service's loads and displays that fail, from 0 (none) to 1.</summary>
    public float AdFailureRate { get; init; }

    /// <summary>The per-user data folder, e.g. ~/.local/share/Mudlark, or null when there is none. Nothing is created here.</summary>
    public static string? DefaultDataDir()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return root.Length == 0 ? null : Path.Combine(root, "Mudlark");
    }
}
