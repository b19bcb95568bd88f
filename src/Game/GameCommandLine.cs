using System.CommandLine;
using System.CommandLine.Help;

namespace GameSystem;

/// <summary>Parses the command line into <see cref="GameOptions"/>.</summary>
public static class GameCommandLine
{
    public const int UsageError = 2;

    /// <summary>Returns the options, or null with an exit code when the run ends here (help or a bad option).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames." };
        var fixedDt = new Option<float?>("--fixed-dt") { Description = "Use S seconds as every frame's time (deterministic runs)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to PATH before exiting (window only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Application data folder (logs, settings, outbox)." };
        var seed = new Option<int>("--seed") { Description = "Seed of the shared random generator." };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the mixer produced to a WAV file at PATH." };
        var provingGround = new Option<bool>("--proving-ground") { Description = "Run the vehicle's scripted manoeuvres headless and print the figures as JSON." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let a virtual finger drive from checkpoint to checkpoint." };

        var root = new RootCommand("Mudlark: drive a four-wheel-drive buggy from checkpoint to checkpoint.")
        {
            headless, frames, fixedDt, screenshot, dataDir, seed, recordAudio, provingGround, autopilot,
        };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        fixedDt.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is { } s && (!(s > 0f) || s > 1f)) r.AddError("--fixed-dt must be a number of seconds above 0 and at most 1.");
        });

        var config = new InvocationConfiguration { Output = output, Error = error };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"mudlark: {e.Message}");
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
        };
    }

    private static ParseResult WithOutput(this ParseResult result, TextWriter writer)
    {
        result.InvocationConfiguration.Output = writer;
        return result;
    }
}
