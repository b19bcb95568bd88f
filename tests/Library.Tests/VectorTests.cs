/*
 * Checks the vector and number helpers against values worked out by hand. Directions and circle
 * points are compared within a small tolerance because they pass through square roots and
 * trigonometry, while the axis swaps have to match exactly. The last two theories cover the edges
 * of the comparison helpers, including NaN.
 */
using System.Numerics;

namespace QuarnLibrary.Tests;

public class VectorTests
{
    [Fact]
    public void Swizzles_put_components_on_the_named_axes()
    {
        Assert.Equal(new Vector3(2, 0, 5), new Vector2(2, 5).ToVector3XZ());
        Assert.Equal(new Vector3(0, 2, 5), new Vector2(2, 5).ToVector3YZ());
        Assert.Equal(new Vector3(2, 5, 0), new Vector2(2, 5).ToVector3XY());
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToVector2XZ());
        Assert.Equal(new Vector2(2, 3), new Vector3(1, 2, 3).ToVector2YZ());
        Assert.Equal(new Vector3(1, 9, 3), new Vector3(1, 2, 3).WithY(9));
        Assert.Equal(new Vector3(1, 2, 1), new Vector3(1, 2, 3).SubFromZ(2));
        Assert.Equal(new Vector2(3, 2), new Vector2(1, 2).ScaleX(3));
    }

    /// <summary>
    /// In the last row the offset is (-3, 0, 4) with length 5, which gives (-0.6, 0, 0.8). In the
    /// second the points are 0.000001 apart and count as one. Both points of a row share the same
    /// y; otherwise the flat direction below could not use the same expected values.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 1, 2, 3, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0.000001f, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 3, 0, 0, 1)]
    [InlineData(1, 1, 1, -2, 1, 5, -0.6f, 0, 0.8f)]
    public void DirectionTo_is_unit_length_or_zero_for_near_coincident_points(
        float ox, float oy, float oz, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var d3 = new Vector3(ox, oy, oz).DirectionTo(new Vector3(tx, ty, tz));
        // The same rule on the ground-plane projection.
        var d2 = new Vector2(ox, oz).DirectionTo(new Vector2(tx, tz));

        Assert.Equal(ex, d3.X, 1e-6f);
        Assert.Equal(ey, d3.Y, 1e-6f);
        Assert.Equal(ez, d3.Z, 1e-6f);
        Assert.Equal(ex, d2.X, 1e-6f);
        Assert.Equal(ez, d2.Y, 1e-6f);
    }

    [Fact]
    public void Circle_points_start_on_plus_z_and_turn_towards_plus_x()
    {
        // Point i lies at (r sin a, 0, r cos a) with a = i * 360 / count. For four points i = 1 is
        // at 90 degrees, hence (2, 0, 0).
        Vector3[] expected = [new(0, 0, 2), new(2, 0, 0), new(0, 0, -2), new(-2, 0, 0)];
        var list = Vector.CirclePointsList(4, 2);
        var array = Vector.CirclePointsArray(4, 2);

        Assert.Equal(4, list.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], list[i]) < 1e-5f, $"point {i}: {list[i]}");
            Assert.Equal(list[i], array[i]);
        }
        Assert.Empty(Vector.CirclePointsArray(0, 2));
        // The third argument is a start angle in degrees: 90 moves the single point from plus z to
        // plus x.
        var single = Assert.Single(Vector.CirclePointsList(1, 3, 90));
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), single) < 1e-5f);
    }

    /// <summary>
    /// Rows without a fourth value use the default tolerance. NaN is not equal even to itself here.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.00005f, true)]
    [InlineData(1f, 1.0001f, false)] // the float difference is 0.00010002, just above the tolerance
    [InlineData(0f, 0.5f, true, 0.5f)] // a difference equal to the tolerance counts as equal
    [InlineData(float.NaN, float.NaN, false)]
    public void Is_about_equal_to(float a, float b, bool expected, float tolerance = 0.0001f) =>
        Assert.Equal(expected, a.IsAboutEqualTo(b, tolerance));

    /// <summary>
    /// Both ends belong to the plain range and neither to the exclusive one. Swapped bounds are not
    /// put in order, so 7 is outside 10 to 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 10f, true, false)]
    [InlineData(10f, 5f, 10f, true, false)]
    [InlineData(7f, 5f, 10f, true, true)]
    [InlineData(7f, 10f, 5f, false, false)]
    [InlineData(float.NaN, 5f, 10f, false, false)]
    public void Range_checks(float val, float min, float max, bool inRange, bool inRangeExclusive)
    {
        Assert.Equal(inRange, val.IsInRange(min, max));
        Assert.Equal(inRangeExclusive, val.IsInRangeExclusive(min, max));
    }
}
