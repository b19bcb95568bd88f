/*
 * Runs the game through GameProcess and judges it from outside, by exit code, error text, log file
 * and screenshot. The tests cover refused options, a headless run, a windowed run and a screenshot
 * that cannot be saved. The fixture's temporary folder serves as data folder for the runs that get
 * past option parsing, and Dispose removes it after each test case.
 */
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Game.Tests.Flow;

[Collection(WindowTests.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-run").FullName;

    /// <summary>
    /// Each row is passed on whole as the command line, so a row may hold an option with its value
    /// or an option alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--no-such-option")]
    public void A_bad_option_prints_a_message_and_the_usage_and_exits_with_two(params string[] args)
    {
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("mudlark:", r.Error, StringComparison.Ordinal);
        Assert.Contains("--headless", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_boot_hands_over_to_the_game_scene_and_writes_the_log()
    {
        // 200 frames of 0.02 s make 4 s of game time, whatever the machine's speed, in which the
        // Game scene must have been activated.
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--headless", "--frames", "200", "--fixed-dt", "0.02", "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Error);
        var log = File.ReadAllText(Path.Combine(_dir, "mudlark.log"));
        Assert.Contains("Scene Game activated", log, StringComparison.Ordinal);
        Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
    }

    [WindowFact]
    public void The_window_shows_the_game_scene_after_the_splash()
    {
        string shot = Path.Combine(_dir, "game.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(180), "--frames", "240", "--fixed-dt", "0.02", "--screenshot", shot, "--data-dir", _dir);
        Assert.True(r.ExitCode == 0, r.Error);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // Not blank: many distinct colours (sky, lit ground, shaded shapes).
        var colours = new HashSet<int>();
        // Three bytes make a pixel, so a step of 291 bytes lands on the red byte of every 97th
        // pixel. At 1280 by 720 that gives 9502 samples, and the last one still has its green and
        // blue bytes inside the array.
        for (int i = 0; i < image.Data.Length; i += 3 * 97)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the screenshot");
        // The native libraries' own lines (the sound library's errors without a sound card, raylib's trace) stay off the console.
        string console = r.Output + r.Error;
        Assert.DoesNotContain("ALSA lib", console, StringComparison.Ordinal);
        Assert.DoesNotContain("INFO: ", console, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: ", console, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // Linux lets nobody create files in /proc, not even root, so the write fails under any
        // account.
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--frames", "5", "--fixed-dt", "0.02", "--screenshot", "/proc/mudlark.png", "--data-dir", _dir);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Error}");
        Assert.Contains("The screenshot was not written to /proc/mudlark.png", r.Error, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
