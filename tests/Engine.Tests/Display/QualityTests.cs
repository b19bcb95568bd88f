/*
 * Checks the quality levels from their settings down to what is drawn. The first tests look at
 * RenderQuality by itself: presets, clamping and particle limits. The tree and ground tests set a
 * level on the running engine, collect the draw list for a camera and count what is in it, so the
 * level must be set before collecting. The last test covers the safe area that a simulated device
 * reports after a change of resolution.
 */
using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Display;

public sealed class QualityTests
{
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 5)]
    public void A_level_applies_its_whole_preset_at_once_and_out_of_range_levels_clamp(int asked, int level)
    {
        // Both values are set beforehand to show the difference: the shadow distance of 3 must be
        // overwritten by the preset, the render scale of 0.5 must survive it.
        var q = new RenderQuality { RenderScale = 0.5f, ShadowDistance = 3f };
        q.SetLevel(asked);
        var p = QualityPresets.Levels[level];
        Assert.Equal(level, q.Level);
        Assert.Equal((p.ShadowMapSize, p.ShadowDistance, p.MsaaSamples, p.EdgeSmoothing, p.TerrainPixelError, p.GroundTextureDistance, p.TreeDistance, p.TreeDensity, p.ParticleShare, p.FogDistance),
            (q.ShadowMapSize, q.ShadowDistance, q.MsaaSamples, q.EdgeSmoothing, q.TerrainPixelError, q.GroundTextureDistance, q.TreeDistance, q.TreeDensity, q.ParticleShare, q.FogDistance));
        Assert.Equal(0.5f, q.RenderScale); // the render scale is the controller's, not the level's
        // Level 0 is the one without shadows; the levels tested above it have them.
        Assert.Equal(level > 0, q.ShadowsOn);
    }

    /// <summary>
    /// Zero is raised to the minimum and 3 is cut to 1. NaN fails every comparison, so a plain
    /// clamp could let it through; it must end as full scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, RenderQuality.MinimumRenderScale)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_drawable(float asked, float kept) =>
        Assert.Equal(kept, new RenderQuality { RenderScale = asked }.RenderScale);

    /// <summary>
    /// At level 0 the share is a quarter: 200 becomes 50, while a limit of 1 would give 0.25 and is
    /// held at 1. A limit of 0 stays 0, so the floor of one does not switch on a system that shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 200, 50)]
    [InlineData(0, 1, 1)] // a system that may show a particle still shows one
    [InlineData(5, 200, 200)]
    [InlineData(5, 0, 0)]
    public void Each_system_gets_the_levels_share_of_its_particles(int level, int limit, int allowed)
    {
        var q = new RenderQuality();
        q.SetLevel(level);
        Assert.Equal(allowed, q.ParticleLimit(limit));
    }

    [Fact]
    public void Lower_levels_draw_fewer_trees_nearer_and_no_ground_beyond_their_fog()
    {
        using var g = new WheelTestGround(trees: 2000);
        g.GiveTreesALook();
        var cam = new Node("Camera") { Position = new Vector3(0, 14, -200) }.Add<SceneCamera>();
        cam.FarPlane = 2000f;
        var engine = GameEngine.Current;

        (int trees, int chunks, int triangles) Drawn(int level)
        {
            // The level takes effect on the next Collect, so both happen inside this function and
            // the two results can be compared.
            engine.Quality.SetLevel(level);
            var list = engine.Rendering.Collect(cam);
            int tris = 0;
            foreach (var m in list.Meshes) tris += m.Mesh.TriangleCount;
            // A tree is drawn as its mesh near and as its card far off.
            int trees = 0;
            // Mesh and card batches are summed together, so a tree that merely changes from one to
            // the other does not alter the count.
            foreach (var b in list.Instanced) trees += b.Count;
            return (trees, list.Meshes.Length, tris);
        }

        var low = Drawn(0);
        var high = Drawn(5);
        // Requiring some trees at the low level keeps an empty draw list from passing as fewer
        // trees.
        Assert.True(low.trees > 0 && low.trees < high.trees * 0.6f, $"trees {low.trees} against {high.trees}");
        Assert.True(low.chunks < high.chunks, $"chunks {low.chunks} against {high.chunks}");
        Assert.True(low.triangles < high.triangles, $"ground triangles {low.triangles} against {high.triangles}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_tree_near_the_camera_is_drawn_at_every_level_as_each_collides(int level)
    {
        using var g = new WheelTestGround(trees: 2000);
        g.GiveTreesALook();
        var cam = new Node("Camera") { Position = new Vector3(0, 14, -200) }.Add<SceneCamera>();
        cam.FarPlane = 2000f;
        var engine = GameEngine.Current;
        engine.Quality.SetLevel(level);
        // Read after SetLevel because the tree distance depends on the level. Staying under half
        // of it keeps the trees compared here well inside the range where the level may thin or
        // drop them.
        float near = engine.Quality.TreeDistance * 0.45f;
        // Tree positions are stored as fractions of the terrain's size. Scaling by the size and
        // adding this corner gives world positions, so a fraction of 0 on x lies at -512.
        var corner = new Vector3(-512f, 0f, -512f);
        var size = g.Data.Size;
        int standing = 0;
        for (int i = 0; i < g.Data.TreeInstanceCount; i++)
        {
            var t = g.Data.GetTreeInstance(i);
            var p = corner + new Vector3(t.Position.X * size.X, t.Position.Y * size.Y, t.Position.Z * size.Z);
            // Those ahead, within the camera's view.
            if (t.WidthScale > 0f && Vector3.Distance(p, cam.Node.Position) < near && p.Z > cam.Node.Position.Z + 5f && MathF.Abs(p.X) < p.Z - cam.Node.Position.Z) standing++;
        }
        var list = engine.Rendering.Collect(cam);
        int seen = 0;
        // As its mesh or, past the billboard distance, as its card.
        foreach (var drawn in list.Instanced)
            for (int i = 0; i < drawn.Count; i++)
            {
                var p = drawn.Models[i].Translation;
                // This must stay the same condition as the one for the standing trees: nearer than
                // the limit, more than 5 m ahead, and less far sideways than ahead, which is 45
                // degrees to either side. If the two differ, the counts no longer describe the
                // same trees.
                if (Vector3.Distance(p, cam.Node.Position) < near && p.Z > cam.Node.Position.Z + 5f && MathF.Abs(p.X) < p.Z - cam.Node.Position.Z) seen++;
            }
        // Without this, a spot with no trees would pass with 0 equal to 0.
        Assert.True(standing > 3, $"only {standing} trees near");
        Assert.Equal(standing, seen);
    }

    [Fact]
    public void A_profiles_covered_edges_shrink_with_the_resolution_it_renders_at()
    {
        var phone = new DeviceProfile("notched", "iOS", 1125, 2436, 458f, 3072, 60, new(0, 0, 132, 102), new(132, 132, 0, 63));
        var device = new ProfileDeviceInfo(phone);
        // The two covered edges take 102 and 132 off the height, 234 together, and the area starts
        // at 102.
        Assert.Equal(new Rect(0, 102, 1125, 2436 - 234), device.SafeArea);

        device.SetResolution(562, 1218, true);

        // Half the resolution halves the edges too: 102 becomes 51 and 234 becomes 117. Edges left
        // at full size would cut off twice the share of the screen.
        Assert.Equal(new Rect(0, 51, 562, 1218 - 117), device.SafeArea);
        Assert.Equal("562 x 1218 at 60 Hz", ((IDeviceInfo)device).CurrentMode.ToString());
    }
}
