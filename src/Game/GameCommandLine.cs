using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Device;
using Mudlark.Game.Settings;

namespace Mudlark.Game;

/// <summary>Parses the command line into <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    public const int UsageError = 2;

    /// <summary>Shortest frame time accepted: shorter ones make the boot hold and the clocks crawl.</summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>Longest frame time accepted: the physics catches up at most 8 steps of 0.02 s per frame.</summary>
    public const float MaxFixedDt = 0.16f;

    /// <summary>Returns the options, or null with an exit code when the run ends here (help, version or a bad option).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", CustomParser = r => ParseNumber<int>(r, NumberStyles.Integer, "a whole number of frames") };
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = $"Use S seconds as every frame's time, from {MinFixedDt} to {MaxFixedDt} (deterministic runs).",
            CustomParser = r => ParseNumber<float>(r, NumberStyles.Float, "a number of seconds such as 0.02"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to PATH before exiting (window only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Application data folder (logs, settings, outbox)." };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the level and the shared random generator, any 64-bit whole number (wider than 32 bits, folded into 32): the same seed, the same map (a new one per launch without it).",
            CustomParser = r => ParseNumber<long>(r, NumberStyles.Integer, $"a whole number from {long.MinValue} to {long.MaxValue}") is { } wide ? FoldSeed(wide) : null,
        };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the mixer produced to a WAV file at PATH." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let a virtual finger drive from checkpoint to checkpoint." };
        var setting = new Option<string[]>("--setting")
        {
            Description = "Change a setting as the menu would, kept for later runs (NAME=VALUE, repeatable; the README lists the names).",
            AllowMultipleArgumentsPerToken = false,
        };
        var device = new Option<string?>("--device") { Description = "Stand in for a listed phone or tablet; 'list' prints them." };
        var noAds = new Option<bool>("--no-ads") { Description = "Show no ads (tests and recordings); attribution runs as usual." };
        var adFailures = new Option<float>("--ad-failures")
        {
            Description = "Share of the stand-in ad service's loads and displays that fail, from 0 to 1 (to see the retries).",
            CustomParser = r => ParseNumber<float>(r, NumberStyles.Float, "a share from 0 to 1 such as 0.5") ?? 0f,
        };
        var replay = new Option<string?>("--replay") { Description = "Play a saved run: watch it in the window, or with --headless re-simulate it and exit 0 only if it finishes as recorded." };
        var version = new Option<bool>("--version") { Description = "Print the game's version and exit." };

        var root = new RootCommand("Mudlark: drive a four-wheel-drive buggy from checkpoint to checkpoint.")
        {
            headless, frames, fixedDt, screenshot, dataDir, seed, recordAudio, autopilot, device, noAds, adFailures, setting, replay,
        };
        // Ours prints the game's version, wherever the game is started from.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        root.Options.Add(version);
        var result = root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count == 0)
        {
            if (result.GetValue(frames) is < 1) problems.Add("--frames must be at least 1.");
            if (result.GetValue(adFailures) is var rate && !(rate >= 0f && rate <= 1f))
                problems.Add($"--ad-failures must be from 0 to 1, not {rate.ToString(CultureInfo.InvariantCulture)}.");
            if (result.GetValue(fixedDt) is { } dt && !(dt >= MinFixedDt && dt <= MaxFixedDt))
                problems.Add($"--fixed-dt must be from {MinFixedDt} to {MaxFixedDt} seconds, not {dt.ToString(CultureInfo.InvariantCulture)}.");
            foreach (var path in new[] { dataDir, screenshot, recordAudio, replay })
                if (PathProblem(path.Name, result.GetResult(path), result.GetValue(path)) is { } problem) problems.Add(problem);
            // Tried on settings of their own, so a bad value is refused before anything is stored.
            var quiet = new Log { WriteToConsole = false };
            var trial = new PlayerSettings(new SettingsStore(null, quiet), quiet);
            foreach (var assignment in result.GetValue(setting) ?? [])
                if (!trial.TryAssign(assignment, out string problem)) problems.Add(problem + ".");
            if (result.GetValue(screenshot) != null && result.GetValue(headless))
                problems.Add("--screenshot needs the window; it cannot be used with --headless.");
            if (result.GetValue(device) is { } name && name != "list" && DeviceProfiles.Find(name) == null)
                problems.Add($"--device knows no device '{name}'; --device list prints the ones it knows.");
        }
        string? dataFolder = null;
        if (problems.Count == 0)
        {
            dataFolder = result.GetValue(dataDir) is { } dir ? Path.GetFullPath(dir) : GameOptions.DefaultDataDir();
            if (dataFolder == null) problems.Add("there is no per-user data folder (is HOME set?): give one with --data-dir.");
        }
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"mudlark: {p}");
            error.WriteLine();
            new HelpAction().Invoke(root.Parse(["--help"]).WithOutput(error));
            exitCode = UsageError;
            return null;
        }
        if (result.Action is HelpAction)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        if (result.GetValue(version))
        {
            output.WriteLine(GameVersion.Text);
            exitCode = 0;
            return null;
        }
        exitCode = 0;
        if (result.GetValue(device) == "list")
        {
            DeviceProfiles.Print(output);
            return null;
        }
        return new GameOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedDt = result.GetValue(fixedDt),
            ScreenshotPath = result.GetValue(screenshot),
            DataDir = dataFolder!,
            Seed = result.GetValue(seed),
            RecordAudioPath = result.GetValue(recordAudio),
            Autopilot = result.GetValue(autopilot),
            Settings = result.GetValue(setting) ?? [],
            Device = result.GetValue(device) is { } deviceName ? DeviceProfiles.Find(deviceName) : null,
            NoAds = result.GetValue(noAds),
            AdFailureRate = result.GetValue(adFailures),
            ReplayPath = result.GetValue(replay),
        };
    }

    /// <summary>An empty path, or one that looks like the next option (a forgotten value), is refused.</summary>
    private static string? PathProblem(string option, OptionResult? given, string? value)
    {
        if (given == null || given.Implicit) return null;
        if (string.IsNullOrWhiteSpace(value)) return $"{option} needs a path, not an empty one.";
        if (value.StartsWith('-')) return $"{option} needs a path, not '{value}' (write ./{value} for a name that starts with a dash).";
        return null;
    }

    /// <summary>
    /// A seed of 32 bits as it is; a wider one folded into 32 bits (its halves combined), so any 64-bit whole number
    /// names a map and always the same one.
    /// </summary>
    public static int FoldSeed(long seed) => seed is >= int.MinValue and <= int.MaxValue ? (int)seed : unchecked((int)seed ^ (int)(seed >> 32));

    private static T? ParseNumber<T>(ArgumentResult r, NumberStyles styles, string expected) where T : struct, INumberBase<T>
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Invariant and without group separators: "0,1" is an error, never 1.
        if (T.TryParse(token, styles, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{((OptionResult)r.Parent!).Option.Name} expects {expected}, not '{token}'.");
        return null;
    }

    private static ParseResult WithOutput(this ParseResult result, TextWriter writer)
    {
        result.InvocationConfiguration.Output = writer;
        return result;
    }
}
