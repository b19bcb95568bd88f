/*
 * Builds the engines, terrain data and terrain nodes that snapshot tests save and restore. Game
 * starts a headless engine on a data folder and loads a scene made by the caller's function, which
 * can use SmallData and TerrainNode to fill it. The values are varied on purpose, so that a field
 * lost or swapped on the way through a snapshot shows up. Two small queries count what is live or
 * loaded afterwards.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>Headless engines with the terrain resources and a data folder, and small terrains that use every part of a snapshot.</summary>
internal static class SnapshotFixtures
{
    /// <summary>
    /// The resources are registered before the scene loads, so they can be found by name from its
    /// first moment. The caller disposes the game.
    /// </summary>
    public static HeadlessGame Game(string dataDir, Func<Node?> build)
    {
        var game = new HeadlessGame(dataDir: dataDir);
        TerrainResources.AddTo(game.Engine.NamedResources);
        game.WithScene("Level", _ => build());
        game.Load("Level");
        return game;
    }

    /// <summary>A 33² terrain with five layers (two splat images), a normal map, a material, trees and a detail layer.</summary>
    public static TerrainData SmallData()
    {
        // The resolutions are set before the arrays below are written, whose sizes have to match
        // them: 33 for heights, 16 for weights and details.
        var data = new TerrainData { Name = "Small", HeightmapResolution = 33, Size = new Vector3(64f, 20f, 64f), AlphamapResolution = 16 };
        data.SetDetailResolution(16, 16);
        var heights = new float[33, 33];
        // A ramp in which no two samples are equal, so a transposed or shifted copy is noticed.
        // Row 1, column 0 is 33 / 1089, about 0.03, and the last sample stays just under 1.
        for (int r = 0; r < 33; r++)
            for (int c = 0; c < 33; c++) heights[r, c] = (r * 33 + c) / (33f * 33f);
        data.SetHeights(0, 0, heights);
        data.TerrainLayers =
        [
            new TerrainLayer { DiffuseTexture = GroundTextures.For(Season.Summer)[GroundLayers.Grass], NormalMapTexture = GroundTextures.For(Season.Summer)[GroundLayers.Rock], NormalScale = 0.5f, Metallic = 0.25f },
            new TerrainLayer { DiffuseTexture = GroundTextures.For(Season.Summer)[GroundLayers.Dirt], TileOffset = new Vector2(1f, 2f) },
            new TerrainLayer { DiffuseTexture = GroundTextures.For(Season.Summer)[GroundLayers.Rock] },
            new TerrainLayer { DiffuseTexture = GroundTextures.For(Season.Summer)[GroundLayers.Grass] },
            new TerrainLayer { DiffuseTexture = GroundTextures.For(Season.Summer)[GroundLayers.Dirt], Smoothness = 0.75f },
        ];
        var weights = new float[16, 16, 5];
        // One layer has full weight in each cell, in diagonal stripes: row 2, column 4 gives 6 %
        // 5, layer 1. Weights therefore sum to 1, and the fifth layer is used as well.
        for (int r = 0; r < 16; r++)
            for (int c = 0; c < 16; c++) weights[r, c, (r + c) % 5] = 1f;
        data.SetAlphamaps(0, 0, weights);
        data.TreePrototypes = [new TreePrototype { Template = TerrainResources.Pine, BendFactor = 0.5f }, new TreePrototype { Template = TerrainResources.Broadleaf }];
        // The second tree leaves out its rotation and prototype index, so defaults pass through a
        // snapshot too.
        data.TreeInstances =
        [
            new TreeInstance { Position = new Vector3(0.2f, 0.1f, 0.3f), WidthScale = 1.1f, HeightScale = 0.9f, Rotation = 1f, Color = new ByteColor(255, 128, 0), PrototypeIndex = 1 },
            new TreeInstance { Position = new Vector3(0.7f, 0.4f, 0.6f), WidthScale = 1f, HeightScale = 1f, Color = new ByteColor(1, 2, 3, 4), LightmapColor = new ByteColor(9, 8, 7) },
        ];
        data.DetailPrototypes = [new DetailPrototype { PrototypeTexture = GroundTextures.For(Season.Summer)[GroundLayers.Grass], Prototype = TerrainResources.Pine, RenderMode = 2 }];
        var details = new int[16, 16];
        // Two uneven positions reveal swapped rows and columns, and 255 is the largest count that
        // fits in one byte.
        details[3, 4] = 7;
        details[15, 0] = 255;
        data.SetDetailLayer(0, 0, 0, details);
        return data;
    }

    /// <summary>
    /// Data may be null, for a terrain node without ground data. The surface gets its data before
    /// the collider is added to the same node.
    /// </summary>
    public static Node TerrainNode(string name, Vector3 corner, TerrainData? data, bool withMaterial = false)
    {
        var node = new Node(name) { Position = corner, Tag = "grass" };
        var terrain = node.Add<TerrainSurface>();
        terrain.TerrainData = data;
        if (withMaterial) terrain.MaterialTemplate = new Material("terrain material", new Color(1f, 1f, 1f));
        terrain.TreeDistance = 123f;
        terrain.Shadows = ShadowCasting.OnlyShadow;
        terrain.HeightmapMaximumLOD = 2;
        // Four different components, so a mix-up in their order is visible.
        terrain.LightmapTiling = new Vector4(1f, 2f, 3f, 4f);
        node.Add<TerrainCollider>();
        return node;
    }

    /// <summary>
    /// Asks the terrain type itself and not one game, so terrains of another engine still running
    /// could appear as well.
    /// </summary>
    public static List<TerrainSurface> LiveTerrains()
    {
        var list = new List<TerrainSurface>();
        TerrainSurface.CollectLive(list);
        return list;
    }

    /// <summary>
    /// Counts root nodes over the loaded scenes; children are not included, so a leftover below a
    /// root does not change the number.
    /// </summary>
    public static int NodeCount(HeadlessGame game) => game.Engine.Scenes.Loaded.Sum(s => s.Roots.Count);
}
