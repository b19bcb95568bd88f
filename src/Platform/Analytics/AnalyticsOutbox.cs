using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mudlark.Platform;

/// <summary>One event as it sits in the outbox.</summary>
public sealed record OutboxEvent(string Event, IReadOnlyDictionary<string, JsonNode?> Parameters, DateTime UtcTime);

/// <summary>
/// An append-only file of events, one JSON object per line. Each line is written with a single write and
/// flushed; a line cut short by a crash is dropped on the next open, so it never breaks a later read.
/// </summary>
public sealed class AnalyticsOutbox
{
    public AnalyticsOutbox(string path) => FilePath = path;

    public string FilePath { get; }

    public static string Format(string eventName, IReadOnlyDictionary<string, object> parameters, DateTime utc)
    {
        var p = new JsonObject();
        foreach (var (k, v) in parameters) p[k] = JsonValue.Create(v);
        var line = new JsonObject { ["event"] = eventName, ["parameters"] = p, ["utc"] = utc.ToString("O") };
        return line.ToJsonString();
    }

    /// <summary>Appends one line; an unterminated tail left by an earlier crash is cut off first.</summary>
    public void Append(string jsonLine)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
        using var fs = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        TrimPartialTail(fs);
        fs.Seek(0, SeekOrigin.End);
        var bytes = Encoding.UTF8.GetBytes(jsonLine + "\n");
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static void TrimPartialTail(FileStream fs)
    {
        long length = fs.Length;
        if (length == 0) return;
        fs.Seek(length - 1, SeekOrigin.Begin);
        if (fs.ReadByte() == '\n') return;
        // Walk back to the last complete line and drop what follows it.
        long end = length - 1;
        var one = new byte[1];
        while (end > 0)
        {
            fs.Seek(end - 1, SeekOrigin.Begin);
            fs.ReadExactly(one);
            if (one[0] == '\n') break;
            end--;
        }
        fs.SetLength(end);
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
