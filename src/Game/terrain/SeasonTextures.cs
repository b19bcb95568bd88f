using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Every season's ground textures as resource handles, named as the level's resources hold them and loaded in the
/// background as the level starts, so the season key finds them ready. A name that finds nothing, or finds
/// something that is not a texture, is said once in the log and the ground keeps the built-in texture of that layer.
/// </summary>
public sealed class SeasonTextures : Component
{
    /// <summary>Per season, in layer order.</summary>
    public ResourcesItem<Texture>[][] sets = [];

    protected override void OnFirstFrame()
    {
        foreach (var set in sets)
            foreach (var handle in set) handle.LoadAsync(found => Report(handle, found));
    }

    /// <summary>The season's textures: each one loaded, or the built-in one where its handle found none.</summary>
    public Texture[] For(Season season)
    {
        var builtIn = GroundTextures.For(season);
        if ((int)season >= sets.Length) return builtIn;
        var set = sets[(int)season];
        var textures = new Texture[builtIn.Length];
        for (int i = 0; i < textures.Length; i++) textures[i] = i < set.Length && set[i].obj is { } loaded ? loaded : builtIn[i];
        return textures;
    }

    /// <summary>Handles naming the level's built-in ground textures, as they were added to the named resources.</summary>
    public static ResourcesItem<Texture>[][] HandlesOfLevel() =>
        [.. Enum.GetValues<Season>().Select(s => GroundTextures.For(s).Select(t => new ResourcesItem<Texture> { path = $"Assets/Resources/{t.Name}.png" }).ToArray())];

    private void Report(ResourcesItem<Texture> handle, Texture? found)
    {
        if (found == null) Engine.Log.Warning($"Season texture \"{handle.path}\" is missing or not a texture: the ground keeps its built-in one.", this);
    }
}
