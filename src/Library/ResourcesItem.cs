using Mudlark.Engine.Resources;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace QuarnLibrary;

/// <summary>A <see cref="DynamicResourcesItem"/> of one asset kind, caching what it loaded (copies start unloaded).</summary>
public class ResourcesItem<T> : DynamicResourcesItem where T : class
{
    /// <summary>The loaded asset, or none.</summary>
    [RunTime] public T? obj;

    public ResourcesItem() => type = $"{typeof(T).FullName}, {typeof(T).Assembly.GetName().Name}";

    public static implicit operator T?(ResourcesItem<T> item) => item.obj;

    private static NamedResources Resources => GameEngine.Current.NamedResources;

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
