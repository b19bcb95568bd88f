using Mudlark.Engine.Audio;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

public class BuggyClipsTests
{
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
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.99)];
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical, $"{name}: seam step {MathF.Abs(s[0] - s[^1])} > 99th percentile {typical}");
        Assert.InRange(clip.Length, 0.99f, 2.01f);
    }
}
