using System.CommandLine;
using System.CommandLine.Help;
using Mudlark.Game.Device;

namespace Mudlark.Game;

/// <summary>Parses the command line into <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    public const int UsageError = 2;

    /// <summary>Returns the options, or null with an exit code when the run ends here (help or a bad option).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", CustomParser = r => ParseNumber<int>(r, "a whole number of frames") };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Use S seconds as every frame's time (deterministic runs).", CustomParser = r => ParseNumber<float>(r, "a number of seconds") };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to PATH before exiting (window only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Application data folder (logs, settings, outbox)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the shared random generator.", CustomParser = r => ParseNumber<int>(r, "a whole number") ?? 0 };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the mixer produced to a WAV file at PATH." };
        var provingGround = new Option<bool>("--proving-ground") { Description = "Run the vehicle's scripted manoeuvres headless and print the figures as JSON." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let a virtual finger drive from checkpoint to checkpoint." };
        var device = new Option<string?>("--device") { Description = "Stand in for a listed phone or tablet; 'list' prints them." };

        var root = new RootCommand("Mudlark: drive a four-wheel-drive buggy from checkpoint to checkpoint.")
        {
            headless, frames, fixedDt, screenshot, dataDir, seed, recordAudio, provingGround, autopilot, device,
        };
        var config = new InvocationConfiguration { Output = output, Error = error };
        var result = root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count == 0)
        {
            if (result.GetValue(frames) is < 1) problems.Add("--frames must be at least 1.");
            if (result.GetValue(fixedDt) is { } dt && (!(dt > 0f) || dt > 1f)) problems.Add("--fixed-dt must be a number of seconds above 0 and at most 1.");
            if (result.GetValue(device) is { } name && name != "list" && DeviceProfiles.Find(name) == null)
                problems.Add($"--device knows no device '{name}'; --device list prints the ones it knows.");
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
            exitCode = result.Invoke(config);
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
            DataDir = result.GetValue(dataDir) is { Length: > 0 } dir ? Path.GetFullPath(dir) : GameOptions.DefaultDataDir(),
            Seed = result.GetValue(seed),
            RecordAudioPath = result.GetValue(recordAudio),
            ProvingGround = result.GetValue(provingGround),
            Autopilot = result.GetValue(autopilot),
            Device = result.GetValue(device) is { } deviceName ? DeviceProfiles.Find(deviceName) : null,
        };
    }

    private static T? ParseNumber<T>(System.CommandLine.Parsing.ArgumentResult r, string expected) where T : struct, IParsable<T>
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (T.TryParse(token, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{((System.CommandLine.Parsing.OptionResult)r.Parent!).Option.Name} expects {expected}, not '{token}'.");
        return null;
    }

    private static ParseResult WithOutput(this ParseResult result, TextWriter writer)
    {
        result.InvocationConfiguration.Output = writer;
        return result;
    }
}
