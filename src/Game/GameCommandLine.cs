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
    /// <summary>
    /// Exit code for a refused command line; MudlarkGame.Refuse returns it too, so an unusable
    /// display or data folder ends with the same code.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>Shortest frame time accepted: shorter ones make the boot hold and the clocks crawl.</summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>Longest frame time accepted: the physics catches up at most 8 steps of 0.02 s per frame.</summary>
    public const float MaxFixedDt = 0.16f;

    /// <summary>Returns the options, or null with an exit code when the run ends here (help, version or a bad option).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        var options = new GameCommandLineOptions();
        var result = options.Root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count == 0) problems.AddRange(ValueProblems(options, result));
        string? dataFolder = problems.Count == 0 ? ResolveDataFolder(options, result, problems) : null;
        if (problems.Count > 0)
        {
            exitCode = Refuse(options, problems, error);
            return null;
        }
        if (EndsHere(options, result, output, error, out exitCode)) return null;
        return ToGameOptions(options, result, dataFolder!);
    }

    /// <summary>Values the parser took but the game cannot use: out of range, clashing, or naming nothing.</summary>
    private static IEnumerable<string> ValueProblems(GameCommandLineOptions o, ParseResult result)
    {
        if (result.GetValue(o.Frames) is < 1) yield return "--frames must be at least 1.";
        if (result.GetValue(o.AdFailures) is var rate && !(rate >= 0f && rate <= 1f))
            yield return $"--ad-failures must be from 0 to 1, not {rate.ToString(CultureInfo.InvariantCulture)}.";
        if (result.GetValue(o.FixedDt) is { } dt && !(dt >= MinFixedDt && dt <= MaxFixedDt))
            yield return $"--fixed-dt must be from {MinFixedDt} to {MaxFixedDt} seconds, not {dt.ToString(CultureInfo.InvariantCulture)}.";
        foreach (var path in o.Paths)
            if (PathProblem(path.Name, result.GetResult(path), result.GetValue(path)) is { } problem) yield return problem;
        // Tried on settings of their own, so a bad value is refused before anything is stored.
        var quiet = new Log { WriteToConsole = false };
        var trial = new PlayerSettings(new SettingsStore(null, quiet), quiet);
        foreach (var assignment in result.GetValue(o.Setting) ?? [])
            if (!trial.TryAssign(assignment, out string problem)) yield return problem + ".";
        if (result.GetValue(o.Screenshot) != null && result.GetValue(o.Headless))
            yield return "--screenshot needs the window; it cannot be used with --headless.";
        if (result.GetValue(o.Device) is { } name && name != "list" && DeviceProfiles.Find(name) == null)
            yield return $"--device knows no device '{name}'; --device list prints the ones it knows.";
    }

    private static string? ResolveDataFolder(GameCommandLineOptions o, ParseResult result, List<string> problems)
    {
        string? folder = result.GetValue(o.DataDir) is { } dir ? Path.GetFullPath(dir) : GameOptions.DefaultDataDir();
        if (folder == null) problems.Add("there is no per-user data folder (is HOME set?): give one with --data-dir.");
        return folder;
    }

    /// <summary>Each problem on a line of its own, then the usage: the exit code of a bad command line.</summary>
    private static int Refuse(GameCommandLineOptions o, List<string> problems, TextWriter error)
    {
        foreach (var p in problems) error.WriteLine($"mudlark: {p}");
        error.WriteLine();
        new HelpAction().Invoke(o.Root.Parse(["--help"]).WithOutput(error));
        return UsageError;
    }

    /// <summary>Help, the version and the device list are answered without a run.</summary>
    private static bool EndsHere(GameCommandLineOptions o, ParseResult result, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        if (result.Action is HelpAction)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return true;
        }
        if (result.GetValue(o.Version))
        {
            output.WriteLine(GameVersion.Text);
            return true;
        }
        if (result.GetValue(o.Device) != "list") return false;
        DeviceProfiles.Print(output);
        return true;
    }

    private static GameOptions ToGameOptions(GameCommandLineOptions o, ParseResult result, string dataFolder) => new()
    {
        Headless = result.GetValue(o.Headless),
        Frames = result.GetValue(o.Frames),
        FixedDt = result.GetValue(o.FixedDt),
        ScreenshotPath = result.GetValue(o.Screenshot),
        DataDir = dataFolder,
        Seed = result.GetValue(o.Seed),
        RecordAudioPath = result.GetValue(o.RecordAudio),
        Autopilot = result.GetValue(o.Autopilot),
        Settings = result.GetValue(o.Setting) ?? [],
        Device = result.GetValue(o.Device) is { } deviceName ? DeviceProfiles.Find(deviceName) : null,
        NoAds = result.GetValue(o.NoAds),
        AdFailureRate = result.GetValue(o.AdFailures),
        ReplayPath = result.GetValue(o.Replay),
    };

    /// <summary>An empty path, or one that looks like the next option (a forgotten value), is refused.</summary>
    private static string? PathProblem(string option, OptionResult? given, string? value)
    {
        // An option left out has no result, or an implicit one, and needs no path.
        if (given == null || given.Implicit) return null;
        if (string.IsNullOrWhiteSpace(value)) return $"{option} needs a path, not an empty one.";
        // "-logs" is refused, while "./-logs" names the same entry and passes.
        if (value.StartsWith('-')) return $"{option} needs a path, not '{value}' (write ./{value} for a name that starts with a dash).";
        return null;
    }

    /// <summary>
    /// A seed of 32 bits as it is; a wider one folded into 32 bits (its halves combined), so any 64-bit whole number
    /// names a map and always the same one.
    /// </summary>
    public static int FoldSeed(long seed) => seed is >= int.MinValue and <= int.MaxValue ? (int)seed : unchecked((int)seed ^ (int)(seed >> 32));

    internal static T? ParseNumber<T>(ArgumentResult r, NumberStyles styles, string expected) where T : struct, INumberBase<T>
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Invariant and without group separators: "0,1" is an error, never 1.
        if (T.TryParse(token, styles, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{((OptionResult)r.Parent!).Option.Name} expects {expected}, not '{token}'.");
        return null;
    }

    /// <summary>
    /// Changes the given result's configuration in place and returns the same object, so the call
    /// can sit inside an expression.
    /// </summary>
    private static ParseResult WithOutput(this ParseResult result, TextWriter writer)
    {
        result.InvocationConfiguration.Output = writer;
        return result;
    }
}
