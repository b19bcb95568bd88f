using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>The level's reactions to the buggy on a flat terrain: ruts in mud, trees that fall when hit hard.</summary>
public sealed class BuggyOnTerrainTests
{
    private static PhysicsBody Buggy(TerrainToolRig rig, Vector3 at, float yaw)
    {
        var template = BuggyTemplate.Create();
        template.Root.Add<Ruts>();
        template.Root.Add<TreeKnock>();
        var buggy = template.Spawn(at + new Vector3(0f, BuggyTemplate.RestHeight + 0.05f, 0f), MathExtF.FromEuler(0f, yaw, 0f));
        rig.Game.Frames(25);
        return buggy.Get<PhysicsBody>()!;
    }

    /// <summary>Pushes the buggy along at a speed for a while, as if driven.</summary>
    private static void Roll(TerrainToolRig rig, PhysicsBody body, Vector3 velocity, float seconds)
    {
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            body.Velocity = velocity with { Y = body.Velocity.Y };
            rig.Game.Frame();
        }
    }

    [Fact]
    public void Wheels_rolling_in_mud_press_ruts_no_deeper_than_the_limit_and_none_outside_the_mud()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        // Mud on a band of x from −720 to −690 m (splat columns 4.9 to 5.2 of 16), grass elsewhere.
        var splat = new float[16, 16, GroundLayers.Count];
        for (int r = 0; r < 16; r++)
            for (int c = 0; c < 16; c++)
                splat[r, c, c == 5 ? GroundLayers.Mud : GroundLayers.Grass] = 1f;
        data.SetAlphamaps(0, 0, splat);
        // Ground 10 m above the base, so there is room to press into.
        var ground = new float[513, 513];
        foreach (ref float h in System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref ground[0, 0], ground.Length)) h = 0.1f;
        data.SetHeights(0, 0, ground);
        var body = Buggy(rig, new Vector3(-760f, 10f, -500f), 90f);
        var ruts = body.Get<Ruts>()!;
        Roll(rig, body, new Vector3(8f, 0f, 0f), 8f);

        var heights = data.GetHeights(0, 0, 513, 513);
        float deepest = 0f, deepestOutside = 0f;
        int pressed = 0;
        for (int r = 0; r < 513; r++)
            for (int c = 0; c < 513; c++)
            {
                float depth = (0.1f - heights[r, c]) * data.Size.Y;
                if (depth <= 1e-4f) continue;
                pressed++;
                deepest = MathF.Max(deepest, depth);
                float u = c / 512f;
                // Mud weight falls off between splat columns 4 and 6 (bilinear), so only there.
                if (u < 4f / 15f || u > 6f / 15f) deepestOutside = MathF.Max(deepestOutside, depth);
            }
        Assert.True(pressed > 4, $"only {pressed} samples pressed");
        Assert.InRange(deepest, ruts.PressDepth - 1e-4f, ruts.MaxDepth + 1e-4f);
        Assert.Equal(0f, deepestOutside);
    }

    [Fact]
    public void A_hard_hit_fells_the_tree_and_its_copy_falls_while_a_light_knock_does_nothing()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        data.TreePrototypes = [new TreePrototype { Template = TreeTemplates.Pine() }];
        // Two trees on the flat ground: one at x = −500, one at x = −300 (both at z = −500).
        data.TreeInstances =
        [
            new TreeInstance { Position = new Vector3(524f / 1024f, 0f, 524f / 1024f), WidthScale = 1f, HeightScale = 1f },
            new TreeInstance { Position = new Vector3(724f / 1024f, 0f, 524f / 1024f), WidthScale = 1f, HeightScale = 1f },
        ];
        rig.Tools.Add<RemoveTree>();

        var light = Buggy(rig, new Vector3(-306f, 0f, -500f), 90f);
        Roll(rig, light, new Vector3(1.5f, 0f, 0f), 3f);
        Assert.Equal(1f, data.GetTreeInstance(1).WidthScale);

        var hard = Buggy(rig, new Vector3(-520f, 0f, -500f), 90f);
        Roll(rig, hard, new Vector3(12f, 0f, 0f), 2f);
        Assert.Equal(0f, data.GetTreeInstance(0).WidthScale);
        var felled = rig.Game.Engine.Scenes.ActiveScene!.FindNode("Pine")!;
        rig.Game.Frames(150);
        Assert.True(Vector3.Dot(felled.Up, Vector3.UnitY) < 0.5f, $"the felled tree still stands ({felled.Up})");
        Assert.Equal(1f, data.GetTreeInstance(1).WidthScale);
    }
}
