/*
 * Samples LevelLayout's height and distance functions into terrain data, then wraps that data in a
 * scene node. CreateData fills in heights first, because Splat reads steepness and Trees reads
 * ground height back from the same data. Build takes the finished data and adds the components.
 * Throughout, rows and v run along world z, columns and u along world x, both from
 * LevelLayout.Origin.
 */
using System.Numerics;
using Mudlark.Game.Vehicle;
using Mudlark.Engine;

namespace Mudlark.Game.Terrain;

/// <summary>Builds the level's terrain node from <see cref="LevelLayout"/>: heights, grass/dirt/rock splat and trees.</summary>
public static class LevelTerrain
{
    /// <summary>
    /// Over 1024 m this puts splat samples about 4 m apart.
    /// </summary>
    private const int AlphaResolution = 256;

    public static TerrainData CreateData()
    {
        int res = LevelLayout.Resolution;
        var data = new TerrainData
        {
            Name = "Level",
            HeightmapResolution = res,
            Size = new Vector3(LevelLayout.Size, LevelLayout.HeightRange, LevelLayout.Size),
        };
        // Stored as fractions of HeightRange. LevelLayout.Height stays between 0.5 and 79.5 m, so
        // the values stay inside 0 to 1.
        var heights = new float[res, res];
        // Divides by res - 1 because samples sit on both edges: 1024 / 512 is 2 m, and column 512
        // lands on x = 512.
        float cell = LevelLayout.Size / (res - 1);
        for (int row = 0; row < res; row++)
            for (int col = 0; col < res; col++)
                heights[row, col] = LevelLayout.Height(LevelLayout.Origin.X + col * cell, LevelLayout.Origin.Y + row * cell) / LevelLayout.HeightRange;
        data.SetHeights(0, 0, heights);

        // The order here is the third index of the map Splat returns.
        data.TerrainLayers =
        [
            Layer("grass", TerrainResources.Grass),
            Layer("dirt", TerrainResources.Dirt),
            Layer("rock", TerrainResources.Rock),
        ];
        // Must equal the side of the map passed on the next line.
        data.AlphamapResolution = AlphaResolution;
        data.SetAlphamaps(0, 0, Splat(data));

        // Trees picks between these two by index, 0 or 1, so keep both entries.
        data.TreePrototypes = [new TreePrototype { Template = TerrainResources.Pine }, new TreePrototype { Template = TerrainResources.Broadleaf }];
        data.TreeInstances = Trees(data);
        return data;
    }

    /// <summary>A layer tinted with its texture's colour, as a restored snapshot tints it.</summary>
    private static TerrainLayer Layer(string name, Texture diffuse) =>
        new() { Name = name, DiffuseTexture = diffuse, Color = diffuse.AverageColor() };

    /// <summary>Rock on the steepest slopes, dirt on the moderate ones and along the route, grass elsewhere.</summary>
    private static float[,,] Splat(TerrainData data)
    {
        var map = new float[AlphaResolution, AlphaResolution, 3];
        for (int row = 0; row < AlphaResolution; row++)
        {
            for (int col = 0; col < AlphaResolution; col++)
            {
                float u = col / (AlphaResolution - 1f), v = row / (AlphaResolution - 1f);
                float steep = data.SteepnessAtFraction(u, v);
                var world = LevelLayout.Origin + new Vector2(u, v) * LevelLayout.Size;
                // Full strength within 4 m of the route, fading to nothing at 14 m.
                float track = 1f - MathExtF.Clamp01((LevelLayout.DistanceToRoute(world) - 4f) / 10f);
                float rock = MathExtF.Clamp01((steep - 24f) / 8f);
                // Rock takes its share first and dirt is scaled to what is left, so the three
                // weights sum to 1 and none is negative. At steepness 28, rock is 0.5, dirt 0.5
                // and grass 0; on flat route, dirt is 0.55 and grass 0.45.
                float dirt = MathExtF.Clamp01(MathF.Max((steep - 12f) / 10f, track * 0.55f)) * (1f - rock);
                map[row, col, 0] = 1f - rock - dirt;
                map[row, col, 1] = dirt;
                map[row, col, 2] = rock;
            }
        }
        return map;
    }

    /// <summary>
    /// Converts world positions to fractions of the terrain, with height divided by HeightRange
    /// like the height samples.
    /// </summary>
    private static TreeInstance[] Trees(TerrainData data)
    {
        var spots = LevelLayout.TreePositions();
        var trees = new TreeInstance[spots.Count];
        for (int i = 0; i < spots.Count; i++)
        {
            float u = (spots[i].X - LevelLayout.Origin.X) / LevelLayout.Size;
            float v = (spots[i].Y - LevelLayout.Origin.Y) / LevelLayout.Size;
            // A multiplicative hash of the index, cut to 32 bits, gives each tree a repeatable
            // look. Separate bytes drive width, height and rotation, and bit 24 picks the
            // prototype. Index 0 hashes to 0, giving both scales 0.8, no rotation and the first
            // prototype. Removing an earlier spot changes the look of those after it.
            uint h = (uint)(i * 2654435761u);
            trees[i] = new TreeInstance
            {
                Position = new Vector3(u, data.HeightAtFraction(u, v) / LevelLayout.HeightRange, v),
                WidthScale = 0.8f + (h & 0xFF) / 255f * 0.5f,
                HeightScale = 0.8f + (h >> 8 & 0xFF) / 255f * 0.6f,
                Rotation = (h >> 16 & 0xFF) / 255f * MathF.Tau,
                Color = new ByteColor(255, 255, 255),
                PrototypeIndex = (int)(h >> 24 & 1),
            };
        }
        return trees;
    }

    /// <summary>The terrain node: drawn, collided with, walked on (its navigation mesh) and tagged as grass.</summary>
    public static Node Build(TerrainData data)
    {
        // Placed at the square's low corner, since the terrain's fractions count from there; y is
        // 0 because heights are measured from the base.
        var node = new Node("Terrain")
        {
            Tag = GroundKinds.Grass,
            Position = new Vector3(LevelLayout.Origin.X, 0f, LevelLayout.Origin.Y),
        };
        // Only this component is handed the data, and it has it before the collider and navigation
        // join the node.
        node.Add<Mudlark.Engine.Terrain>().TerrainData = data;
        GroundKinds.Apply(node.Add<TerrainCollider>());
        node.Add<TerrainNavigation>();
        return node;
    }
}
