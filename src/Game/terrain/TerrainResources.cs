using Mudlark.Engine.Resources;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The terrain's textures (every season's ground textures) and tree templates, made once per process and found
/// by name through the named resources, so a terrain snapshot can name them and a restored terrain gets the very
/// same ones.
/// </summary>
public static class TerrainResources
{
    public static readonly Template Pine = TreeTemplates.Pine();
    public static readonly Template Broadleaf = TreeTemplates.Broadleaf();
    public static readonly Template ShortPine = TreeTemplates.ShortPine();
    public static readonly Template WideBroadleaf = TreeTemplates.WideBroadleaf();
    public static readonly Template Birch = TreeTemplates.Birch();

    /// <summary>The kinds the level's woods are scattered from, in prototype order.</summary>
    public static readonly Template[] Trees = [Pine, Broadleaf, ShortPine, WideBroadleaf, Birch];

    /// <summary>Adds them to an engine's named resources under their own names.</summary>
    public static void AddTo(NamedResources resources)
    {
        foreach (var season in Enum.GetValues<Season>())
            foreach (var t in GroundTextures.For(season)) resources.Add(t.Name, t);
        foreach (var tree in Trees) resources.Add(tree.Name, tree);
    }
}
