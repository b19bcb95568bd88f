using Mudlark.Engine.Scenes;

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
