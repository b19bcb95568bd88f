/*
 * Runs the game as a separate process against bad data folders, recording paths, displays and stop
 * signals, and checks its exit code and error text. Most tests let GameProcess.Run finish and pass
 * the result to AssertRefused, which holds the common form of a refusal. Tests that need a living
 * game use GameProcess.Start and poll a file until the game is far enough along. A refused start
 * gives 2, a recording that fails midway 1, and a signal 128 plus its number.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Mudlark.Platform.Analytics;
using Mudlark.TestSupport;

namespace Mudlark.Game.Tests.Flow;

/// <summary>
/// What the game meets outside itself (folders, files, the display, signals) ends a run with one clear line
/// and exit code 2, never a stack trace or a crash.
/// </summary>
public sealed class UnusableSurroundingsTests : IDisposable
{
    /// <summary>
    /// Limits both whole runs and the polling loops.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-surroundings").FullName;

    /// <summary>
    /// Each read writes the same file again, so repeated use within a test gives the same path.
    /// </summary>
    private string AFile
    {
        get
        {
            string path = Path.Combine(_dir, "a-file");
            File.WriteAllText(path, "not a folder");
            return path;
        }
    }

    private static void AssertRefused(GameProcess.Result r, string message)
    {
        // Uses True rather than Equal so that a failure shows the child's output and errors.
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        // The message must open the error stream, so anything printed before it fails the test.
        Assert.StartsWith($"mudlark: {message}", r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Error, StringComparison.Ordinal); // no stack trace
    }

    /// <summary>
    /// /proc and named pipes need Unix, so Windows gets a shorter list.
    /// </summary>
    public static TheoryData<string> UnusableDataFolders => OperatingSystem.IsWindows()
        ? new() { "file", "under a file", "log is a folder" }
        : new() { "file", "under a file", "/proc", "log is a folder", "log is a pipe" };

    /// <summary>
    /// A path under a regular file can never become a folder. For "log is a folder", a directory
    /// takes the log's name and its parent is returned, so the data folder itself is fine and just
    /// the log cannot be opened. The last arm serves the pipe, and would also take a misspelt kind.
    /// </summary>
    private string DataFolder(string kind) => kind switch
    {
        "file" => AFile,
        "under a file" => Path.Combine(AFile, "data"),
        "/proc" => "/proc/mudlark-data",
        "log is a folder" => Directory.CreateDirectory(Path.Combine(_dir, "data", "mudlark.log")).Parent!.FullName,
        _ => LogPipe(),
    };

    /// <summary>A data folder whose log is a named pipe: a write to it would wait for a reader for good.</summary>
    private string LogPipe()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_dir, "piped")).FullName;
        HostileFiles.MakeFifo(Path.Combine(folder, "mudlark.log"));
        return folder;
    }

    [Theory]
    [MemberData(nameof(UnusableDataFolders))]
    public void An_unusable_data_folder_is_named_and_the_run_ends_with_two(string kind)
    {
        string folder = DataFolder(kind);
        // The frame limit makes a game that wrongly accepts the folder end by itself, instead of
        // running into the timeout.
        AssertRefused(GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", folder), $"the data folder {folder} cannot be used");
    }

    /// <summary>
    /// Permission bits do not hold back root, so the test has meaning for an ordinary user alone.
    /// </summary>
    [UnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_is_named_and_the_run_ends_with_two()
    {
        string folder = Directory.CreateDirectory(Path.Combine(_dir, "read-only")).FullName;
        // Without the write bit the folder can be entered and listed, but nothing can be created
        // in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertRefused(GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", folder), $"the data folder {folder} cannot be used");
            // Here the data folder is usable and the recording alone goes to the read-only one, so
            // the refusal must be about audio.
            AssertRefused(GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", _dir, "--record-audio", Path.Combine(folder, "a.wav")), "cannot record audio");
        }
        finally
        {
            // Write permission comes back even after a failed assertion, so Dispose can delete the
            // folder and whatever it holds.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public static TheoryData<string> UnusableRecordings => new() { "folder", "under a file", "/proc" };

    [Theory]
    [MemberData(nameof(UnusableRecordings))]
    public void An_unusable_recording_path_is_named_and_the_run_ends_with_two(string kind)
    {
        string path = kind switch
        {
            "folder" => _dir,
            "under a file" => Path.Combine(AFile, "sound.wav"),
            _ => "/proc/mudlark.wav",
        };
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"), "--record-audio", path);
        AssertRefused(r, $"cannot record audio to {path}");
    }

    [Fact]
    public async Task A_second_game_on_a_data_folder_in_use_says_so_and_ends_with_two_and_the_first_goes_on()
    {
        string data = Path.Combine(_dir, "data");
        // No frame limit is given, so the first game keeps running until it is killed below.
        using var first = GameProcess.Start(new Dictionary<string, string?>(), "--headless", "--data-dir", data);
        // Both streams are drained from the start, because a child that fills an unread pipe would
        // block.
        var output = first.StandardOutput.ReadToEndAsync();
        var error = first.StandardError.ReadToEndAsync();
        try
        {
            string lockFile = Path.Combine(data, Mudlark.Game.DataFolder.LockFileName);
            var waited = Stopwatch.StartNew();
            // Waits for content as well as the file, since an empty lock file may be caught
            // between its creation and its writing.
            while (!(File.Exists(lockFile) && new FileInfo(lockFile).Length > 0))
            {
                // An early exit of the first game fails at once rather than using up the whole
                // timeout.
                Assert.True(waited.Elapsed < Timeout && !first.HasExited, "the first game never took the folder");
                await Task.Delay(100);
            }
            AssertRefused(GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", data), $"the data folder {data} cannot be used: another Mudlark is running with it");
            Assert.False(first.HasExited, "the second game ended the first");
        }
        finally
        {
            // Kill gives the first game no chance to let go of the folder itself, and the wait
            // makes sure it is gone before the next run.
            first.Kill();
            await first.WaitForExitAsync();
        }
        // Once the first has gone, however it went, the folder is free again.
        Assert.True(GameProcess.Run(Timeout, "--headless", "--frames", "5", "--data-dir", data).ExitCode == 0);
        _ = await output + await error;
    }

    [Fact]
    public void A_recording_that_fails_on_the_way_ends_the_run_with_one()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux only
        // Opening /dev/full succeeds and writing to it fails, so the error comes during the run
        // and the code is 1, not the 2 of a refused start.
        var r = GameProcess.Run(Timeout, "--headless", "--frames", "100", "--fixed-dt", "0.02", "--data-dir", Path.Combine(_dir, "data"), "--record-audio", "/dev/full");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Output}\n{r.Error}");
        Assert.Contains("mudlark: the audio recording /dev/full failed: No space left on device", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_data_folder_given_an_unwritable_home_does_not_matter()
    {
        // HOME lies beneath a regular file, so no folder can be created there.
        var home = new Dictionary<string, string?> { ["HOME"] = Path.Combine(AFile, "home"), ["XDG_DATA_HOME"] = null };
        var given = GameProcess.Run(home, Timeout, "--headless", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(given.ExitCode == 0, given.Error);
        // Without one the default folder is used, and its problem is named.
        AssertRefused(GameProcess.Run(home, Timeout, "--headless", "--frames", "5"), "the data folder");
    }

    [Theory]
    [InlineData(null)] // no display at all
    [InlineData(":4711")] // nothing listens there
    public void Without_a_usable_display_the_window_is_not_opened_and_the_way_out_is_named(string? display)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // WAYLAND_DISPLAY is cleared too, or a Wayland desktop could still offer a display.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };
        var r = GameProcess.Run(environment, Timeout, "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        AssertRefused(r, "no display for the window");
        Assert.Contains("--headless", r.Error, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", r.Error, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_display_that_refuses_us_is_named_too()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // xvfb-run's server asks for its cookie; without it the connection is refused.
        var r = GameProcess.Run(new Dictionary<string, string?> { ["XAUTHORITY"] = "/dev/null" }, Timeout, "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        if (r.ExitCode == 0) return; // a display that lets anyone in
        AssertRefused(r, "no display for the window");
    }

    /// <summary>
    /// Codes follow the shell convention of 128 plus the signal number: INT is 2, so 130; TERM is
    /// 15, so 143; HUP is 1, so 129.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)] // Ctrl+C
    [InlineData("TERM", 143)] // a kill, a shutdown
    [InlineData("HUP", 129)] // the terminal or the session closed
    public async Task A_signal_to_stop_ends_the_run_with_its_code_after_the_usual_flush(string signal, int code)
    {
        if (OperatingSystem.IsWindows()) return; // no signals to send
        string data = Path.Combine(_dir, "data");
        // The setting is passed so that the saved settings file has a name to look for after the
        // signal.
        using var game = GameProcess.Start(new Dictionary<string, string?>(), "--headless", "--data-dir", data, "--setting", "MasterVolume=0.3");
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        string log = Path.Combine(data, "mudlark.log");
        var waited = Stopwatch.StartNew();
        // The signal must wait until the level has started, because the outbox is expected to hold
        // an event by then.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("level_started", StringComparison.Ordinal)))
        {
            Assert.True(waited.Elapsed < Timeout && !game.HasExited, "the level never started");
            await Task.Delay(100);
        }
        using (var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(game.WaitForExit(Timeout), $"SIG{signal} did not end the run");
        Assert.True(game.ExitCode == code, $"exit {game.ExitCode}\n{await output}\n{await error}");
        // Exactly one event: stopping must neither lose the level's start nor write it twice.
        Assert.Single(AnalyticsOutbox.ReadAll(Path.Combine(data, AnalyticsKit.OutboxFileName)));
        Assert.Contains("MasterVolume", File.ReadAllText(Path.Combine(data, "settings.json")), StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
