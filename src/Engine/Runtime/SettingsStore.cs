using System.Text.Json.Nodes;
using System.Text.Json;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Key-value store of integers, floats and texts, kept in a JSON file and written atomically.
/// A damaged or oversized file is moved aside with a warning; the store keeps every entry of a damaged file that
/// reads whole. A file that cannot be read (or is a link, a pipe, a device) is left in place and not written over.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Larger files are not read: the game's own store is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;
    private bool _unreadable;

    public SettingsStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>
    /// The file was there but could not be read whole (damaged, oversized, unreadable): a key missing now may
    /// have been lost, so a caller whose default would grant something should not assume it.
    /// </summary>
    public bool WasDamaged { get; private set; }

    /// <summary>The keys whose entries were in the file but could not be read (dropped at load).</summary>
    public HashSet<string> DamagedKeys { get; } = new(StringComparer.Ordinal);

    public bool Contains(string key) => _values.ContainsKey(key);

    public void Remove(string key) => _dirty |= _values.Remove(key);

    public void Clear()
    {
        _values.Clear();
        _dirty = true;
    }

    public int ReadInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float ReadFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string ReadString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    /// <summary>False when the key is missing or holds another kind of value.</summary>
    public bool TryReadInt(string key, out int value) => TryRead(key, out value);

    public bool TryReadFloat(string key, out float value) => TryRead(key, out value);

    public bool TryReadString(string key, out string value)
    {
        bool found = TryRead<string>(key, out var text);
        value = text ?? "";
        return found;
    }

    private bool TryRead<T>(string key, out T? value)
    {
        if (_values.TryGetValue(key, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default;
        return false;
    }

    public void WriteInt(string key, int value) => Set(key, value);

    public void WriteFloat(string key, float value) => Set(key, value);

    public void WriteString(string key, string value) => Set(key, value);

    private void Set(string key, object value)
    {
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store: a temporary file is written and flushed, then renamed over the old one. True when the file
    /// holds the store as it stands (written now, or nothing changed since); false when nothing could be kept on
    /// disk (no file, a file left alone as unreadable, or a failed write), each logged.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null) return false;
        if (!_dirty) return true;
        if (_unreadable)
        {
            _log.Warning($"Settings not saved: {FilePath} could not be read at start and is left as it was.");
            return false;
        }
        var root = new JsonObject();
        foreach (var (k, v) in _values)
        {
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["text"] = s },
                _ => null,
            };
        }
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // A stale one (a crash, or a link planted there) goes first: a link is removed, never followed.
            File.Delete(tmp);
            using (var fs = StoredFile.Create(tmp))
            {
                JsonSerializer.Serialize(fs, root, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            StoredFile.Replace(tmp, FilePath);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* the next save writes it anew */ }
            return false;
        }
    }

    private void Load()
    {
        if (FilePath == null || !Path.Exists(FilePath)) return;
        byte[]? bytes;
        try
        {
            bytes = StoredFile.ReadBounded(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The contents may be fine (permissions), or it is no file to keep settings in (a link, a pipe, a
            // device): leave it alone and do not save over it this run.
            _unreadable = true;
            WasDamaged = true;
            _log.Warning($"Settings file {FilePath} cannot be read ({e.Message}); left in place and not written this run, starting empty.");
            return;
        }
        if (bytes == null)
        {
            WasDamaged = true;
            MoveAside($"it is more than the {MaxFileBytes} bytes a settings file may have", "starting empty");
            return;
        }
        if (Parse(bytes) is not { } damage) return;
        // What could be read is kept and written back; the file as it was is kept aside.
        WasDamaged = true;
        _dirty = true;
        MoveAside(damage, _values.Count == 0 ? "starting empty" : $"keeping the {_values.Count} entries that read whole");
    }

    /// <summary>
    /// Reads the entries one by one, keeping each that is whole: a damaged entry (wrong shape, a value of the
    /// wrong kind, a key given twice) is dropped, and a file cut short keeps what came before the cut. Null when
    /// everything read; otherwise what was wrong.
    /// </summary>
    private string? Parse(byte[] bytes)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the top level is not an object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                if (!reader.Read()) throw new JsonException("the file ends inside an entry");
                using var entry = JsonDocument.ParseValue(ref reader);
                if (!seen.Add(key))
                {
                    // Which of the two was meant cannot be told: neither counts.
                    _values.Remove(key);
                    DamagedKeys.Add(key);
                    problems.Add($"entry '{key}' is given twice");
                }
                else if (ReadEntry(entry.RootElement) is { } value) _values[key] = value;
                else
                {
                    DamagedKeys.Add(key);
                    problems.Add($"entry '{key}' is not an int, float or text value");
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object is not closed");
            if (reader.Read()) throw new JsonException("more follows the object");
        }
        catch (JsonException e)
        {
            problems.Add($"{e.Message} (at byte {reader.BytesConsumed})");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static object? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) return null;
        object? value = null;
        int fields = 0;
        foreach (var field in entry.EnumerateObject())
        {
            fields++;
            var v = field.Value;
            value = field.Name switch
            {
                "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
                "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) => f,
                "text" when v.ValueKind == JsonValueKind.String => v.GetString(),
                _ => null,
            };
        }
        return fields == 1 ? value : null;
    }

    private void MoveAside(string reason, string outcome)
    {
        string path = FilePath!;
        try
        {
            string aside = AsidePath(path);
            File.Move(path, aside);
            StoredFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _log.Warning($"Settings file {path} is unreadable ({Log.Escape(reason)}); kept as {aside}, {outcome}.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {path} is unreadable ({Log.Escape(reason)}) and could not be moved aside ({moveError.Message}); {outcome}.");
        }
    }

    /// <summary>"settings.json.corrupt-&lt;time&gt;", with a counter when that name is taken (two in one second).</summary>
    private static string AsidePath(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        string aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stem}-{n}";
        return aside;
    }
}
