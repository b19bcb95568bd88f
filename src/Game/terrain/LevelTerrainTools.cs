using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Wayfinding;
using Mudlark.Game.Vehicle;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Puts a generated level into the scene: the package's singletons and the terrain area, the terrains created
/// and filled with the finished generation, and the run-time terrain tools wired to them.
/// </summary>
public static class LevelTerrainTools
{
    /// <returns>The splat changer, for the season key.</returns>
    public static ChangeSplatTextures Build(GeneratedLevel level)
    {
        var node = new Node("Terrain Area");
        var areas = node.Add<TerrainAreas>();
        var area = node.Add<TerrainArea>();
        node.Add<CompositionSettings>().GlobalSeed = level.Plan.GlobalSeed;
        var generator = node.Add<TerrainGenerator>();
        area.Entries = level.Entries;
        areas.Areas = [area];
        areas.CurrentArea = area;

        GameEngine.Current.Log.Info($"Level of seed {level.Plan.Seed} generated in {level.Time.TotalMilliseconds:F0} ms: {level.Entries.Count} terrains, {level.Composition.Trees(0).Count} trees.");
        // The terrains, with the ground generated ahead (GeneratedLevel.Generate), are made now, as the scene is
        // built: what the rest of the build places stands on them.
        var scenes = GameEngine.Current.Scenes;
        var create = node.Add<CreateTerrain>();
        create.createTerrain = true;
        scenes.WorkAheadNow(create);
        for (int i = 0; i < level.Entries.Count; i++)
        {
            level.Composition.Apply(i, level.Entries[i], OutputKinds.Colour);
            level.Composition.Apply(i, level.Entries[i], OutputKinds.Objects);
            // Every terrain is ground the buggy may reach (the backdrops beyond the rim too): each grips as its tag says.
            GroundKinds.Apply(level.Entries[i].Terrain!.Node.Get<TerrainCollider>()!);
        }

        // The layer the ground was generated from becomes the area's current layer; the props layer below it is
        // generated here by the scene's generator: the circles' randomisers place them first, from the level's seed.
        // The ground it stands them on is the generation made ahead, which the terrains hold unchanged.
        var loader = node.Add<LoadTerrainLayer>();
        loader.terrainLayerPrefab = level.Layer;
        scenes.WorkAheadNow(loader);
        var props = areas.CurrentLayer?.Node.Find(LevelLayer.PropsName)?.Get<GeneratorLayer>();
        foreach (var randomizer in props?.Node.FindAllInSubtree<RandomizeNode>(includeInactive: true) ?? [])
            scenes.WorkAheadNow(randomizer);
        generator.Generate(props, instant: true, OutputKinds.Objects, basis: level.Composition);
        // Every output is in the terrains now; the level's load holds the generation until the scene is live.
        level.Composition.ReleaseGrids();
        for (int i = 1; i < level.Entries.Count; i++)
        {
            // The backdrops are seen from afar only: coarse ground (never finer than every second sample, coarser
            // sooner) in their layers' mean colours. Their chunks are large, so distance alone would draw them fine.
            var backdrop = level.Entries[i].Terrain!;
            backdrop.HeightmapPixelError = 20f;
            backdrop.HeightmapMaximumLOD = 1;
            backdrop.Shadows = ShadowCasting.Off;
            backdrop.SplatTextureDistance = 0f;
        }

        var terrain = level.Entries[0].Terrain!;
        // The ground takes the shadows of trees, rocks and the buggy but casts none itself: under a sun 42° up its hills
        // seldom shade the few tens of metres the shadow map covers, and its chunks would be drawn a second time.
        terrain.Shadows = ShadowCasting.Off;
        var neighbors = terrain.Node.Add<TerrainNeighbors>();
        neighbors.left = level.Entries[1].Terrain;
        neighbors.top = level.Entries[2].Terrain;
        neighbors.right = level.Entries[3].Terrain;
        neighbors.bottom = level.Entries[4].Terrain;
        // Herds walk the playable ground only; the backdrops are out of their reach.
        terrain.Node.Add<TerrainNavigation>();
        terrain.DetailObjectDistance = 32f;
        // Trees are the dearest thing in the frame: the nearest within a budget about the size of a hand-made map's woods.
        terrain.TreeTriangleBudget = 25_000;
        terrain.TreeDistance = 260f;
        // Beyond this (and past the budget) a tree is a card: a few pixels of faceted crown read as well flat.
        terrain.TreeBillboardDistance = 70f;
        // Beyond this the mipmapped textures read as their mean colours anyway.
        terrain.SplatTextureDistance = 160f;

        node.Add<RemoveTree>();
        var splat = node.Add<ChangeSplatTextures>();
        splat.terrainArea = area;
        return splat;
    }
}
