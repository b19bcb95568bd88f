using System.Text.Json.Nodes;
using System.Text.Json;
using System.Text;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Analytics;

/// <summary>
/// An append-only file of events, one JSON object per line. Each line is written with a single write and
/// flushed; a line cut short by a crash is dropped on the next open, so it never breaks a later read.
/// </summary>
public sealed class AnalyticsOutbox
{
    /// <summary>Bytes read at a time while looking back for the last complete line.</summary>
    private const int TailChunk = 64 * 1024;

    private readonly Log _log;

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
        using var fs = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        TrimPartialTail(fs);
        long end = fs.Seek(0, SeekOrigin.End);
        var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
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
