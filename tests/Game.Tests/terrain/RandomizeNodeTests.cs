/*
 * Checks how a node's random placement is seeded, which ranges it draws from and when the
 * generator applies it. The helper builds a stamp node with the component already configured, and
 * the tests then either randomize it directly or hang it under a generator layer and run the
 * generator. The terrain rig supplies the area, the settings and the generator, so it has to exist
 * before the node is activated.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Terrain;
using Mudlark.Platform.Composition;

namespace Mudlark.Game.Tests.Terrain;

public sealed class RandomizeNodeTests
{
    /// <summary>
    /// 3 + 0.5 × 100 is 53, and 3 + 1.9 is cut to 4. The negative case shows cutting towards zero:
    /// −1.9 gives −1, where rounding down would give −2.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 53)]
    [InlineData(3, 0.019f, 4)]
    [InlineData(0, -0.019f, -1)]
    public void The_seed_is_the_whole_part_of_add_seed_plus_a_hundred_global_seeds(int addSeed, float globalSeed, int seed) =>
        Assert.Equal(seed, RandomizeNode.SeedFor(addSeed, globalSeed));

    private static RandomizeNode Randomized(TerrainToolRig rig, Action<RandomizeNode> set)
    {
        var node = new Node("Hill");
        node.Add<StampNode>();
        // The node is inactive while the component is added and set up, so activation already
        // finds the ranges chosen by the test.
        node.SetActivation(false);
        var r = node.Add<RandomizeNode>();
        set(r);
        node.SetActivation(true);
        return r;
    }

    [Fact]
    public void Equal_range_ends_give_that_value_and_the_area_gives_the_ground_ranges()
    {
        using var rig = new TerrainToolRig();
        var r = Randomized(rig, r =>
        {
            r.posYRange = new Vector2(7f, 7f);
            r.rotXRange = r.rotZRange = Vector2.Zero;
            r.rotYRange = new Vector2(90f, 90f);
            r.scaleXZRange = new Vector2(2f, 2f);
            r.scaleYRange = new Vector2(0.5f, 0.5f);
        });
        // The test left X and Z alone, so these come from the area, while the Y range it set is
        // kept.
        Assert.Equal(new Vector2(-1024f, 1024f), r.posXRange);
        Assert.Equal(new Vector2(-1024f, 0f), r.posZRange);
        Assert.Equal(new Vector2(7f, 7f), r.posYRange);
        r.Randomize();
        Assert.Equal(7f, r.t!.Position.Y, 4);
        Assert.Equal(90f, r.t.EulerDegrees.Y, 2);
        Assert.Equal(new Vector3(2f, 0.5f, 2f), r.t.LocalScale);
        Assert.InRange(r.t.Position.X, -1024f, 1024f);
    }

    [Fact]
    public void The_generator_randomizes_the_node_before_each_generation_the_same_way_for_the_same_seed()
    {
        using var rig = new TerrainToolRig();
        rig.Settings.GlobalSeed = 0.5f;
        var layer = new Node("Layer").Add<GeneratorLayer>();
        rig.Areas.CurrentLayer = layer;
        var r = Randomized(rig, _ => { });
        r.t!.SetParent(layer.Node);
        // Collecting comes after the node has been moved under the layer, so that the layer can
        // find it.
        layer.CollectNodes(refresh: true);

        rig.Generator.Generate(instant: true, OutputKinds.Height);
        var first = r.t.Position;
        r.t.Position = Vector3.Zero;
        // The position is cleared and the engine's random reseeded, so an equal result must come
        // from the global seed and not from leftover state.
        rig.Engine().Random.Reseed(99);
        rig.Generator.Generate(instant: true, OutputKinds.Height);
        Assert.Equal(first, r.t.Position);

        // With the component disabled, generation must leave the node where it was put.
        r.Enabled = false;
        r.t.Position = Vector3.Zero;
        rig.Generator.Generate(instant: true, OutputKinds.Height);
        Assert.Equal(Vector3.Zero, r.t.Position);
    }
}
