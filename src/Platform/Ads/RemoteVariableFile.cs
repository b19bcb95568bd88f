using System.Text.Json;
using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Ads;

/// <summary>
/// The stand-in's remote variables: a JSON object of names and values in the data folder, read again whenever
/// the file changes. A file that does not parse, is larger than <see cref="MaxFileBytes"/>, or is no regular file
/// (a link, a pipe, a device) keeps the values read before it.
/// </summary>
public sealed class RemoteVariableFile
{
    public const string FileName = "remote-variables.json";

    /// <summary>Larger files are not read: a service's variables are a few short texts.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Log _log;
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private DateTime _seen = Missing;

    /// <summary>What the file system gives as the write time of a file that does not exist.</summary>
    private static readonly DateTime Missing = DateTime.FromFileTimeUtc(0);

    public RemoteVariableFile(string? dataDir, Log log)
    {
        FilePath = dataDir == null ? null : Path.Combine(dataDir, FileName);
        _log = log;
    }

    public string? FilePath { get; }

    public bool TryGet(string key, out string value) => _values.TryGetValue(key, out value!);

    /// <summary>Reads the file when it differs from the last look; true when the values were read anew.</summary>
    public bool Refresh()
    {
        if (FilePath == null) return false;
        // Only the write time: asked every second, it allocates nothing.
        var stamp = File.GetLastWriteTimeUtc(FilePath);
        if (stamp == _seen) return false;
        _seen = stamp;
        if (stamp == Missing)
        {
            bool had = _values.Count > 0;
            _values = new Dictionary<string, string>(StringComparer.Ordinal);
            return had;
        }
        try
        {
            var bytes = StoredFile.ReadBounded(FilePath, MaxFileBytes)
                ?? throw new InvalidDataException($"it is more than the {MaxFileBytes} bytes a variables file may have");
            _values = Parse(bytes);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.Warning($"Remote variables {FilePath} not read, the earlier values stay: {Log.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>Strings stand as they are; numbers and the other kinds as their JSON text.</summary>
    private static Dictionary<string, string> Parse(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object of names and values");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        return values;
    }
}
