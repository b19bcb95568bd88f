/*
 * Checks how a mesh's depth range is cut into bands, each drawn with only the textures and shadows
 * it needs. Split is tried with plain distances, Shadowed with bounds and instance matrices, and
 * Terrain with a surface whose texture distance it stretches. Split and Terrain write into a span
 * the caller provides and return how many bands they used.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class ShadingBandsTests
{
    /// <summary>
    /// An expected band lists its near end, far end, textures and shadows. O leaves an end open,
    /// and E carries neighbours past their shared limit on both sides, so they overlap by twice E.
    /// </summary>
    private const float O = ShadingBands.Open, E = ShadingBands.Overlap;

    [Fact]
    public void A_mesh_is_drawn_in_the_bands_it_spans_with_the_cheapest_shader_each_needs()
    {
        (string name, float shadowEnd, float textureEnd, float nearest, float farthest, bool clipping, ShadingBand[] expected)[] cases =
        [
            ("all within the shadows", 70f, 177f, 0f, 50f, true, [new(-O, O, true, true)]),
            ("all past both", 70f, 177f, 300f, 500f, true, [new(-O, O, false, false)]),
            ("across both ends", 70f, 177f, 5f, 300f, true,
                [new(-O, 70f + E, true, true), new(70f - E, 177f + E, true, false), new(177f - E, O, false, false)]),
            ("no shadows in the pass", 0f, 177f, 0f, 300f, true, [new(-O, 177f + E, true, false), new(177f - E, O, false, false)]),
            // A backdrop's textures end within a metre: shadows without textures out to the shadow distance.
            ("shadows reach past the textures", 70f, 1f, 20f, 100f, true, [new(-O, 70f + E, false, true), new(70f - E, O, false, false)]),
            ("no clipping: what the nearest point needs", 70f, 177f, 100f, 300f, false, [new(-O, O, true, false)]),
        ];
        Span<ShadingBand> bands = stackalloc ShadingBand[ShadingBands.Most];
        foreach (var c in cases)
        {
            int n = ShadingBands.Split(c.shadowEnd, c.textureEnd, c.nearest, c.farthest, c.clipping, bands);
            // The span is reused between cases, so only the first n entries belong to this one.
            Assert.True(c.expected.AsSpan().SequenceEqual(bands[..n]), $"{c.name}: {string.Join(", ", bands[..n].ToArray())}");
        }
    }

    [Fact]
    public void A_mesh_or_an_instance_takes_the_shadow_look_up_only_when_its_nearest_point_is_within_the_shadows()
    {
        var unit = new Bounds(Vector3.Zero, new Vector3(2f));
        // Half of each side is 1, so the radius is √3, about 1.73. At 51 the nearest point is
        // 49.27 away, within 50; at 52 it is 50.27, past it.
        float radius = unit.Extents.Length();
        (string name, Matrix4x4 model, bool expected)[] instances =
        [
            ("its middle past, its edge within", Matrix4x4.CreateTranslation(0, 0, 51f), true),
            ("wholly past", Matrix4x4.CreateTranslation(0, 0, 52f), false),
            // Scaled up three times, its bounds reach 5.2 m back from its middle.
            ("scaled up into reach", Matrix4x4.CreateScale(3f) * Matrix4x4.CreateTranslation(0, 0, 54f), true),
        ];
        foreach (var (name, model, expected) in instances)
            Assert.True(ShadingBands.Shadowed(unit.Center, radius, model, Vector3.Zero, 50f) == expected, name);
        Assert.True(ShadingBands.Shadowed(unit.Transformed(Matrix4x4.CreateTranslation(0, 0, 50.5f)), Vector3.Zero, 50f));
        // This overload measures to the box, not to a sphere round it: the near face is at 50.5,
        // while a radius of 1.73 would have reached 49.77.
        Assert.False(ShadingBands.Shadowed(unit.Transformed(Matrix4x4.CreateTranslation(0, 0, 51.5f)), Vector3.Zero, 50f));
        Assert.False(ShadingBands.Shadowed(unit, Vector3.Zero, 0f), "no shadows in the pass");
    }

    [Fact]
    public void A_terrain_chunk_keeps_its_textures_a_little_past_the_surface_s_texture_distance()
    {
        var surface = new SplatSurface { TextureDistance = 100f };
        // Centre and size, so the chunk runs from z = 0 to 300 and crosses both limits.
        var chunk = new Bounds(new Vector3(0, 0, 150f), new Vector3(10f, 10f, 300f));
        Span<ShadingBand> bands = stackalloc ShadingBand[ShadingBands.Most];
        int n = ShadingBands.Terrain(surface, chunk, Vector3.Zero, 50f, clipping: true, bands);
        Assert.Equal([new(-O, 50f + E, true, true), new(50f - E, 111f + E, true, false), new(111f - E, O, false, false)], bands[..n].ToArray());
        // Textures with shadows give variant 3, textures alone 2, neither 0.
        Assert.Equal([3, 2, 0], bands[..n].ToArray().Select(b => b.Variant));
    }
}
