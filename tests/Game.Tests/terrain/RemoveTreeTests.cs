/*
 * Checks that removing a tree hides its instance in the terrain data and puts a template copy in
 * the same spot. The tests share a rig holding two prototypes and two trees, and trigger the
 * removal either through the flag, which is acted on during a frame, or by a direct call with an
 * index.
 */
using System.Numerics;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

public sealed class RemoveTreeTests
{
    /// <summary>
    /// The caller disposes the rig. The first tree uses prototype 1, Oak, so a copy named Pine
    /// shows that the first prototype is taken regardless.
    /// </summary>
    private static (TerrainToolRig rig, RemoveTree remover, Template pine) Rig()
    {
        var rig = new TerrainToolRig(new Vector3(0f, 50f, 0f)); // the remover assumes (−1024, 0, −1024) whatever the node says
        var pine = Template.Build("Pine", _ => { });
        var data = rig.First.TerrainData!;
        data.TreePrototypes = [new TreePrototype { Template = pine }, new TreePrototype { Template = Template.Build("Oak", _ => { }) }];
        data.TreeInstances =
        [
            new TreeInstance { Position = new Vector3(0.5f, 0.2f, 0.25f), WidthScale = 1.5f, HeightScale = 2f, Rotation = MathF.PI / 2f, PrototypeIndex = 1 },
            new TreeInstance { Position = new Vector3(0.1f, 0f, 0.1f), WidthScale = 1f, HeightScale = 1f },
        ];
        var remover = rig.Tools.Add<RemoveTree>();
        return (rig, remover, pine);
    }

    [Fact]
    public void A_removal_hides_the_instance_and_places_the_first_prototypes_copy_in_its_place()
    {
        var (rig, remover, pine) = Rig();
        using var _ = rig;
        var data = rig.First.TerrainData!;
        remover.removeTree = true;
        rig.Game.Frame();

        Assert.False(remover.removeTree);
        Assert.Equal(1, remover.index);
        Assert.Same(pine, remover.prefab);
        Assert.Equal(2, data.TreeInstanceCount);
        var hidden = data.GetTreeInstance(0);
        // Zero scales hide the tree, while the entry itself stays, so the indices of the other
        // trees do not shift.
        Assert.Equal((0f, 0f, 1), (hidden.WidthScale, hidden.HeightScale, hidden.PrototypeIndex));
        var copy = rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine")!;
        // Fractions 0.5 and 0.25 of 1024 give 512 and 256, shifted by −1024. The height stays 20,
        // without the 50 given to the rig.
        Assert.Equal(new Vector3(512f - 1024f, 20f, 256f - 1024f), copy.Position);
        Assert.Equal(90f, copy.EulerDegrees.Y, 2);
        // The width scale goes to both X and Z, the height scale to Y.
        Assert.Equal(new Vector3(1.5f, 2f, 1.5f), copy.LocalScale);

        rig.Game.Frame();
        Assert.Equal(1, remover.index); // one removal per set flag
    }

    [Fact]
    public void An_index_past_the_trees_creates_nothing_and_does_not_advance()
    {
        var (rig, remover, _) = Rig();
        using var __ = rig;
        remover.index = 2;
        // Index 2 is one past the last of two trees.
        Assert.Throws<ArgumentOutOfRangeException>(() => remover.RemoveTreeAtIndex(2));
        Assert.Equal(2, remover.index);
        Assert.Null(rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine"));
    }
}
