/*
 * Checks that NotEditable resets its node's pose on a frame run with the simulation paused, and
 * leaves the position alone on an ordinary frame.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Flow;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

public sealed class NotEditableTests
{
    [Fact]
    public void The_guide_pass_puts_the_node_back_at_the_origin()
    {
        using var game = new HeadlessGame();
        Node? node = null;
        game.WithScene("S", _ => (node = new Node("Level")).Add<NotEditable>()).Load("S");
        // Position, rotation and scale all start away from their defaults, so a reset of each one
        // shows.
        node!.SetPose(new Vector3(3, 4, 5), MathExtF.FromEuler(10f, 20f, 30f));
        node.LocalScale = new Vector3(2f);

        game.Frame();
        Assert.Equal(new Vector3(3, 4, 5), node.Position); // only while the guides are drawn
        game.Engine.SimulationPaused = true;
        game.Frame();

        Assert.Equal(Vector3.Zero, node.Position);
        Assert.Equal(Quaternion.Identity, node.Rotation);
        Assert.Equal(Vector3.One, node.LocalScale);
    }
}
