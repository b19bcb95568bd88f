/*
 * Writes each unplayable file into a temporary folder, runs the game on it through GameProcess and
 * checks the exit code and the error stream that come back.
 */
using Mudlark.Game.Trial;

namespace Mudlark.Game.Tests.Trial;

/// <summary>The game started with --replay on a file it cannot play: one line on the error stream and exit code 1.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-replay-cli").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Null bytes mean the file is never written, which gives the missing-file case; the other rows
    /// are written first. The last value is text the error line must contain.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Unplayable => new()
    {
        { "missing.mudrun", null, "no such file" },
        { "garbage.mudrun", "not a run at all"u8.ToArray(), "not a replay" },
        { "cut.mudrun", ReplayFormat.ToBytes(ReplaySamples.Run())[..50], "cut short" },
        { "older.mudrun", ReplayFormat.ToBytes(ReplaySamples.Run(version: "0.0.1")), "recorded by another build (version 0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void A_replay_that_cannot_be_checked_says_why_in_one_line(string name, byte[]? bytes, string reason)
    {
        string path = Path.Combine(_dir, name);
        if (bytes != null) File.WriteAllBytes(path, bytes);
        var r = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", path, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, r.ExitCode);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var line = Assert.Single(r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Contains(path, line);
    }
}
