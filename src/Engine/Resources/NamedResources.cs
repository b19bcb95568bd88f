using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using StbImageSharp;

namespace Mudlark.Engine.Resources;

/// <summary>
/// Resources found by name: textures from PNG files in the game's resource folder ("Ground/Grass" is
/// Ground/Grass.png there), fonts from TrueType files (".ttf"), and resources the game makes in code (templates,
/// textures) added under a name.
/// A name is always relative to the folder; one that would leave it finds nothing.
/// </summary>
public sealed class NamedResources
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _added = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<object> _live = new(ReferenceEqualityComparer.Instance);
    private readonly List<BackgroundFind> _pending = new();
    private readonly Log _log;

    public NamedResources(string? folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    /// <summary>The game's resource folder; null has only the resources added in code.</summary>
    public string? Folder { get; set; }

    /// <summary>Background finds not yet handed back.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Adds (or replaces) a resource made in code under a name.</summary>
    public void Add(string name, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (!IsResourceName(name)) throw new ArgumentException($"\"{name}\" is not a resource name.", nameof(name));
        lock (_gate)
        {
            _added[name] = resource;
            _live.Add(resource);
        }
    }

    /// <summary>The resource of that name, or null when there is none.</summary>
    public object? Find(string name)
    {
        if (!IsResourceName(name))
        {
            _log.Warning($"\"{Printable(name)}\" is not a resource name; nothing found.");
            return null;
        }
        lock (_gate)
        {
            if (_added.TryGetValue(name, out var made))
            {
                _live.Add(made);
                return made;
            }
            if (_loaded.TryGetValue(name, out var cached)) return cached;
        }
        object? read = (object?)ReadTexture(name) ?? ReadFont(name);
        if (read == null) return null;
        lock (_gate)
        {
            // Another thread may have read it meanwhile: keep the first one.
            if (_loaded.TryGetValue(name, out var first)) return first;
            _loaded[name] = read;
            _live.Add(read);
        }
        return read;
    }

    /// <summary>The resource of that name as a T, or null when there is none.</summary>
    /// <exception cref="InvalidCastException">The resource is of another kind.</exception>
    public T? Find<T>(string name) where T : class =>
        Find(name) switch
        {
            null => null,
            T found => found,
            var other => throw new InvalidCastException($"The resource \"{name}\" is a {other.GetType().Name}, not a {typeof(T).Name}."),
        };

    /// <summary>
    /// Finds a resource on the thread pool; <paramref name="done"/> gets it (or null) on the main thread at the
    /// end of a later frame.
    /// </summary>
    public void FindInBackground(string name, Action<object?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _pending.Add(new BackgroundFind(Task.Run(() => Find(name)), done));
    }

    /// <summary>Unloads a resource; it counts as gone until it is found again. False when it was not loaded.</summary>
    public bool Unload(object resource)
    {
        lock (_gate)
        {
            if (!_live.Remove(resource)) return false;
            foreach (var (name, r) in _loaded)
            {
                if (!ReferenceEquals(r, resource)) continue;
                _loaded.Remove(name);
                break;
            }
            return true;
        }
    }

    /// <summary>Whether a resource is loaded (found and not unloaded since).</summary>
    public bool IsLoaded(object? resource)
    {
        if (resource == null) return false;
        lock (_gate) return _live.Contains(resource);
    }

    /// <summary>Hands finished background finds back; a deterministic engine waits for them.</summary>
    internal void CompleteFinished(bool wait)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var find = _pending[i];
            if (!find.Task.IsCompleted && !wait) continue;
            _pending.RemoveAt(i--);
            object? result;
            try
            {
                if (wait) find.Task.BlockUntilDone();
                result = find.Task.FinishedResult();
            }
            catch (Exception e)
            {
                _log.Exception(e);
                result = null;
            }
            try { find.Done(result); }
            catch (Exception e) { _log.Exception(e); }
        }
    }

    /// <summary>
    /// A name relative to the resource folder: not empty, not rooted, no drive or stream colon, no NUL,
    /// no "." or ".." parts.
    /// </summary>
    public static bool IsResourceName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Contains('\0') || name.Contains(':') || Path.IsPathRooted(name) || name[0] is '/' or '\\') return false;
        foreach (var part in name.Split('/', '\\'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    /// <summary>The file of that name and extension inside the folder, when there is one.</summary>
    private string? FileFor(string name, string extension)
    {
        if (Folder == null) return null;
        string folder = Path.GetFullPath(Folder);
        string file = Path.GetFullPath(Path.Combine(folder, name + extension));
        if (!file.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(file) ? file : null;
    }

    private FontFace? ReadFont(string name)
    {
        if (FileFor(name, ".ttf") is not { } file) return null;
        try
        {
            // A file that is no font finds nothing; the one who asked says what stands in.
            var data = File.ReadAllBytes(file);
            if (FontFace.LooksLikeFont(data)) return new FontFace(name, data);
        }
        catch (IOException e) { _log.Warning($"The font {file} could not be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { _log.Warning($"The font {file} could not be read: {e.Message}"); }
        return null;
    }

    private Texture? ReadTexture(string name)
    {
        if (FileFor(name, ".png") is not { } file) return null;
        try
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture(image.Width, image.Height) { Name = name };
            // Image rows run top to bottom, texture rows bottom to top.
            for (int y = 0; y < image.Height; y++)
            {
                int row = (image.Height - 1 - y) * image.Width * 4;
                for (int x = 0; x < image.Width; x++)
                {
                    int p = row + x * 4;
                    texture.SetPixel(x, y, new ByteColor(image.Data[p], image.Data[p + 1], image.Data[p + 2], image.Data[p + 3]));
                }
            }
            texture.Apply();
            return texture;
        }
        // The image decoder reports a damaged file with a plain exception.
        catch (Exception e)
        {
            _log.Warning($"The texture {file} could not be read: {e.Message}");
            return null;
        }
    }

    private static string Printable(string? name) => name?.Replace("\0", "\\0", StringComparison.Ordinal) ?? "";

    private readonly record struct BackgroundFind(Task<object?> Task, Action<object?> Done);
}
