/*
 * Checks what the tyres throw up and where water stands, on a flat terrain whose ground is painted
 * in a single layer. Ground builds the terrain, Buggy sets a vehicle on it and gathers its
 * particle systems by node name, and Roll drives it along while recording peak particle counts.
 * The water test skips the buggy and asks StandingWater directly. Positions in the tests rely on
 * the surface lying at y = 10 and on the 4 m texture tile set in Ground.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Terrain;
using Mudlark.Game.Terrain;
using Mudlark.Game.Tests.Terrain;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

/// <summary>Clods, spray and splashes off the tyres on a flat terrain painted all in one layer.</summary>
public sealed class WheelSprayTests
{
    /// <summary>A layer texture whose alpha (the ground's height) is 0 in its first quarter of columns: hollows 1 m wide every 4 m of x.</summary>
    private static Texture Hollows(bool any)
    {
        var t = new Texture(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, new ByteColor(90, 60, 30, (byte)(any && x < 4 ? 0 : 255)));
        return t;
    }

    private static TerrainToolRig Ground(int layer, bool hollows)
    {
        var rig = new TerrainToolRig();
        var data = rig.First.TerrainData!;
        // Indexed by row, column and layer; the weights not set below stay 0, so the chosen layer
        // alone covers the ground.
        var splat = new float[16, 16, GroundLayers.Count];
        for (int r = 0; r < 16; r++)
            for (int c = 0; c < 16; c++)
                splat[r, c, layer] = 1f;
        data.SetAlphamaps(0, 0, splat);
        // The mud layer is made wet whichever layer is painted, so the grass and dirt cases differ
        // from mud only in the paint.
        var mud = data.TerrainLayers[GroundLayers.Mud];
        mud.Smoothness = 0.85f;
        mud.DiffuseTexture = Hollows(hollows);
        // Sixteen texels over 4 m are 0.25 m each, so the four hollow columns make 1 m.
        mud.TileSize = new Vector2(4f);
        var ground = new float[513, 513];
        // A two-dimensional array is one contiguous block, so a span from its first element
        // reaches every height.
        foreach (ref float h in System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref ground[0, 0], ground.Length)) h = 0.1f;
        data.SetHeights(0, 0, ground);
        return rig;
    }

    private sealed record Spray(PhysicsBody Body, ParticleSystem[] Clods, ParticleSystem[] Flung, ParticleSystem[] Splashes);

    private static Spray Buggy(TerrainToolRig rig)
    {
        // Dropped from 5 cm above its resting height and turned to lie along x, the axis Roll
        // pushes it on.
        var buggy = BuggyTemplate.Create().Spawn(new Vector3(-900f, 10f + BuggyTemplate.RestHeight + 0.05f, -500f), MathExtF.FromEuler(0f, 90f, 0f));
        rig.Game.Frames(25);
        var systems = buggy.FindAllInSubtree<ParticleSystem>().ToArray();
        // A name that matches no node gives an empty array, whose particle sum is 0.
        ParticleSystem[] Named(string name) => systems.Where(s => s.Node.Name == name).ToArray();
        return new Spray(buggy.Get<PhysicsBody>()!, Named("Clods"), Named("Spray"), Named("Splash"));
    }

    /// <summary>Pushes the buggy along +x for a while, as if driven; the most particles each kind had out at once.</summary>
    private static (int Clods, int Flung, int Splashes) Roll(TerrainToolRig rig, Spray s, float speed, float seconds)
    {
        int clods = 0, flung = 0, splashes = 0;
        for (int i = 0; i < seconds / 0.02f; i++)
        {
            // Set anew each frame so drag cannot slow the roll; the vertical part is kept so
            // gravity and the suspension still act.
            s.Body.Velocity = new Vector3(speed, s.Body.Velocity.Y, 0f);
            rig.Game.Frame();
            // Summed over all systems of the kind before taking the peak; the three peaks may come
            // from different frames.
            clods = Math.Max(clods, s.Clods.Sum(p => p.ParticleCount));
            flung = Math.Max(flung, s.Flung.Sum(p => p.ParticleCount));
            splashes = Math.Max(splashes, s.Splashes.Sum(p => p.ParticleCount));
        }
        return (clods, flung, splashes);
    }

    [Theory]
    [InlineData(GroundLayers.Mud, true)]
    [InlineData(GroundLayers.Grass, false)]
    [InlineData(GroundLayers.Dirt, false)]
    public void Tyres_throw_clods_and_spray_in_mud_only_within_their_limits_and_stop_in_the_air(int layer, bool throws)
    {
        using var rig = Ground(layer, hollows: false);
        var s = Buggy(rig);
        Assert.Equal(4, s.Clods.Length);
        var (clods, flung, _) = Roll(rig, s, 8f, 2f);
        Assert.Equal(throws, clods > 0);
        Assert.Equal(throws, flung > 0);
        Assert.True(s.Clods.All(p => p.ParticleCount <= rig.Game.Engine.Quality.ParticleLimit(p.Base.MaxParticles)));

        if (!throws) return;
        var camera = new Mudlark.Engine.Runtime.Node("Camera").Add<SceneCamera>();
        var list = new DrawList3D();
        // Colours are read from the billboards collected for drawing, not from the systems'
        // settings.
        foreach (var p in s.Clods) p.Collect(camera.Frustum, camera, list);
        Assert.All(list.Billboards.ToArray(), b => Assert.True(b.Color.R > b.Color.G && b.Color.G > b.Color.B, "mud is brown"));

        // Lifted clear of the ground the tyres throw nothing more, and what was out falls and is gone.
        s.Body.Node.Position += new Vector3(0f, 30f, 0f);
        s.Body.Velocity = Vector3.Zero;
        // 75 frames are 1.5 s, in which a body falls about 11 m at normal gravity, so the buggy is
        // still well clear of the ground when the particles are counted.
        rig.Game.Frames(75);
        Assert.Equal(0, s.Clods.Sum(p => p.ParticleCount) + s.Flung.Sum(p => p.ParticleCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tyre_splashes_where_it_drops_into_the_water_standing_in_the_hollows(bool hollows)
    {
        using var rig = Ground(GroundLayers.Mud, hollows);
        var s = Buggy(rig);
        // 8 m/s for 2 s covers 16 m, about four hollows for each tyre.
        var (_, _, splashes) = Roll(rig, s, 8f, 2f);
        Assert.Equal(hollows, splashes > 0);
        Assert.True(s.Splashes.All(p => p.ParticleCount <= rig.Game.Engine.Quality.ParticleLimit(p.Base.MaxParticles)));
    }

    [Fact]
    public void Water_stands_in_the_wet_layers_low_spots_on_the_flat_only()
    {
        using var rig = Ground(GroundLayers.Mud, hollows: true);
        var terrain = rig.First.Get<TerrainCollider>()!;
        var up = Vector3.UnitY;
        // Texel columns 0-3 of the 4 m tile are the hollows: x from 0 to 1 m past every multiple of 4.
        Assert.True(StandingWater.At(terrain, new Vector3(-899.5f, 10f, -500f), up) > 0.8f);
        // 2.5 m past a multiple of 4 is texel column 10, on the high part of the tile.
        Assert.Equal(0f, StandingWater.At(terrain, new Vector3(-897.5f, 10f, -500f), up));
        // The wet point again, but with a normal tilted about 27 degrees from upright.
        Assert.Equal(0f, StandingWater.At(terrain, new Vector3(-899.5f, 10f, -500f), Vector3.Normalize(new Vector3(0.5f, 1f, 0f))));
        Assert.Equal(0f, StandingWater.At(null, Vector3.Zero, up));
        // Asked for every wheel every frame: nothing allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The steps cover almost 10 m, so hollows and high ground are both measured.
        for (int i = 0; i < 100; i++) StandingWater.At(terrain, new Vector3(-899.5f + i * 0.1f, 10f, -500f), up);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // The same hollows in a dry layer hold nothing.
        rig.First.TerrainData!.TerrainLayers[GroundLayers.Mud].Smoothness = 0f;
        // The point that was wet above, so only the smoothness differs.
        Assert.Equal(0f, StandingWater.At(terrain, new Vector3(-899.5f, 10f, -500f), up));
    }
}
