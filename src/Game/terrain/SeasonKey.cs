using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// F6 turns the season: the ground takes the next season's textures through the splat changer, the trees their
/// season's look (autumn leaves, bare broadleaves and snow on the pines in winter), the grass and the puddles their
/// colours; <see cref="Changed"/> tells the sky and light.
/// </summary>
public sealed class SeasonKey : Component
{
    // F5 and F9 save and restore terrain snapshots.
    public const Key Turn = Key.F6;

    public ChangeSplatTextures? splat;
    /// <summary>The seasons' ground textures, loaded by name ahead of the key.</summary>
    public SeasonTextures? textures;
    [RunTime] public Season Current = Season.Summer;

    /// <summary>Raised with the new season after the ground, trees and grass have taken it.</summary>
    public event Action<Season>? Changed;

    protected override void OnFrame()
    {
        if (splat == null || !Engine.Input.WasPressed(Turn)) return;
        TurnTo((Season)(((int)Current + 1) % 3));
    }

    /// <summary>Puts the level in a season at once.</summary>
    public void TurnTo(Season season)
    {
        Current = season;
        if (splat != null)
        {
            splat.newSplatTextures = textures?.For(Current) ?? GroundTextures.For(Current);
            splat.change = true;
        }
        foreach (var tree in TerrainResources.Trees) TreeTemplates.Dress(tree, season);
        LevelObjects.Dress(season);
        if (TerrainAreas.Instance is { Areas.Length: > 0 } areas)
            foreach (var entry in areas.Areas[0].Entries)
            {
                if (entry.Terrain?.TerrainData is not { } data) continue;
                // Laid out again from the templates' new meshes.
                data.TreePrototypes = data.TreePrototypes;
                if (data.DetailPrototypes is [{ Prototype: { } tuft }, ..]) LevelObjects.DressGrass(tuft.Root, season);
            }
        Engine.Log.Info($"Season: {Current}", this);
        Changed?.Invoke(season);
    }
}
