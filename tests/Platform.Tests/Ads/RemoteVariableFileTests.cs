/*
 * Tests that a remote variable file which is too large or not a regular file is refused without
 * hanging, without large allocations and without losing values read earlier. The single test loads
 * a good file, replaces it with a hostile one of the given kind, refreshes again and checks the
 * result, the memory used, the kept value and the logged warning. The constructor collects log
 * lines, and Dispose removes the temporary directory.
 */
using Mudlark.Engine.Runtime;
using Mudlark.Platform.Ads;
using Mudlark.TestSupport;

namespace Mudlark.Platform.Tests.Ads;

/// <summary>The remote variables' file is read bounded, from a regular file only; a hostile one keeps the earlier values.</summary>
public sealed class RemoteVariableFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-variables").FullName;
    private readonly Log _log = new() { WriteToConsole = false };
    private readonly List<LogEntry> _lines = new();

    public RemoteVariableFileTests() => _log.Logged += _lines.Add;

    private string FilePath => Path.Combine(_dir, RemoteVariableFile.FileName);

    /// <summary>
    /// Named pipes, /dev/zero and freely made symbolic links belong to Unix-like systems, so
    /// Windows gets the oversized case alone.
    /// </summary>
    public static TheoryData<string> Hostile => OperatingSystem.IsWindows()
        ? new() { "oversized value" }
        : new() { "oversized value", "fifo", "link to /dev/zero", "link to a file" };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_file_is_refused_quickly_and_the_earlier_values_stay(string kind)
    {
        // A valid first read gives the value "b" that must survive the refused one.
        File.WriteAllText(FilePath, """{ "ab_experiment_group": "b" }""");
        var variables = new RemoteVariableFile(_dir, _log);
        Assert.True(variables.Refresh());
        // The path must be free, because a pipe or a link cannot be created over an existing file.
        File.Delete(FilePath);
        switch (kind)
        {
            case "oversized value":
                // 64 MB of one value: read at most the bound, never the whole.
                using (var f = File.Create(FilePath))
                {
                    f.Write("{ \"ab_experiment_group\": \""u8);
                    f.SetLength(64L << 20);
                }
                break;
            case "fifo": HostileFiles.MakeFifo(FilePath); break;
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            // The link's target is valid JSON with the value "c", so reading through the link
            // would show up as a changed value.
            default:
                string elsewhere = Path.Combine(_dir, "elsewhere.json");
                File.WriteAllText(elsewhere, """{ "ab_experiment_group": "c" }""");
                File.CreateSymbolicLink(FilePath, elsewhere);
                break;
        }
        // A later write time, so the next look reads it.
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddMinutes(1));
        var refresh = Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the refresh must
            // stay together in this synchronous lambda.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool read = variables.Refresh();
            return (read, allocated: GC.GetAllocatedBytesForCurrentThread() - before);
        });
        // A blocked read cannot be cancelled from here, so the refresh races a 20 second delay and
        // the test fails instead of waiting forever.
        Assert.True(await Task.WhenAny(refresh, Task.Delay(TimeSpan.FromSeconds(20))) == refresh, $"{kind}: the read hung");
        var (read, allocated) = await refresh;
        Assert.False(read);
        // The limit scales with the reader's own bound, leaving room for buffers beyond the bytes
        // read.
        Assert.InRange(allocated, 0, 4L * RemoteVariableFile.MaxFileBytes);
        Assert.True(variables.TryGet("ab_experiment_group", out var group));
        Assert.Equal("b", group);
        Assert.Contains(_lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not read", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
