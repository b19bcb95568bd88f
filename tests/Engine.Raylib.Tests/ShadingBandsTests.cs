namespace Mudlark.Engine.Raylib.Tests;

public sealed class ShadingBandsTests
{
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
            Assert.True(c.expected.AsSpan().SequenceEqual(bands[..n]), $"{c.name}: {string.Join(", ", bands[..n].ToArray())}");
        }
    }
}
