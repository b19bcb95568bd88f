using System.Diagnostics;
using Mudlark.Engine.Runtime;
using Mudlark.Platform.Analytics;

namespace Mudlark.Bench;

/// <summary>
/// The first append to a 50 MB outbox that a crash left with a torn last line: once with a short torn line
/// after many complete ones, once with 50 MB and no newline at all (the worst tail to walk back over).
/// </summary>
public static class OutboxRepairBench
{
    private const int Megabytes = 50;

    public static void Run()
    {
        string dir = Directory.CreateTempSubdirectory("mudlark-outbox-bench").FullName;
        try
        {
            string line = AnalyticsOutbox.Format(AnalyticsKit.LevelStartedEvent, new Dictionary<string, object> { ["LevelStartCount"] = 1 }, DateTime.UtcNow) + "\n";
            Time(dir, "complete lines then a torn one", fs =>
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(line);
                while (fs.Length < Megabytes << 20) fs.Write(bytes);
                fs.Write(bytes.AsSpan(0, bytes.Length / 2));
            });
            Time(dir, "one torn line with no newline", fs =>
            {
                var block = new byte[1 << 20];
                Array.Fill(block, (byte)'x');
                for (int i = 0; i < Megabytes; i++) fs.Write(block);
            });
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Time(string dir, string name, Action<FileStream> fill)
    {
        string path = Path.Combine(dir, AnalyticsKit.OutboxFileName);
        using (var fs = new FileStream(path, FileMode.Create, FileAccess.Write)) fill(fs);
        long before = new FileInfo(path).Length;
        using var log = new Log { WriteToConsole = false };
        var outbox = new AnalyticsOutbox(path, log);
        var sw = Stopwatch.StartNew();
        outbox.Append(AnalyticsOutbox.Format(AnalyticsKit.LevelStartedEvent, new Dictionary<string, object> { ["LevelStartCount"] = 2 }, DateTime.UtcNow));
        double ms = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"outbox repair, {name}: {before / 1048576.0:F1} MB, first append {ms:F1} ms, {AnalyticsOutbox.ReadAll(path).Count} events kept");
        File.Delete(path);
    }
}
