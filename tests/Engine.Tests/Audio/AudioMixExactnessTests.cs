/*
 * Mixes the same clip through the engine's mixer and through a simple reference loop, and compares
 * the results bit by bit. Each case loads a headless scene with one source, then sends both sides
 * through the same series of volumes and block sizes. Playhead and last gains carry over from
 * block to block on both sides, so an error in one block shows up in the later ones too. A
 * separate test checks that the limiter leaves quiet samples untouched.
 */
using Mudlark.Engine.Audio;
using Mudlark.Engine.Runtime;
using Mudlark.Harness;

namespace Mudlark.Engine.Tests.Audio;

/// <summary>
/// The mixer's fast paths against the plain per-frame loop they replaced: every sample must come out the same to
/// the bit, block after block, with gains that ramp, playheads that wrap or end, and stretches of silence.
/// </summary>
public class AudioMixExactnessTests
{
    /// <summary>The plain loop: interpolate, ramp the gains, add, step the playhead, wrap or end.</summary>
    private sealed class PlainSource(float[] data, bool loop)
    {
        /// <summary>
        /// Counted in clip samples, with a fraction between two of them.
        /// </summary>
        public double Position;
        public bool Playing = true;
        /// <summary>
        /// NaN means no block has been mixed yet; the first block then starts at its target gains
        /// instead of ramping up to them.
        /// </summary>
        private float _lastLeft = float.NaN, _lastRight;

        public void MixInto(float[] stereo, float left, float right, double rate)
        {
            if (float.IsNaN(_lastLeft)) (_lastLeft, _lastRight) = (left, right);
            int frames = stereo.Length / 2, length = data.Length;
            float gl = _lastLeft, gr = _lastRight;
            // The gains move in equal steps over the block, each step taken before the sample is
            // scaled, so the last frame lands on the target.
            float dl = (left - gl) / frames, dr = (right - gr) / frames;
            double pos = Position;
            for (int i = 0; i < frames && Playing; i++)
            {
                int i0 = (int)pos;
                float f = (float)(pos - i0);
                float s0 = data[i0];
                // Past the last sample, a loop blends toward its first sample and a one-shot
                // toward silence.
                float s1 = i0 + 1 < length ? data[i0 + 1] : loop ? data[0] : 0f;
                float s = s0 + (s1 - s0) * f;
                gl += dl;
                gr += dr;
                stereo[2 * i] += s * gl;
                stereo[2 * i + 1] += s * gr;
                pos += rate;
                if (pos < length) continue;
                // The remainder copes with a step that passes the end by any amount: three samples
                // at rate 2.5 give positions 0, 2.5, 5 % 3 = 2, then 4.5 % 3 = 1.5.
                if (loop) pos %= length;
                else
                {
                    // Ends the loop, so the rest of the block keeps what it held, and the playhead
                    // goes back to the start.
                    Playing = false;
                    pos = 0;
                }
            }
            Position = pos;
            (_lastLeft, _lastRight) = (left, right);
        }
    }

    /// <summary>
    /// Peaks stay within 0.3, low enough for the limiter to leave them alone; the reference loop
    /// has no limiter. The seed makes each run repeat.
    /// </summary>
    private static float[] Noise(int samples, int seed)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, samples).Select(_ => (float)(rng.NextDouble() - 0.5) * 0.6f).ToArray();
    }

    /// <summary>
    /// Start times are in seconds: 0.5 / 44100 + 0.01 is sample 441.5, halfway between two samples,
    /// and 0.001 is sample 44.1.
    /// </summary>
    public static TheoryData<string, float, bool, int, float> Cases => new()
    {
        // name, pitch, loop, clip samples, start (seconds)
        { "clip rate from the start, across the loop point", 1f, true, 3000, 0f },
        { "clip rate from between two samples", 1f, true, 3000, 0.5f / 44100f + 0.01f },
        { "clip rate, one-shot that ends mid-block", 1f, false, 1500, 0f },
        { "clip rate, a loop shorter than the block", 1f, true, 7, 0f },
        { "slower than the clip", 0.7331f, true, 2000, 0f },
        { "faster than the clip, one-shot", 2.4213f, false, 5000, 0f },
        { "fast loop of three samples", 2.5f, true, 3, 0f },
        { "held still", 0f, true, 100, 0.001f },
        { "fastest", 16f, true, 4410, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fast_paths_mix_the_same_bits_as_the_plain_loop(string name, float pitch, bool loop, int samples, float start)
    {
        // The name just labels the case in the test results.
        _ = name;
        var data = Noise(samples, samples);
        AudioSource? source = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            source = new Node("speaker").Add<AudioSource>();
            source.PlayOnEnable = false;
            source.Clip = new AudioClip("noise", data);
        });
        game.Load("S");
        source!.Loop = loop;
        source.Pitch = pitch;
        source.Play();
        source.Time = start;
        // The product is taken in double, since a playhead rounded to float would interpolate at
        // slightly different fractions.
        var plain = new PlainSource(data, loop) { Position = start * (double)AudioClip.SampleRate };

        // Steady, ramping up, silent (only the playhead moves), back from silence, steady again; odd block sizes.
        float[] volumes = [0.8f, 0.8f, 0.3f, 0f, 0f, 0.55f, 0.55f, 1f];
        // Paired with the volumes by index. The 1500-sample one-shot has played 1024 + 333 = 1357
        // samples after two blocks, so it ends 143 frames into the third.
        int[] blockFrames = [1024, 333, 882, 1, 517, 1024, 64, 883];
        for (int b = 0; b < volumes.Length; b++)
        {
            source.Volume = volumes[b];
            var mixed = new float[blockFrames[b] * 2];
            var expected = new float[mixed.Length];
            game.Engine.Audio.Mix(mixed);
            // Once the reference has ended, the expected block stays all zeros and the mixer has
            // to give exact silence.
            if (plain.Playing) plain.MixInto(expected, volumes[b], volumes[b], pitch);
            // Comparing bits also tells 0 from -0, which == would treat as equal.
            for (int i = 0; i < mixed.Length; i++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[i]) == BitConverter.SingleToInt32Bits(mixed[i]),
                    $"block {b}, sample {i}: {mixed[i]:R} where the plain loop gives {expected[i]:R}");
            Assert.Equal(plain.Playing, source.IsPlaying);
        }
    }

    [Fact]
    public void The_limiter_bends_only_what_passes_the_knee()
    {
        // A steady 0.25 with one spike each way; the spikes sit side by side so that any effect on
        // their neighbours would show.
        var data = Enumerable.Repeat(0.25f, 64).ToArray();
        data[37] = 0.99f;
        data[38] = -2f;
        AudioSource? source = null;
        using var game = new HeadlessGame().WithScene("S", _ =>
        {
            source = new Node("speaker").Add<AudioSource>();
            source.Clip = new AudioClip("spike", data);
        });
        game.Load("S");
        var mixed = new float[64 * 2];
        game.Engine.Audio.Mix(mixed);
        for (int i = 0; i < 64; i++)
        {
            if (i is 37 or 38) continue;
            Assert.Equal(0.25f, mixed[2 * i]);
            Assert.Equal(0.25f, mixed[2 * i + 1]);
        }
        // The positive spike may be lowered but not raised, and the one at -2 has to end inside
        // full scale.
        Assert.InRange(mixed[2 * 37], 0.8f, 0.99f);
        Assert.InRange(mixed[2 * 38 + 1], -1f, -0.8f);
        Assert.Equal(mixed[2 * 38], mixed[2 * 38 + 1]);
    }
}
