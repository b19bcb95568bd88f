/*
 * Declares the options the game accepts and builds the root command that parses them.
 * GameCommandLine.Parse makes one instance per call, parses with Root, then passes the same Option
 * objects to the result to read their values, so a field serves as both declaration and lookup
 * key. The custom parsers only turn text into numbers; ranges and clashes between options are
 * checked afterwards in ValueProblems.
 */
using System.CommandLine;
using System.Globalization;
using static Mudlark.Game.GameCommandLine;

namespace Mudlark.Game;

/// <summary>The game's command-line options and the root command that reads them.</summary>
internal sealed class GameCommandLineOptions
{
    public readonly Option<bool> Headless = new("--headless") { Description = "Run the frame loop without a window." };
    /// <summary>
    /// Text that is no whole number fails here, while 0 or -3 parses and is refused later for being
    /// below 1. Null means the option was not given.
    /// </summary>
    public readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames.", CustomParser = r => ParseNumber<int>(r, NumberStyles.Integer, "a whole number of frames") };
    public readonly Option<float?> FixedDt = new("--fixed-dt")
    {
        Description = $"Use S seconds as every frame's time, from {MinFixedDt} to {MaxFixedDt} (deterministic runs).",
        CustomParser = r => ParseNumber<float>(r, NumberStyles.Float, "a number of seconds such as 0.02"),
    };
    public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to PATH before exiting (window only)." };
    public readonly Option<string?> DataDir = new("--data-dir") { Description = "Application data folder (logs, settings, outbox)." };
    /// <summary>
    /// Read as 64 bits, then folded: 4294967301 is 2^32 + 5, so its halves 1 and 5 combine by
    /// exclusive or into seed 4. Text that does not fit 64 bits is an error.
    /// </summary>
    public readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of the level and the shared random generator, any 64-bit whole number (wider than 32 bits, folded into 32): the same seed, the same map (a new one per launch without it).",
        CustomParser = r => ParseNumber<long>(r, NumberStyles.Integer, $"a whole number from {long.MinValue} to {long.MaxValue}") is { } wide ? FoldSeed(wide) : null,
    };
    public readonly Option<string?> RecordAudio = new("--record-audio") { Description = "Write what the mixer produced to a WAV file at PATH." };
    public readonly Option<bool> Autopilot = new("--autopilot") { Description = "Let a virtual finger drive from checkpoint to checkpoint." };
    /// <summary>
    /// Each value needs its own --setting.
    /// </summary>
    public readonly Option<string[]> Setting = new("--setting")
    {
        Description = "Change a setting as the menu would, kept for later runs (NAME=VALUE, repeatable; the README lists the names).",
        AllowMultipleArgumentsPerToken = false,
    };
    public readonly Option<string?> Device = new("--device") { Description = "Stand in for a listed phone or tablet; 'list' prints them." };
    public readonly Option<bool> NoAds = new("--no-ads") { Description = "Show no ads (tests and recordings); attribution runs as usual." };
    /// <summary>
    /// When the text is no number, ParseNumber has already recorded an error that ends the run, so
    /// the 0 only fills the non-nullable type.
    /// </summary>
    public readonly Option<float> AdFailures = new("--ad-failures")
    {
        Description = "Share of the stand-in ad service's loads and displays that fail, from 0 to 1 (to see the retries).",
        CustomParser = r => ParseNumber<float>(r, NumberStyles.Float, "a share from 0 to 1 such as 0.5") ?? 0f,
    };
    public readonly Option<string?> Replay = new("--replay") { Description = "Play a saved run: watch it in the window, or with --headless re-simulate it and exit 0 only if it finishes as recorded." };
    public readonly Option<bool> Version = new("--version") { Description = "Print the game's version and exit." };

    public GameCommandLineOptions()
    {
        // An option declared above but missing from this list would be refused as unknown; Version
        // is added separately below.
        Root = new RootCommand("Mudlark: drive a four-wheel-drive buggy from checkpoint to checkpoint.")
        {
            Headless, Frames, FixedDt, Screenshot, DataDir, Seed, RecordAudio, Autopilot, Device, NoAds, AdFailures, Setting, Replay,
        };
        // Ours prints the game's version, wherever the game is started from.
        Root.Options.Remove(Root.Options.OfType<VersionOption>().Single());
        // Added only once the built-in option of the same name is gone, as the two would clash.
        // Single throws unless exactly one was there.
        Root.Options.Add(Version);
    }

    public RootCommand Root { get; }

    /// <summary>The options that name a file or folder.</summary>
    public IEnumerable<Option<string?>> Paths => [DataDir, Screenshot, RecordAudio, Replay];
}
