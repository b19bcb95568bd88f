/*
 * Checks how GroundKinds.SurfaceTag names the ground under a wheel. A terrain answers with the
 * layer painted at the given point, or with its own tag when that layer's name is no known ground;
 * another collider answers with its tag, and no collider gives null. The scene is a 100 m terrain
 * painted in four stripes along x, plus a tagged box.
 */
using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Vehicle;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Vehicle;

public class GroundKindsTests
{
    [Theory]
    // x along the terrain (its corner at -50): the layer painted there, and what the wheel hears
    [InlineData("grass", -40f, "dirt")]
    [InlineData("grass", -10f, "grass")]
    [InlineData("grass", 20f, "mud")]
    [InlineData("grass", 45f, "dirt")]   // the track is bare earth
    [InlineData("sand", -40f, "grass")]  // layers that name no ground: the collider's own tag
    public void On_a_terrain_the_layer_painted_most_under_the_wheel_names_the_ground(string firstLayer, float x, string heard)
    {
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            var data = new TerrainData { HeightmapResolution = 33, AlphamapResolution = 16, Size = new Vector3(100f, 10f, 100f) };
            // In the sand case the first two layers are both called sand, so the point at -40
            // finds no ground name and falls back to the terrain's Grass tag.
            string dirt = firstLayer == "sand" ? "sand" : "dirt";
            data.TerrainLayers = [new TerrainLayer { Name = dirt }, new TerrainLayer { Name = firstLayer }, new TerrainLayer { Name = "mud" }, new TerrainLayer { Name = "track" }];
            var map = new float[16, 16, 4];
            for (int z = 0; z < 16; z++)
            for (int c = 0; c < 16; c++)
                map[z, c, c < 4 ? 0 : c < 8 ? 1 : c < 13 ? 2 : 3] = 1f;
            data.SetAlphamaps(0, 0, map);
            var terrain = new Node("Terrain") { Tag = GroundKinds.Grass, Position = new Vector3(-50f, 0f, -50f) };
            terrain.Add<TerrainSurface>().TerrainData = data;
            terrain.Add<TerrainCollider>();
            new Node("Street") { Tag = GroundKinds.Street }.Add<BoxCollider>();
        });
        var scene = game.Load("S");
        var colliders = new List<Collider>();
        scene.FindAll(colliders);
        var terrainCollider = colliders.OfType<TerrainCollider>().Single();
        Assert.Equal(heard, GroundKinds.SurfaceTag(terrainCollider, new Vector3(x, 0f, 0f)));
        Assert.Equal(GroundKinds.Street, GroundKinds.SurfaceTag(colliders.OfType<BoxCollider>().Single(), new Vector3(x, 0f, 0f)));
        Assert.Null(GroundKinds.SurfaceTag(null, Vector3.Zero));
    }
}
