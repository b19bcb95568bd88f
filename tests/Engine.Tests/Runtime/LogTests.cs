using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-log").FullName;

    private string LogPath => Path.Combine(_dir, "mudlark.log");

    private void RunWritingLog(string line)
    {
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
        Assert.Contains("second run", File.ReadAllText(Path.Combine(_dir, "mudlark.prev.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("second run", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    private sealed class Faulty : Component
    {
        public int Frames;

        protected override void OnFrame()
        {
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
        Assert.True(game.Engine.Log.DroppedLines >= 20);
        Assert.Equal(20, game.Errors.Count(e => e.Message.Contains("boom", StringComparison.Ordinal)));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
