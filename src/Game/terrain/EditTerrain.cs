using System.Numerics;
using Mudlark.Engine.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Terrain;

/// <summary>Finds the terrain under a world point and reads or writes the height sample nearest to it.</summary>
public static class EditTerrain
{
    // One reused 1 × 1 block: edits come from the main thread every frame and should not allocate.
    private static readonly float[,] Block = new float[1, 1];

    public static TerrainSurface? GetTerrain(Vector3 worldPos)
    {
        var areas = TerrainAreas.Instance;
        if (areas == null || areas.Areas.Length == 0) return null;
        foreach (var entry in areas.Areas[0].Entries)
        {
            var terrain = entry.Terrain;
            var data = terrain?.TerrainData;
            if (terrain == null || data == null) continue;
            var corner = terrain.Node.Position;
            var size = data.Size;
            if (corner.X <= worldPos.X && worldPos.X < corner.X + size.X && corner.Z <= worldPos.Z && worldPos.Z < corner.Z + size.Z)
                return terrain;
        }
        return null;
    }

    /// <summary>Metres above the terrain's base at the nearest sample; −1 when no terrain lies under the point.</summary>
    public static float GetHeight(Vector3 worldPos)
    {
        var terrain = GetTerrain(worldPos);
        if (terrain == null) return -1f;
        var (column, row) = Indices(terrain, worldPos);
        // A point within half a sample of the far edge gives index res; reading clamps it to the last sample.
        return terrain.TerrainData!.GetHeight(column, row);
    }

    /// <summary>Writes the nearest sample so the ground there stands <paramref name="height"/> − the terrain's world y above its base.</summary>
    public static void SetHeight(Vector3 worldPos, float height)
    {
        var terrain = GetTerrain(worldPos);
        if (terrain == null) return;
        var data = terrain.TerrainData!;
        var (column, row) = Indices(terrain, worldPos);
        // One past the last sample (the far edge's half cell) is refused rather than written somewhere else.
        if (column >= data.HeightmapResolution || row >= data.HeightmapResolution) return;
        // Samples are kept as fractions of the height range, so the metres are divided by it.
        Block[0, 0] = (height - terrain.Node.Position.Y) / data.Size.Y;
        data.SetHeights(column, row, Block);
    }

    /// <summary>Column and row of the nearest sample; both scale by the terrain's x size and by the resolution itself.</summary>
    public static (int column, int row) Indices(TerrainSurface terrain, Vector3 worldPos)
    {
        var data = terrain.TerrainData!;
        var corner = terrain.Node.Position;
        float w = data.Size.X;
        int res = data.HeightmapResolution;
        float localX = worldPos.X - corner.X, localZ = worldPos.Z - corner.Z;
        int column = (int)MathF.Round(localX / w * res, MidpointRounding.ToEven);
        int row = (int)MathF.Round(localZ / w * res, MidpointRounding.ToEven);
        return (column, row);
    }
}
