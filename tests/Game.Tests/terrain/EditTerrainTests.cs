/*
 * Checks how a world point is turned into a terrain, a sample index and a height in metres, above
 * all at the edges. The lookups are static and, apart from Indices, get no terrain: they find it
 * from the point among those the rig has set up.
 */
using System.Numerics;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

public sealed class EditTerrainTests
{
    /// <summary>
    /// For a terrain 1024 m wide this is about 1.996 m, which puts a point 512 m in at 256.5
    /// samples.
    /// </summary>
    private const float Cell = TerrainToolRig.Width / 513f; // the index scale: the resolution itself, not res − 1

    /// <summary>
    /// Near edges belong to a terrain and far edges do not: x = 0 ends First and starts Second,
    /// while z = 0 has nothing beyond it. Height plays no part.
    /// </summary>
    public static TheoryData<string, float, float, float, string?> Points => new()
    {
        // name, world x, y, z, terrain found
        { "the common edge belongs to the terrain that starts there", 0f, 0f, -500f, "Second" },
        { "far above the ground", -500f, 900f, -500f, "First" },
        { "below the base", -500f, -300f, -500f, "First" },
        { "the first corner", -1024f, 0f, -1024f, "First" },
        { "past the far edge in z", -500f, 0f, 0f, null },
        { "left of everything", -1024.01f, 0f, -500f, null },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_points_footprint_decides_its_terrain(string name, float x, float y, float z, string? expected)
    {
        using var rig = new TerrainToolRig();
        Assert.True(expected == EditTerrain.GetTerrain(new Vector3(x, y, z))?.Node.Name, name);
    }

    [Fact]
    public void Heights_read_the_nearest_sample_in_metres_and_minus_one_off_the_terrains()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        var block = new float[513, 513];
        // Stored heights are fractions of the terrain's full height, 100 m here, so 0.1 reads as
        // 10 m. The 0.9 is what a half rounded upwards would wrongly find.
        block[0, 0] = 0.1f;
        block[256, 256] = 0.25f;
        block[257, 257] = 0.9f;
        block[512, 512] = 0.5f;
        data.SetHeights(0, 0, block);

        Assert.Equal(10f, EditTerrain.GetHeight(new Vector3(-1024f, 0f, -1024f)), 4);
        // The middle is 256.5 samples in: halves go to the even neighbour.
        Assert.Equal((256, 256), EditTerrain.Indices(rig.First, new Vector3(-512f, 0f, -512f)));
        Assert.Equal(25f, EditTerrain.GetHeight(new Vector3(-512f, 0f, -512f)), 4);
        // Within half a cell of the far edge the index is 513, one past the last sample: the read takes the last one.
        var nearFarEdge = new Vector3(-0.5f * Cell + 0.1f, 0f, -0.5f * Cell + 0.1f);
        Assert.Equal((513, 513), EditTerrain.Indices(rig.First, nearFarEdge));
        Assert.Equal(50f, EditTerrain.GetHeight(nearFarEdge), 4);
        Assert.Equal(-1f, EditTerrain.GetHeight(new Vector3(5000f, 0f, 0f)));
    }

    [Fact]
    public void Set_height_writes_one_sample_relative_to_the_terrains_base_and_refuses_the_index_past_the_edge()
    {
        using var rig = new TerrainToolRig(new Vector3(-1024f, 20f, -1024f));
        var data = rig.First.TerrainData!;
        var point = new Vector3(-512f, 0f, -512f);
        // A world height of 45 m over a base at 20 m is stored as 25 m, and GetHeight gives that
        // 25 back without adding the base.
        EditTerrain.SetHeight(point, 45f);
        Assert.Equal(25f, data.GetHeight(256, 256), 4);
        Assert.Equal(25f, EditTerrain.GetHeight(point), 4);
        Assert.Equal(0f, data.GetHeight(255, 256));
        Assert.Equal(0f, data.GetHeight(257, 256));

        var before = data.GetHeights(0, 0, 513, 513);
        // Only the x index is past the edge here, yet nothing is written, whereas a read would
        // take the last sample.
        EditTerrain.SetHeight(new Vector3(-0.5f * Cell + 0.1f, 0f, -600f), 60f);
        EditTerrain.SetHeight(new Vector3(5000f, 0f, 0f), 60f);
        Assert.Equal(before, data.GetHeights(0, 0, 513, 513));
    }
}
