using Mudlark.Engine;

namespace QuarnLibrary;

/// <summary>
/// A handle naming an asset in a resource folder by its project path (".../Resources/Items/Sword.png"), loaded on
/// demand through the engine's named resources. A settings record: a copied component gets its own handle.
/// </summary>
[SettingsRecord]
public class DynamicResourcesItem
{
    private const string Folder = "Resources";

    /// <summary>The asset's project path, through a resource folder; set in the scene.</summary>
    public string path = "";
    /// <summary>The asset kind's type name with its module.</summary>
    public string type = "";
    /// <summary>The asset's project identifier; not used at run time.</summary>
    public string guid = "";

    /// <summary>The file name of <see cref="path"/> without folder and extension.</summary>
    public string Name => Path.GetFileNameWithoutExtension(path);

    /// <summary>
    /// The path after the last "Resources" folder, without extension ("Items/Sword"); null when the path runs
    /// through no resource folder.
    /// </summary>
    /// <exception cref="ArgumentException">The path has no extension.</exception>
    public string? ResourcePath()
    {
        int folder = path.LastIndexOf(Folder, StringComparison.Ordinal);
        int start = folder + Folder.Length + 1;
        if (folder < 0 || start >= path.Length) return null;
        int dot = path.LastIndexOf('.');
        if (dot < start) throw new ArgumentException($"The resource path \"{path}\" has no extension after its resource folder.", nameof(path));
        return path[start..dot];
    }
}

/// <summary>A <see cref="DynamicResourcesItem"/> of one asset kind, caching what it loaded (copies start unloaded).</summary>
public class ResourcesItem<T> : DynamicResourcesItem where T : class
{
    /// <summary>The loaded asset, or none.</summary>
    [RunTime] public T? obj;

    public ResourcesItem() => type = $"{typeof(T).FullName}, {typeof(T).Assembly.GetName().Name}";

    public static implicit operator T?(ResourcesItem<T> item) => item.obj;

    private static NamedResources Resources => Mudlark.Engine.Engine.Current.NamedResources;

    private bool HoldsLive => obj != null && Resources.IsLoaded(obj);

    /// <summary>The cached asset, loading it first when needed; none when the path is empty or names nothing.</summary>
    /// <exception cref="InvalidCastException">The resource is of another kind.</exception>
    public T? Load()
    {
        if (HoldsLive) return obj;
        if (string.IsNullOrEmpty(path)) return null;
        var name = ResourcePath();
        obj = name == null ? null : Resources.Find<T>(name);
        return obj;
    }

    /// <summary>
    /// Makes the asset available and calls <paramref name="onLoad"/> with it: at once when it is cached, else when
    /// the background load ends (with none when nothing was found). An empty path never calls back.
    /// </summary>
    public void LoadAsync(Action<T?>? onLoad)
    {
        if (HoldsLive)
        {
            onLoad?.Invoke(obj);
            return;
        }
        if (string.IsNullOrEmpty(path)) return;
        var name = ResourcePath();
        if (name == null)
        {
            obj = null;
            onLoad?.Invoke(null);
            return;
        }
        Resources.FindInBackground(name, found =>
        {
            obj = found as T;
            onLoad?.Invoke(obj);
        });
    }

    /// <summary>Unloads the asset held; true when the handle holds no live asset afterwards.</summary>
    public bool Unload()
    {
        if (HoldsLive) Resources.Unload(obj!);
        return !HoldsLive;
    }
}
