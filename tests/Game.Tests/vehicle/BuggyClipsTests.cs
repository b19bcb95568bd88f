/*
 * Measures the buggy's synthesised sounds from their samples, without starting an engine or a
 * scene. Loop clips are tested for a smooth seam and a sensible length, ground clips for their
 * highest frequencies, and ground and engine clips for how far apart their spectral centroids lie.
 * A last theory checks the volume curve that turns the closing speed of a hit into loudness.
 */
using Mudlark.Engine.Audio;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public class BuggyClipsTests
{
    /// <summary>
    /// Factories instead of clips, so building the table synthesises nothing and each case asks
    /// only for its own clip. The string keys double as the theory's data and name the failing
    /// loop.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> LoopClips = new()
    {
        ["EngineIdle"] = () => BuggyClips.EngineIdle,
        ["EngineLow"] = () => BuggyClips.EngineLow,
        ["EngineHigh"] = () => BuggyClips.EngineHigh,
        ["Nitro"] = () => BuggyClips.Nitro,
        ["StreetRoll"] = () => BuggyClips.Rolling(GroundSound.Street),
        ["StreetBrake"] = () => BuggyClips.Braking(GroundSound.Street),
        ["GrassRoll"] = () => BuggyClips.Rolling(GroundSound.Grass),
        ["GrassBrake"] = () => BuggyClips.Braking(GroundSound.Grass),
        ["MudRoll"] = () => BuggyClips.Rolling(GroundSound.Mud),
        ["MudBrake"] = () => BuggyClips.Braking(GroundSound.Mud),
        ["DirtRoll"] = () => BuggyClips.Rolling(GroundSound.Dirt),
        ["DirtBrake"] = () => BuggyClips.Braking(GroundSound.Dirt),
    };

    public static TheoryData<string> Loops => new(LoopClips.Keys);

    [Theory]
    [MemberData(nameof(Loops))]
    public void Synthesised_loops_join_without_a_click(string name)
    {
        var clip = LoopClips[name]();
        var s = clip.Samples;
        // The step from the last sample back to the first is no bigger than typical steps inside the clip.
        var steps = new float[s.Length - 1];
        // Only steps inside the clip are collected; the seam is left out so that a click there
        // cannot raise its own limit.
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile and not the maximum, so a few sharp steps inside the clip do not
        // excuse a seam as large. Of 1000 sorted steps it takes index 990, with nine larger ones
        // above it.
        float typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"{name}: seam step {MathF.Abs(s[0] - s[^1])} > 99th percentile {typical}");
        Assert.InRange(clip.Length, 0.99f, 2.01f);
    }

    public static TheoryData<GroundSound> Grounds => new(Enum.GetValues<GroundSound>());

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_grounds_loops_hold_nothing_from_12_kHz_up(GroundSound ground)
    {
        // The limit is a millionth and not zero, which leaves room for rounding in the transform.
        foreach (var clip in new[] { BuggyClips.Rolling(ground), BuggyClips.Braking(ground) })
            Assert.True(Fourier.ShareAbove(clip.Samples, AudioClip.SampleRate, 12000.0) < 1e-6, $"{clip.Name} reaches past 12 kHz");
    }

    [Fact]
    public void Every_ground_rolls_in_its_own_register_and_the_engine_is_brighter_on_the_throttle()
    {
        var grounds = Enum.GetValues<GroundSound>();
        var centroids = grounds.Select(g => Fourier.Centroid(BuggyClips.Rolling(g).Samples, AudioClip.SampleRate)).ToArray();
        // The inner loop starts after a, so each pair of grounds is compared once and no ground
        // with itself.
        for (int a = 0; a < grounds.Length; a++)
        for (int b = a + 1; b < grounds.Length; b++)
        {
            // Larger over smaller, so the order of the pair does not matter: 1000 Hz and 1150 Hz
            // just pass at 1.15, while 1000 Hz and 1100 Hz fail.
            double ratio = Math.Max(centroids[a], centroids[b]) / Math.Min(centroids[a], centroids[b]);
            Assert.True(ratio >= 1.15, $"{grounds[a]} ({centroids[a]:0} Hz) and {grounds[b]} ({centroids[b]:0} Hz) roll alike");
        }
        double on = Fourier.Centroid(BuggyClips.EngineHigh.Samples, AudioClip.SampleRate);
        double off = Fourier.Centroid(BuggyClips.EngineLow.Samples, AudioClip.SampleRate);
        Assert.True(on >= 1.2 * off, $"on the throttle {on:0} Hz, off it {off:0} Hz");
    }

    [Theory]
    [InlineData(0f, -200f, -200f)]
    [InlineData(2f, -22f, -20f)]
    [InlineData(5f, -10f, -8f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(40f, 0f, 0f)]
    public void A_hit_sounds_as_loud_as_it_is_hard(float closingSpeed, float fromDb, float toDb)
    {
        // The floor of 1e-10 stands in for silence, whose logarithm would be minus infinity: 20
        // times -10 is the -200 dB of the first row. At a closing speed of 5, -10 to -8 dB means a
        // volume of about 0.32 to 0.40; 10 and 40 both give 0 dB, so full volume is not exceeded.
        float db = 20f * MathF.Log10(MathF.Max(BuggyControl.HitVolume(closingSpeed), 1e-10f));
        Assert.InRange(db, fromDb, toDb);
    }
}
