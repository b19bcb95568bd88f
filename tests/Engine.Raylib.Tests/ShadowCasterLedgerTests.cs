using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class ShadowCasterLedgerTests
{
    private static readonly Mesh Crate = Primitives.Box(Vector3.One);
    private static readonly Mesh Tree = Primitives.Box(Vector3.One);

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    private static ShadowMapArea Area(int x) => new(x, 0, x + 10, 10);

    private static ShadowMapArea[] Frame(ShadowCasterLedger ledger, params (Mesh mesh, float x, int area)[] casters)
    {
        ledger.Begin();
        foreach (var (mesh, x, area) in casters) ledger.Note(mesh, At(x), Area(area));
        return ledger.End().ToArray();
    }

    [Fact]
    public void Only_the_texels_where_a_caster_came_moved_changed_shape_or_went_are_stale()
    {
        var ledger = new ShadowCasterLedger();
        Assert.Equal([Area(0), Area(100)], Frame(ledger, (Crate, 0f, 0), (Tree, 1f, 100))); // all new
        Assert.Empty(Frame(ledger, (Crate, 0f, 0), (Tree, 1f, 100))); // nothing changed: nothing to draw

        // The crate moves: where it was and where it is; the tree's texels stay as they are.
        Assert.Equal([Area(0).Union(Area(5))], Frame(ledger, (Crate, 0.5f, 5), (Tree, 1f, 100)));

        // The tree goes: its old texels.
        Assert.Equal([Area(100)], Frame(ledger, (Crate, 0.5f, 5)));

        // The crate's mesh changes shape in place.
        Crate.MarkChanged();
        Assert.Equal([Area(5)], Frame(ledger, (Crate, 0.5f, 5)));

        ledger.Forget();
        Assert.Equal([Area(5)], Frame(ledger, (Crate, 0.5f, 5)));
    }

    [Fact]
    public void Stale_areas_stay_apart_unless_they_are_close_and_never_grow_past_their_number()
    {
        var ledger = new ShadowCasterLedger();
        Frame(ledger);
        var far = Frame(ledger, (Crate, 0f, 0), (Tree, 1f, 500));
        Assert.Equal(2, far.Length); // two movers far apart: two small areas, not the map between them

        ledger.Forget();
        var near = Frame(ledger, (Crate, 0f, 0), (Tree, 1f, 14));
        Assert.Equal([new ShadowMapArea(0, 0, 24, 10)], near); // a gap narrower than a few texels joins them

        ledger.Forget();
        var many = Enumerable.Range(0, 20).Select(i => (Crate, (float)i, i * 100)).ToArray();
        var areas = Frame(ledger, many);
        Assert.InRange(areas.Length, 1, ShadowCasterLedger.MostAreas);
        foreach (var (_, _, x) in many) Assert.Contains(areas, a => a.Overlaps(Area(x)) && a.Union(Area(x)) == a);
        for (int i = 0; i < areas.Length; i++)
            for (int j = i + 1; j < areas.Length; j++) Assert.False(areas[i].Overlaps(areas[j]));
    }

    /// <summary>The area holds the expected texels and, rounding aside, at most one more on each side.</summary>
    private static void Covers(ShadowMapArea expected, ShadowMapArea actual)
    {
        Assert.True(actual.Union(expected) == actual, $"{actual} misses part of {expected}");
        Assert.True(expected.Grown(1).Union(actual) == expected.Grown(1), $"{actual} is well past {expected}");
    }

    [Fact]
    public void A_box_covers_the_texels_its_outline_falls_on_with_a_margin_within_the_map()
    {
        // Looking down -y at a 20 m square: x to the right, z up the map.
        var look = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 50, 0), Vector3.Zero, Vector3.UnitZ);
        var vp = look * Matrix4x4.CreateOrthographicLeftHanded(20f, 20f, 1f, 100f);
        const int size = 200, m = ShadowMapArea.Margin;

        var box = new Bounds(new Vector3(1f, 0f, 2f), new Vector3(1f, 6f, 2f)); // centre and size
        Covers(new ShadowMapArea(105 - m, 110 - m, 115 + m, 130 + m), ShadowMapArea.Of(box, vp, size));

        var edge = new Bounds(new Vector3(-10f, 0f, 0f), new Vector3(2f));
        Covers(new ShadowMapArea(0, 90 - m, 10 + m, 110 + m), ShadowMapArea.Of(edge, vp, size)); // clipped at the map's edge
        Assert.True(ShadowMapArea.Of(new Bounds(new Vector3(40f, 0f, 0f), new Vector3(1f)), vp, size).IsEmpty);
    }
}
