/*
 * Checks the log file from opening to rotation, mostly in a temporary folder of its own.
 * RunWritingLog plays one whole run of the program: it opens the log, writes a line and closes it,
 * so calling it again shows what a new start does to the files left behind. Other tests cover a
 * device with no room, control characters in messages, rotation by size, and a link standing where
 * the log should go.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-log").FullName;

    private string LogPath => Path.Combine(_dir, "mudlark.log");

    private void RunWritingLog(string line)
    {
        // Disposing the log at the end of the method closes the file, so that the caller can read
        // it and the next call counts as a new start.
        using var log = new Log { WriteToConsole = false };
        log.OpenFile(LogPath);
        log.Info(line);
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log()
    {
        RunWritingLog("first run");
        RunWritingLog("second run");
        Assert.Contains("first run", File.ReadAllText(Log.PreviousPath(LogPath)), StringComparison.Ordinal);
        Assert.Contains("second run", File.ReadAllText(LogPath), StringComparison.Ordinal);

        RunWritingLog("third run");
        // Spells the name out instead of asking PreviousPath, which pins the name on disk.
        Assert.Contains("second run", File.ReadAllText(Path.Combine(_dir, "mudlark.prev.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("second run", File.ReadAllText(LogPath), StringComparison.Ordinal);
        // After three runs only the current log and one previous one remain; the first run's is
        // gone.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    private sealed class Faulty : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
            // Counts before throwing, so the total shows that the component was called again after
            // each fault.
            Frames++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_full_disk_drops_log_lines_and_the_game_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // a device that is always full: Linux only
        using var game = new HeadlessGame();
        game.ExpectError("boom");
        game.Engine.Log.OpenFile("/dev/full");
        Faulty? faulty = null;
        game.WithScene("S", _ => faulty = new Node("faulty").Add<Faulty>());
        game.Load("S");

        game.Frames(20); // every frame's fault is logged, and every line fails to reach the disk
        Assert.Equal(20, faulty!.Frames);
        // Each of the 20 faults costs at least one line, but other lines may be dropped too, so
        // the count is only bounded from below.
        Assert.True(game.Engine.Log.DroppedLines >= 20);
        // The errors still reach the game's list although none of them got to the file.
        Assert.Equal(20, game.Errors.Count(e => e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string> ForgedValues => new()
    {
        { "a\n12:00:00.000 ERROR forged", "a\\n12:00:00.000 ERROR forged" },
        { "a\r\nb", "a\\r\\nb" },
        { "\u001b[31mred\u001b[0m", "\\u001B[31mred\\u001B[0m" },
        { "tab\tbell\a", "tab\\tbell\\u0007" },
        { "line\u2028sep", "line\\u2028sep" },
        { "plain text, ünïcode", "plain text, ünïcode" },
    };

    [Theory]
    [MemberData(nameof(ForgedValues))]
    public void A_value_from_outside_is_logged_on_one_line_with_its_control_characters_escaped(string value, string shown)
    {
        Assert.Equal(shown, Log.Escape(value));
        // The value goes in without Escape, so the checks below show what the log itself does with
        // a raw message.
        RunWritingLog($"Remote variable x = \"{value}\"");
        var lines = File.ReadAllLines(LogPath);
        // Even unescaped, a message's own line breaks cannot start a line that looks like the log's.
        Assert.All(lines.Skip(1), l => Assert.StartsWith(Log.ContinuationIndent, l, StringComparison.Ordinal));
        Assert.DoesNotContain('\u001b', File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_long_run_rotates_its_log_and_keeps_the_last_pieces()
    {
        // The block closes the log before the sizes and contents of its pieces are read.
        using (var log = new Log { WriteToConsole = false, RotateAtBytes = 1000 })
        {
            log.OpenFile(LogPath);
            // Each message is 49 characters, so 200 of them come to 9,800 before any prefix,
            // enough to pass the 1000-byte limit many times over.
            for (int i = 0; i < 200; i++) log.Info($"line {i:D3} " + new string('x', 40));
        }
        var pieces = Enumerable.Range(1, Log.KeptPieces).Select(i => Log.PiecePath(LogPath, i)).ToArray();
        Assert.All(pieces, p => Assert.True(File.Exists(p), p));
        Assert.False(File.Exists(Log.PiecePath(LogPath, Log.KeptPieces + 1)));
        // The limit is 1000 bytes; the margin up to 1200 leaves room for a piece to run somewhat
        // past it. The lower bound rules out empty pieces.
        Assert.All([LogPath, .. pieces], p => Assert.InRange(new FileInfo(p).Length, 1, 1200));
        Assert.Contains("line 199", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Contains("continues from", File.ReadAllText(LogPath), StringComparison.Ordinal);
        // The oldest lines went with the pieces that were dropped, so the log's total size on disk
        // stays bounded.
        Assert.DoesNotContain("line 000", string.Concat(pieces.Select(File.ReadAllText)), StringComparison.Ordinal);

        // The next run's log starts whole, its predecessor kept once, without the old pieces.
        RunWritingLog("next run");
        Assert.False(File.Exists(pieces[0]));
        Assert.Contains("line 199", File.ReadAllText(Log.PreviousPath(LogPath)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("an empty file")]
    [InlineData("nothing")]
    public void A_log_that_is_a_link_is_not_written_through(string target)
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        string elsewhere = Path.Combine(_dir, "elsewhere.txt");
        if (target != "nothing") File.WriteAllText(elsewhere, target == "a file" ? "keep" : "");
        // With "nothing" the link points at a file that does not exist, and writing through it
        // would create that file.
        File.CreateSymbolicLink(LogPath, elsewhere);
        using var log = new Log { WriteToConsole = false };
        // The link moves aside as the previous log would; the new log is a file of its own.
        log.OpenFile(LogPath);
        log.Info("written");
        // The target must be just as it was: same text, still empty, or still absent, which null
        // stands for.
        Assert.Equal(target switch { "a file" => "keep", "an empty file" => "", _ => null }, File.Exists(elsewhere) ? File.ReadAllText(elsewhere) : null);
        // LinkTarget is null for an ordinary file, so the path no longer leads elsewhere.
        Assert.Null(new FileInfo(LogPath).LinkTarget);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
