using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Terrain;

/// <summary>The level's reactions to the buggy on a flat terrain: ruts in mud, tyre tracks, trees that fall when hit hard.</summary>
public sealed class BuggyOnTerrainTests
{
    private static PhysicsBody Buggy(TerrainToolRig rig, Vector3 at, float yaw)
    {
        var template = BuggyTemplate.Create();
        template.Root.Add<Ruts>();
        template.Root.Add<TreeKnock>();
        template.Root.Add<TyreTracks>();
        var buggy = template.Spawn(at + new Vector3(0f, BuggyTemplate.RestHeight + 0.05f, 0f), MathExtF.FromEuler(0f, yaw, 0f));
        rig.Game.Frames(25);
        return buggy.Get<PhysicsBody>()!;
    }

    /// <summary>Mud in splat column 5 of 16 (a band of x from about −720 to −683 m), grass elsewhere.</summary>
    private static void PaintMudBand(TerrainData data)
    {
        var splat = new float[16, 16, GroundLayers.Count];
        for (int r = 0; r < 16; r++)
            for (int c = 0; c < 16; c++)
                splat[r, c, c == 5 ? GroundLayers.Mud : GroundLayers.Grass] = 1f;
        data.SetAlphamaps(0, 0, splat);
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
        PaintMudBand(data);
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

    [Fact]
    public void Tyre_tracks_follow_the_wheels_darker_in_mud_keep_to_their_bound_and_fade_away()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        // Mud on a band of x from about −717 to −683 m (splat column 5 of 16), grass elsewhere.
        PaintMudBand(data);
        var body = Buggy(rig, new Vector3(-760f, 0f, -500f), 90f);
        var tracks = body.Get<TyreTracks>()!;
        tracks.Lifetime = 40f;
        Roll(rig, body, new Vector3(8f, 0f, 0f), 20f);

        // 160 m driven, but each wheel keeps only its last SegmentsPerWheel pieces: the oldest were reused.
        var mesh = tracks.Mesh!;
        Assert.Equal(4 * tracks.SegmentsPerWheel * 4, mesh.Vertices.Length);
        float x = body.Node.Position.X, kept = tracks.SegmentsPerWheel * tracks.SegmentLength;
        for (int s = 0; s < mesh.Vertices.Length; s += 4)
        {
            var v = mesh.Vertices[s];
            var c = mesh.Colors[s];
            if (c.A == 0) continue;
            // On the flat ground (y = 0), behind the buggy, no further back than the pieces kept reach.
            Assert.InRange(v.Y, 0f, 0.1f);
            Assert.InRange(v.X, x - kept * 1.3f - 2f, x + 2.5f);
        }
        Assert.True(x - kept * 1.3f - 2f > -760f, "the test drove too short a way to reuse pieces");
        Assert.True(tracks.LiveSegments > 2 * tracks.SegmentsPerWheel, $"only {tracks.LiveSegments} pieces show");

        // Parked, the marks fade and are gone after their lifetime.
        for (int i = 0; i < 41f / 0.02f; i++)
        {
            body.Velocity = body.Velocity with { X = 0f, Z = 0f };
            rig.Game.Frame();
        }
        Assert.Equal(0, tracks.LiveSegments);
        Assert.All(mesh.Colors, c => Assert.Equal(0, c.A));
    }

    [Fact]
    public void A_tyre_mark_in_mud_is_darker_and_stronger_than_one_on_grass()
    {
        using var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        PaintMudBand(data);
        var body = Buggy(rig, new Vector3(-740f, 0f, -500f), 90f);
        var tracks = body.Get<TyreTracks>()!;
        Roll(rig, body, new Vector3(8f, 0f, 0f), 14f);
        var mesh = tracks.Mesh!;
        ByteColor? mud = null, grass = null;
        for (int s = 0; s < mesh.Vertices.Length; s += 4)
        {
            if (mesh.Colors[s].A == 0) continue;
            float vx = mesh.Vertices[s].X;
            // Splat column 5's mud weight is over 0.4 from about x = −724 to −642 m.
            if (vx is > -710f and < -660f) mud = mesh.Colors[s];
            else if (vx > -636f) grass = mesh.Colors[s];
        }
        Assert.True(mud != null, "no mark in the mud");
        Assert.True(grass != null, "no mark on the grass");
        Assert.True(mud!.Value.A > grass!.Value.A && mud.Value.R < grass.Value.R, $"mud {mud} against grass {grass}");
    }
}
