using System.Text.Json.Nodes;
using System.Text.Json;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Key-value store of integers, floats and texts, kept in a JSON file and written atomically.
/// A damaged or oversized file is moved aside with a warning and the store starts empty; a file that
/// cannot be read is left in place and not written over.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Larger files are not read: the game's own store is a few hundred bytes.</summary>
    public const long MaxFileBytes = 1 << 20;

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

    /// <summary>Writes the store: a temporary file is written and flushed, then renamed over the old one.</summary>
    public void Save()
    {
        if (FilePath == null || !_dirty) return;
        if (_unreadable)
        {
            _log.Warning($"Settings not saved: {FilePath} could not be read at start and is left as it was.");
            return;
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
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, root, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* the next save writes it anew */ }
        }
    }

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        string? text = null;
        long length;
        try
        {
            using var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = file.Length;
            if (length <= MaxFileBytes) text = new StreamReader(file).ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The contents may be fine: leave the file alone and do not save over it this run.
            _unreadable = true;
            _log.Warning($"Settings file {FilePath} cannot be read ({e.Message}); left in place and not written this run, starting empty.");
            return;
        }
        if (text == null)
        {
            MoveAside($"it is {length} bytes, more than the {MaxFileBytes} a settings file may have");
            return;
        }
        try
        {
            Parse(text);
        }
        catch (Exception e)
        {
            // Whatever the parser rejects (bad syntax, duplicate keys, wrong shapes) is damage to keep aside.
            _values.Clear();
            MoveAside(e.Message);
        }
    }

    private void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
        foreach (var (k, node) in root)
        {
            if (node is not JsonObject entry) throw new JsonException($"entry '{k}' is not an object");
            if (entry["int"] is JsonValue i) _values[k] = i.GetValue<int>();
            else if (entry["float"] is JsonValue f) _values[k] = f.GetValue<float>();
            else if (entry["text"] is JsonValue s) _values[k] = s.GetValue<string>();
            else throw new JsonException($"entry '{k}' has no known type");
        }
    }

    private void MoveAside(string reason)
    {
        string path = FilePath!;
        try
        {
            string aside = AsidePath(path);
            File.Move(path, aside);
            _log.Warning($"Settings file {path} is unreadable ({reason}); kept as {aside}, starting empty.");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings file {path} is unreadable ({reason}) and could not be moved aside ({moveError.Message}); starting empty.");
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
