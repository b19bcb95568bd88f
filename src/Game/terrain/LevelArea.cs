using System.Numerics;
using Mudlark.Game.Vehicle;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The terrain entries of the level: the playable terrain first (2048 m, corner at (−1024, −1024)), then its four
/// neighbours and the four corner pieces, coarser backdrops of the same generated land, so the horizon is hills.
/// </summary>
public static class LevelArea
{
    public const float HeightRange = 420f;

    public static List<TerrainEntry> Entries()
    {
        var entries = new List<TerrainEntry> { Entry("Terrain", 0, 0, 1025, 512, 512) };
        foreach (var (name, x, z) in Neighbours) entries.Add(Entry(name, x, z, 257, 128, 16));
        foreach (var (name, x, z) in Corners) entries.Add(Entry(name, x, z, 129, 64, 16));
        return entries;
    }

    /// <summary>The four sides, in the order of the neighbour references: left, top, right, bottom.</summary>
    public static readonly (string name, int x, int z)[] Neighbours =
        [("Backdrop Left", -1, 0), ("Backdrop Top", 0, 1), ("Backdrop Right", 1, 0), ("Backdrop Bottom", 0, -1)];

    private static readonly (string name, int x, int z)[] Corners =
        [("Backdrop Bottom Left", -1, -1), ("Backdrop Top Left", -1, 1), ("Backdrop Top Right", 1, 1), ("Backdrop Bottom Right", 1, -1)];

    private static TerrainEntry Entry(string name, int x, int z, int heights, int splat, int detail)
    {
        var e = new TerrainEntry
        {
            Name = name,
            Position = new Vector3(LevelPlan.Corner.X + x * LevelPlan.Size, 0f, LevelPlan.Corner.Y + z * LevelPlan.Size),
            Size = new Vector3(LevelPlan.Size, HeightRange, LevelPlan.Size),
            HeightmapResolution = heights,
            AlphamapResolution = splat,
            DetailResolution = detail,
            Tag = GroundKinds.Grass,
        };
        var textures = GroundTextures.For(Season.Summer);
        float[] tiles = [6f, 8f, 11f, 6f, 5f];
        for (int i = 0; i < GroundLayers.Count; i++)
            e.SplatPrototypes.Add(new SplatPrototype { Name = GroundLayers.Names[i], BaseTexture = textures[i], TileSize = new Vector2(tiles[i]), Color = textures[i].AverageColor(), Wetness = i == GroundLayers.Mud ? 0.85f : 0f });
        return e;
    }
}
