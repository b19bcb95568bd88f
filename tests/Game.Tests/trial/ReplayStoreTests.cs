/*
 * Runs a ReplayStore on a temporary folder of its own for each test and collects the warnings it
 * logs. Files are put in place either through SaveBest or by writing straight to BestPath, which
 * is how damaged files, pipes, links and old write times get there. Most checks come in pairs:
 * what the store returns or leaves on disk, and how many warnings it gave. A refused file must
 * cost exactly one warning and a normal save or load none.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Game.Trial;

namespace Mudlark.Game.Tests.Trial;

/// <summary>The replays folder: one best per map, whole files only, a bound on the maps kept, and damaged files set aside by the log.</summary>
public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-replays").FullName;
    /// <summary>
    /// Filled by the log handler set up in the constructor; xUnit makes a new instance for each
    /// test, so warnings do not carry over.
    /// </summary>
    private readonly List<string> _warnings = [];
    private readonly ReplayStore _store;

    public ReplayStoreTests()
    {
        var log = new Log { WriteToConsole = false };
        log.Logged += e => { if (e.Level == LogLevel.Warning) _warnings.Add(e.Message); };
        _store = ReplayStore.In(_dir, log);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_best_is_kept_per_map_and_read_back_and_a_crash_mid_write_leaves_the_old_one()
    {
        // Having no best yet is a normal state: null comes back, and the empty warning list at the
        // end shows that nothing was logged for it.
        Assert.Null(_store.LoadBest(11));
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 11, steps: 500)));
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 12, steps: 300)));
        Assert.Equal(500, _store.LoadBest(11)!.Steps.Count);
        Assert.Equal(300, _store.LoadBest(12)!.Steps.Count);
        // A write torn by a crash is only ever the temporary file beside the best.
        File.WriteAllBytes(_store.BestPath(11) + ".tmp", [1, 2, 3]);
        Assert.Equal(500, _store.LoadBest(11)!.Steps.Count);
        // The torn temporary file is still there, and it must not stop the next save from
        // replacing the best.
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 11, steps: 450)));
        Assert.Equal(450, _store.LoadBest(11)!.Steps.Count);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The last row is a sound file whose run has seed 6 but is stored under map 5, so reading it
    /// without error is not enough; the seed must match too.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "cut short", ReplayFormat.ToBytes(ReplaySamples.Run(seed: 5))[..40], "cut short" },
        { "not a replay", "{\"best\": 1}"u8.ToArray(), "not a replay" },
        { "another map's run", ReplayFormat.ToBytes(ReplaySamples.Run(seed: 6)), "seed 6" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_read_is_logged_once_and_taken_as_no_best(string what, byte[] bytes, string reason)
    {
        // The file is written without the store's help, so the folder has to be made first.
        Directory.CreateDirectory(_store.Folder);
        File.WriteAllBytes(_store.BestPath(5), bytes);
        Assert.Null(_store.LoadBest(5));
        var line = Assert.Single(_warnings);
        Assert.Contains(reason, line);
        Assert.Contains(_store.BestPath(5), line);
        // Left in place for a new best to replace; nothing of it was taken.
        Assert.True(File.Exists(_store.BestPath(5)), what);
    }

    /// <summary>
    /// Opening a pipe that nobody writes to blocks, and /dev/zero never ends, so a plain read of
    /// either would hang. The link to a best leads to a valid run for the right seed, so it must be
    /// refused for being a link.
    /// </summary>
    public static TheoryData<string> NoRegularFiles => OperatingSystem.IsWindows() ? new() : new() { "fifo", "link to a best", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(NoRegularFiles))]
    public async Task A_best_that_is_a_pipe_or_a_link_is_neither_read_nor_written_through(string kind)
    {
        Directory.CreateDirectory(_store.Folder);
        string elsewhere = Path.Combine(_dir, "elsewhere.replay");
        var bytes = ReplayFormat.ToBytes(ReplaySamples.Run(seed: 5));
        File.WriteAllBytes(elsewhere, bytes);
        string best = _store.BestPath(5);
        if (kind == "fifo") Mudlark.TestSupport.HostileFiles.MakeFifo(best);
        else File.CreateSymbolicLink(best, kind == "link to a best" ? elsewhere : "/dev/zero");
        // The load runs on another thread, so a read that hangs fails after 20 seconds and does
        // not stall the whole test run.
        var load = Task.Run(() => _store.LoadBest(5));
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load, $"{kind}: the read hung");
        Assert.Null(await load);
        Assert.Contains(best, Assert.Single(_warnings));
        // A new best takes the name's place; what a link pointed at stays as it was.
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 5, steps: 450)));
        Assert.Equal(450, _store.LoadBest(5)!.Steps.Count);
        // Had the save written through the link, this file would now hold the run of 450 steps.
        Assert.Equal(bytes, File.ReadAllBytes(elsewhere));
    }

    [Fact]
    public void Past_the_bound_the_maps_raced_longest_ago_lose_their_files_and_other_files_stay()
    {
        Directory.CreateDirectory(_store.Folder);
        var bytes = ReplayFormat.ToBytes(ReplaySamples.Run(seed: 0, steps: 50));
        var start = DateTime.UtcNow.AddDays(-30);
        // Fills the folder to its bound, with write times one minute apart so that seed 0 is the
        // oldest. All files hold the same bytes, as only names and times matter here.
        for (int seed = 0; seed < ReplayStore.MaxMaps; seed++)
        {
            File.WriteAllBytes(_store.BestPath(seed), bytes);
            File.SetLastWriteTimeUtc(_store.BestPath(seed), start.AddMinutes(seed));
        }
        // The name fits the "best-*" pattern but holds no seed, so it must be neither counted nor
        // deleted.
        string own = Path.Combine(_store.Folder, "best-mine" + ReplayStore.Extension);
        File.WriteAllBytes(own, [1]);
        // Seed 3 was raced again just now; seed 0 and 1 were raced longest ago.
        _store.MarkRaced(3);
        // The folder is full, so each save pushes out one map: 900 costs seed 0 and 901 costs seed
        // 1. Seed 2 is the next oldest and stays.
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 900, steps: 50)));
        Assert.True(_store.SaveBest(ReplaySamples.Run(seed: 901, steps: 50)));
        Assert.False(File.Exists(_store.BestPath(0)));
        Assert.False(File.Exists(_store.BestPath(1)));
        Assert.True(File.Exists(_store.BestPath(2)) && File.Exists(_store.BestPath(3)));
        Assert.True(File.Exists(_store.BestPath(900)) && File.Exists(_store.BestPath(901)));
        Assert.True(File.Exists(own));
        // One is taken off for the file "best-mine", which the search pattern also finds.
        Assert.Equal(ReplayStore.MaxMaps, Directory.GetFiles(_store.Folder, "best-*" + ReplayStore.Extension).Length - 1);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_the_save_and_a_line_not_the_run()
    {
        // A plain file under the folder's name keeps the directory from being created, whatever
        // rights the test runs with.
        File.WriteAllText(Path.Combine(_dir, ReplayStore.FolderName), "a file where the folder goes");
        // The failure comes back as false and not as an exception, so a finished run is not
        // interrupted by it.
        Assert.False(_store.SaveBest(ReplaySamples.Run()));
        Assert.Contains("not saved", Assert.Single(_warnings));
    }
}
