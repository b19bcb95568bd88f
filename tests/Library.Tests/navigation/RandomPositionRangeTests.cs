/*
 * Tests of a component that yields random positions around its node, either in a box or on a flat
 * disc. The two sampling tests draw hundreds of positions, since a single draw could satisfy the
 * limits by chance, and measure them as offsets from the node. The last test loads a scene, runs
 * one frame and inspects the guide shape drawn for the range.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace QuarnLibrary.Tests.Navigation;

public class RandomPositionRangeTests
{
    [Fact]
    public void The_box_turns_with_the_node_and_spans_its_scale_on_its_own_axes()
    {
        using var game = new HeadlessGame();
        var node = new Node("Field") { Position = new Vector3(10, 2, -4), Rotation = MathExtF.FromEuler(0f, 30f, 0f), LocalScale = new Vector3(2, 1, 3) };
        var range = node.Add<RandomPositionRange>();
        range.useBox = true;

        float maxA = 0f, maxB = 0f;
        for (int i = 0; i < 500; i++)
        {
            var offset = range.GetPosition() - node.Position;
            // Projecting onto the node's own axes undoes the 30 degree turn, so the limits are
            // plain half extents: the scale's x of 2 and z of 3.
            float a = Vector3.Dot(offset, node.Right), b = Vector3.Dot(offset, node.Forward);
            Assert.InRange(a, -2.0001f, 2.0001f);
            Assert.InRange(b, -3.0001f, 3.0001f);
            Assert.Equal(0f, offset.Y, 1e-4f);
            maxA = MathF.Max(maxA, MathF.Abs(a));
            maxB = MathF.Max(maxB, MathF.Abs(b));
        }
        // Without this, a range that returned the node's own position would pass. The thresholds
        // are nine tenths of the half extents 2 and 3.
        Assert.True(maxA > 1.8f && maxB > 2.7f, "The draws should reach toward the box's edges.");
    }

    [Fact]
    public void The_disc_is_flat_and_as_wide_as_the_largest_world_scale()
    {
        using var game = new HeadlessGame();
        var parent = new Node("Parent") { LocalScale = new Vector3(1, 2, 1) };
        // Both nodes are scaled, so that the radius has to come from the product of the scales and
        // not from the local one, whose largest value is 2.
        var node = new Node("Spot", parent) { LocalPosition = new Vector3(3, 1, 3), LocalScale = new Vector3(1, 2, 2) };
        var range = node.Add<RandomPositionRange>();

        Assert.Equal(4f, range.Radius); // world scale (1, 4, 2)
        for (int i = 0; i < 300; i++)
        {
            var offset = range.GetPosition() - node.Position;
            Assert.Equal(0f, offset.Y);
            Assert.True(new Vector2(offset.X, offset.Z).Length() <= 4.0001f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_guide_pass_outlines_the_range_in_green(bool useBox)
    {
        using var game = new HeadlessGame();
        game.WithScene("S", _ =>
        {
            var node = new Node("Field") { Position = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 1, 3) };
            node.Add<RandomPositionRange>().useBox = useBox;
        }).Load("S");
        // The outline has to appear even while the simulation stands still.
        game.Engine.SimulationPaused = true;

        game.Frame();

        var shape = Assert.Single(game.Engine.Guides.Shapes);
        Assert.Equal(new Color(0f, 1f, 0f), shape.Color);
        Assert.Equal(new Vector3(1, 2, 3), shape.Centre);
        Assert.Equal(!useBox, shape.IsSphere);
        // The box is drawn at full size, twice the half extents (2, 1, 3), while the disc's shape
        // carries the largest scale, 3, on its three axes.
        Assert.Equal(useBox ? new Vector3(4, 2, 6) : new Vector3(3f), shape.Size);
    }
}
