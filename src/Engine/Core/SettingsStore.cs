/*
 * Holds typed settings in memory and mirrors them to a JSON file. The constructor loads the file
 * once; after that reads and writes touch only the dictionary, and changes reach the disk when
 * Save is called. _dirty links the two: changes set it, and Save does nothing without it. With a
 * null path the store lives in memory only.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mudlark.Engine;

/// <summary>
/// Key-value store of integers, floats and texts, kept in a JSON file and written atomically.
/// A damaged file is moved aside with a warning and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>
    /// Values are boxed int, float or string. The reads match the exact type without converting:
    /// after WriteInt("volume", 5), ReadFloat("volume", 1f) returns 1.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private bool _dirty;

    public SettingsStore(string? filePath, Log log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string? FilePath { get; }

    public bool Contains(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Removing a missing key leaves the store as clean or dirty as it was.
    /// </summary>
    public void Remove(string key) => _dirty |= _values.Remove(key);

    public void Clear()
    {
        _values.Clear();
        _dirty = true;
    }

    public int ReadInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float ReadFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string ReadString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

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
        var root = new JsonObject();
        foreach (var (k, v) in _values)
        {
            // The type is stored beside each value because a JSON number alone does not tell an
            // int 1 from a float 1.
            root[k] = v switch
            {
                int i => new JsonObject { ["int"] = i },
                float f => new JsonObject { ["float"] = f },
                string s => new JsonObject { ["text"] = s },
                _ => null,
            };
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            string tmp = FilePath + ".tmp";
            // The block closes the temporary file before the rename, and the flush puts its
            // contents on disk first, so an interrupted save leaves the old settings in place.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, root, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            // Cleared only once the rename has succeeded, so after a failure the next Save tries
            // again.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        // A missing file is normal, as on a first run, and gives an empty store without a warning.
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject entry) throw new JsonException($"entry '{k}' is not an object");
                if (entry["int"] is JsonValue i) _values[k] = i.GetValue<int>();
                else if (entry["float"] is JsonValue f) _values[k] = f.GetValue<float>();
                else if (entry["text"] is JsonValue s) _values[k] = s.GetValue<string>();
                else throw new JsonException($"entry '{k}' has no known type");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            // Drops the entries read before the failure too, so the store is never half loaded.
            _values.Clear();
            string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try
            {
                // Moved away so that the next Save does not overwrite the damaged file.
                File.Move(FilePath, aside, overwrite: true);
                _log.Warning($"Settings file {FilePath} is unreadable ({e.Message}); kept as {aside}, starting empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"Settings file {FilePath} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); starting empty.");
            }
        }
    }
}
