using System.Text.Json.Nodes;
using System.Text.Json;
using System.Text;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Analytics;

/// <summary>
/// An append-only file of events, one JSON object per line. Each line is written with a single write and
/// flushed; a line cut short by a crash is dropped on the next open, so it never breaks a later read. The file is
/// never followed through a link. Like a real client's queue it is capped: past <see cref="MaxBytes"/> the oldest
/// events are dropped (counted, with one warning a run), keeping the newest three quarters.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>Bytes read at a time while looking back for the last complete line.</summary>
    private const int TailChunk = 64 * 1024;

    private readonly Log _log;

    /// <summary>The most an outbox holds: some thousands of events, days of play that were never sent.</summary>
    public long MaxBytes { get; init; } = 1L << 20;

    /// <summary>Events dropped from the front to keep under <see cref="MaxBytes"/> since this outbox was made.</summary>
    public long DroppedEvents { get; private set; }

    public AnalyticsOutbox(string path, Log log)
    {
        FilePath = path;
        _log = log;
    }

    public string FilePath { get; }

    public static string Format(string eventName, IReadOnlyDictionary<string, object> parameters, DateTime utc)
    {
        var p = new JsonObject();
        foreach (var (k, v) in parameters) p[k] = JsonValue.Create(v);
        var line = new JsonObject { ["event"] = eventName, ["parameters"] = p, ["utc"] = utc.ToString("O") };
        return line.ToJsonString();
    }

    /// <summary>
    /// Appends one line; an unterminated tail left by an earlier crash is cut off first. A write that fails
    /// part-way (a full disk) is cut back off, so the file keeps ending on a complete line.
    /// </summary>
    public void Append(string jsonLine)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        // Unbuffered: a failed write is known at once, and the cut back is not held up by a buffer that cannot be flushed.
        var fs = StoredFile.OpenOrCreate(FilePath);
        try
        {
            TrimPartialTail(fs);
            var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
            if (fs.Length + bytes.Length > MaxBytes) fs = DropOldest(fs);
            long end = fs.Seek(0, SeekOrigin.End);
            try
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            catch (IOException)
            {
                TryCutBack(fs, end);
                throw;
            }
        }
        finally
        {
            fs.Dispose();
        }
    }

    /// <summary>
    /// Rewrites the outbox with its newest lines, three quarters of the cap, beside it and renamed over it (so a
    /// crash leaves the old or the new file), and returns it open.
    /// </summary>
    private FileStream DropOldest(FileStream fs)
    {
        long length = fs.Length;
        // The kept part starts at the first line that begins at or past the cut.
        long keepFrom = Math.Max(1, length - MaxBytes * 3 / 4);
        var chunk = new byte[TailChunk];
        fs.Seek(keepFrom - 1, SeekOrigin.Begin);
        for (long at = keepFrom - 1; ; at += chunk.Length)
        {
            int n = fs.Read(chunk, 0, chunk.Length);
            int newline = chunk.AsSpan(0, n).IndexOf((byte)'\n');
            if (newline >= 0 || n == 0)
            {
                keepFrom = newline >= 0 ? at + newline + 1 : length;
                break;
            }
        }
        // Every complete line ends in a newline: those before the kept part are the events dropped. Counted in
        // chunks, as the dropped part may be far larger than the cap (an outbox of an earlier version).
        long dropped = 0;
        fs.Seek(0, SeekOrigin.Begin);
        for (long at = 0; at < keepFrom;)
        {
            int n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, keepFrom - at));
            if (n == 0) break;
            dropped += chunk.AsSpan(0, n).Count((byte)'\n');
            at += n;
        }

        string temporary = FilePath + ".tmp";
        File.Delete(temporary);
        using (var copy = StoredFile.Create(temporary))
        {
            fs.Seek(keepFrom, SeekOrigin.Begin);
            fs.CopyTo(copy);
            copy.Flush(flushToDisk: true);
        }
        fs.Dispose();
        StoredFile.Replace(temporary, FilePath);
        if (DroppedEvents == 0)
            _log.Warning($"Outbox {FilePath} reached its cap of {MaxBytes} bytes: its oldest events are dropped to make room (counted in the log at the end of the run).");
        DroppedEvents += dropped;
        return StoredFile.OpenOrCreate(FilePath);
    }

    private static void TryCutBack(FileStream fs, long length)
    {
        try { fs.SetLength(length); }
        catch (IOException) { /* the next append trims the torn line */ }
    }

    /// <summary>Keeps every complete line and drops the bytes after the last newline, reading the tail once.</summary>
    private void TrimPartialTail(FileStream fs)
    {
        long length = fs.Length;
        if (length == 0) return;
        fs.Seek(length - 1, SeekOrigin.Begin);
        if (fs.ReadByte() == '\n') return;
        var chunk = new byte[(int)Math.Min(TailChunk, length)];
        long end = length;
        while (end > 0)
        {
            int count = (int)Math.Min(chunk.Length, end);
            fs.Seek(end - count, SeekOrigin.Begin);
            fs.ReadExactly(chunk, 0, count);
            int newline = Array.LastIndexOf(chunk, (byte)'\n', count - 1, count);
            if (newline >= 0)
            {
                end = end - count + newline + 1;
                break;
            }
            end -= count;
        }
        if (end == length) return;
        fs.SetLength(end);
        _log.Warning($"Analytics outbox {FilePath} ended in a torn line: dropped its last {length - end} bytes.");
    }

    /// <summary>Reads every complete, well-formed line; others are skipped.</summary>
    public static List<OutboxEvent> ReadAll(string path)
    {
        var result = new List<OutboxEvent>();
        if (!File.Exists(path)) return result;
        var text = File.ReadAllText(path);
        int lastNewline = text.LastIndexOf('\n');
        if (lastNewline < 0) return result;
        foreach (var line in text[..lastNewline].Split('\n'))
        {
            if (line.Length == 0) continue;
            try
            {
                if (JsonNode.Parse(line) is not JsonObject o) continue;
                var name = o["event"]?.GetValue<string>();
                if (name == null || o["parameters"] is not JsonObject ps) continue;
                var dict = new Dictionary<string, JsonNode?>();
                foreach (var (k, v) in ps) dict[k] = v?.DeepClone();
                var utc = DateTime.Parse(o["utc"]?.GetValue<string>() ?? "", null, System.Globalization.DateTimeStyles.RoundtripKind);
                result.Add(new OutboxEvent(name, dict, utc));
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
            {
                // a damaged line is skipped; the rest of the outbox stays readable
            }
        }
        return result;
    }
}
