/*
 * Checks the pose an Oscillator gives its node, relative to the position the node had at the
 * start. One test leaves every amplitude at its default; the other sways along x and records the
 * position after each frame to compare the peaks and the whole range.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary.Tests;

public class OscillatorTests
{
    private static readonly Vector3 Start = new(1, 2, 3);

    [Fact]
    public void With_no_amplitudes_it_holds_the_start_position_and_clears_the_rotation()
    {
        using var engine = TestEngine.Create();
        var node = new Node("Swing") { LocalPosition = Start, LocalRotation = MathExtF.FromEuler(10, 20, 30) };
        // A speed without an amplitude must move nothing, yet the tilted starting rotation is
        // still replaced by identity.
        node.Add<Oscillator>().speedX = 3f;

        engine.RunFrames(37, 0.02f);

        Assert.Equal(Start, node.LocalPosition);
        Assert.Equal(Quaternion.Identity, node.LocalRotation);
    }

    [Fact]
    public void Position_sways_by_the_amplitude_with_a_two_second_wave_on_the_physics_clock()
    {
        using var engine = TestEngine.Create();
        var node = new Node("Swing") { LocalPosition = Start };
        var oscillator = node.Add<Oscillator>();
        oscillator.amplitudeX = 2f;

        // One physics step per 0.02 s frame: physics time 0.5 s after 25 frames, 1.5 s after 75, 2.5 s after 125.
        float min = float.MaxValue, max = float.MinValue;
        var at = new Dictionary<int, float>();
        for (int frame = 1; frame <= 125; frame++)
        {
            engine.RunFrame(0.02f);
            float x = node.LocalPosition.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
            at[frame] = x;
            Assert.Equal(Start.Y, node.LocalPosition.Y);
        }

        // A two-second sine is at its crest after 0.5 s and 2.5 s and at its trough after 1.5 s;
        // the minimum and maximum show that no frame in between overshoots.
        Assert.Equal(Start.X + 2f, at[25], 1e-3f);
        Assert.Equal(Start.X - 2f, at[75], 1e-3f);
        Assert.Equal(Start.X + 2f, at[125], 1e-3f);
        Assert.Equal(Start.X - 2f, min, 1e-3f);
        Assert.Equal(Start.X + 2f, max, 1e-3f);
    }
}
