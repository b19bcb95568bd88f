/*
 * Checks the conventions that the engine's maths helpers promise: a left-handed space with +z
 * forward, angles in degrees, rounding, smoothing, seeded random numbers and frustum culling. Each
 * test calls the helpers directly, with no engine running. Vectors are compared through a
 * tolerance, since rotations leave small rounding errors.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Tests.Mathematics;

public class MathTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw 90: +z turns to +x
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch 90: +z turns down
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves +z alone
    public void Euler_angles_turn_forward_as_the_axes_say(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathExtF.FromEuler(x, y, z));
        Assert.Equal(new Vector3(fx, fy, fz), f, new VectorComparer(1e-5f));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 359.5f, 0)]
    [InlineData(45, 0, 270)]
    public void Euler_round_trips_into_the_zero_to_360_range(float x, float y, float z)
    {
        // The angles themselves are not compared with the input, because different triples can
        // describe the same rotation.
        var e = MathExtF.ToEuler(MathExtF.FromEuler(x, y, z));
        Assert.All([e.X, e.Y, e.Z], v => Assert.InRange(v, 0f, 359.9999f));
        var back = MathExtF.FromEuler(e);
        // A quaternion and its negative are the same rotation, so the dot product may come out
        // near 1 or near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(back, MathExtF.FromEuler(x, y, z))) > 0.99999f);
    }

    [Fact]
    public void Look_rotation_points_forward_with_up_kept()
    {
        var q = MathExtF.LookAlong(new Vector3(1, 0, 1), Vector3.UnitY);
        var cmp = new VectorComparer(1e-5f);
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q), cmp);
        Assert.Equal(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), cmp);
        // A zero direction has no heading, so the result is the identity rather than NaN.
        Assert.Equal(Quaternion.Identity, MathExtF.LookAlong(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// The step is a positive amount whichever way the target lies: 9 + 3 would pass 10 and is held
    /// there, while 10 moves down by 4 to 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    public void Step_toward_stops_at_the_target(float a, float b, float d, float expected) =>
        Assert.Equal(expected, MathExtF.StepToward(a, b, d));

    /// <summary>
    /// 2.5 and 3.5 both lie halfway and go to the even neighbours 2 and 4; 2.4 is no tie and goes
    /// to the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    public void Rounds_halves_to_even(float x, int expected) => Assert.Equal(expected, MathExtF.RoundHalfEven(x));

    [Fact]
    public void Smooth_damp_converges_without_overshoot()
    {
        float v = 0, x = 0;
        float max = 0;
        for (int i = 0; i < 300; i++)
        {
            // The velocity is carried from call to call through the ref argument. 300 steps of
            // 1/60 s make 5 s, over sixteen times the smoothing time of 0.3 s, which is ample to
            // settle.
            x = MathExtF.SmoothApproach(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, x);
        }
        Assert.InRange(x, 9.999f, 10f);
        Assert.True(max <= 10f);

        // A paused frame (zero time step) at the target leaves it there, with a finite velocity.
        v = 0f;
        Assert.Equal(10f, MathExtF.SmoothApproach(10f, 10f, ref v, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Random_is_reproducible_and_keeps_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(3, 7);
            Assert.Equal(n, b.Range(3, 7));
            // The upper end of the integer range is exclusive, so 7 must not appear.
            Assert.InRange(n, 3, 6);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
            // The second generator has to draw here as well, or the two sequences would be out of
            // step at the next integer.
            b.Range(-1f, 1f);
        }
        // An empty range gives its lower end.
        Assert.Equal(5, a.Range(5, 5));
        Assert.True(a.InUnitBall.Length() <= 1f);
    }

    [Fact]
    public void Frustum_keeps_what_is_in_front_and_drops_what_is_behind()
    {
        var view = Matrix4x4.Identity; // camera at the origin looking along +z
        var proj = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, 16f / 9f, 0.3f, 100f);
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var f = Frustum.FromViewProjection(view * proj);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 200), Vector3.One)));
        // At a depth of 10 the 60 degree view is 10 × tan 30° ≈ 5.8 high to each side and, at
        // 16:9, about 10.3 wide, so a box at x = 50 lies far outside.
        Assert.False(f.Intersects(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, which a hash of their
        /// components could not ensure.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
