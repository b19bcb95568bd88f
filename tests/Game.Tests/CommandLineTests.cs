/*
 * Checks how the game reads its command line without starting a game: GameCommandLine.Parse gets
 * the arguments and two string writers, and the tests look at the options, the exit code and the
 * text it hands back. Refused values, accepted frame times, seeds and the version request are
 * covered in turn. Null options mean that no game is to start, and the exit code tells a usage
 * error from a request that was simply answered.
 */
namespace Mudlark.Game.Tests;

public sealed class CommandLineTests
{
    private static (GameOptions? Options, int ExitCode, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = GameCommandLine.Parse(args, output, error, out int exitCode);
        return (options, exitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first string of a row fills message and the rest become the arguments. Text that cannot
    /// be read as a number gets the "expects" message, and a number out of range gets "must be
    /// from". NaN does parse as a float, so it has to be caught by the range check.
    /// </summary>
    [Theory]
    [InlineData("--fixed-dt expects", "--fixed-dt", "0,1")] // a decimal comma is not read as 1
    [InlineData("--fixed-dt expects", "--fixed-dt", "1,000")]
    [InlineData("--fixed-dt expects", "--fixed-dt", "fast")]
    [InlineData("--fixed-dt must be from", "--fixed-dt", "0.2")] // more than the physics can catch up
    [InlineData("--fixed-dt must be from", "--fixed-dt", "0.000001")] // the boot hold would never end
    [InlineData("--fixed-dt must be from", "--fixed-dt", "NaN")]
    [InlineData("--frames must be", "--frames", "0")]
    [InlineData("--seed expects", "--seed", "1.5")]
    [InlineData("--seed expects a whole number from -9223372036854775808 to 9223372036854775807", "--seed", "99999999999999999999")]
    [InlineData("--ad-failures must be from 0 to 1", "--ad-failures", "1.5")]
    [InlineData("--ad-failures expects", "--ad-failures", "often")]
    [InlineData("--data-dir needs a path", "--data-dir", "")]
    [InlineData("--data-dir needs a path", "--data-dir", "--headless")]
    [InlineData("--record-audio needs a path", "--record-audio", " ")]
    [InlineData("--screenshot needs a path", "--screenshot", "-x.png")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("--setting expects NAME=VALUE", "--setting", "MasterVolume")]
    [InlineData("there is no setting 'Loudness'", "--setting", "Loudness=1")]
    [InlineData("MasterVolume: 2 is outside 0 to 1", "--setting", "MasterVolume=2")]
    [InlineData("MasterVolume expects a number", "--setting", "MasterVolume=0,5")]
    [InlineData("Mute expects 1 or 0", "--setting", "Mute=maybe")]
    [InlineData("Keys.Pause: Escape keeps its own job", "--setting", "Keys.Pause=Escape")]
    [InlineData("Keys.Forward: 'Jump' is not a key", "--setting", "Keys.Forward=W, Jump")]
    public void A_value_that_cannot_be_meant_is_a_usage_error(string message, params string[] args)
    {
        var r = Parse(args);
        Assert.Null(r.Options);
        Assert.Equal(GameCommandLine.UsageError, r.ExitCode);
        // Only the start is compared, so the wording after it may change freely.
        Assert.StartsWith($"mudlark: {message}", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// With the refused 0.000001 and 0.2 above, these rows pin the limits: the lower one is at most
    /// 0.0001, the upper one at least 0.16.
    /// </summary>
    [Theory]
    [InlineData("0.02", 0.02f)]
    [InlineData("0.0001", 0.0001f)]
    [InlineData("0.16", 0.16f)]
    [InlineData("2e-2", 0.02f)]
    public void Frame_times_in_the_range_are_read_invariantly(string value, float expected)
    {
        var r = Parse("--fixed-dt", value, "--data-dir", "here");
        Assert.Equal(expected, r.Options!.FixedDt);
        Assert.Equal(Path.GetFullPath("here"), r.Options.DataDir);
    }

    /// <summary>
    /// 99999999999 is 23 * 2^32 + 1215752191, so its halves XOR to the value expected here. Folding
    /// -2147483648, whose upper half is all ones, would give 2147483647, so a seed that fits in 32
    /// bits must be taken as it is.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("99999999999", 1215752191 ^ 23)] // wider seeds fold their two halves together
    [InlineData("-9223372036854775808", int.MinValue)]
    public void Any_64_bit_seed_names_one_map(string value, int expected)
    {
        Assert.Equal(expected, Parse("--seed", value, "--data-dir", "here").Options!.Seed);
    }

    [Fact]
    public void Version_prints_the_projects_version_and_starts_nothing()
    {
        var r = Parse("--version");
        Assert.Null(r.Options);
        Assert.Equal(0, r.ExitCode);
        var v = typeof(GameVersion).Assembly.GetName().Version!;
        Assert.Equal($"{v.Major}.{v.Minor}.{v.Build}", r.Output.Trim());
        Assert.Equal(GameVersion.Text, r.Output.Trim());
    }
}
