using System.Numerics;
using Mudlark.Game.Trial;

namespace Mudlark.Game.Tests.Trial;

/// <summary>Small replays made in code, for the file's and the store's tests.</summary>
internal static class ReplaySamples
{
    /// <summary>A run of <paramref name="steps"/> steps with some steering, a righting and three splits; of another build when a version is given.</summary>
    public static Replay Run(int seed = 11, int steps = 600, string? version = null)
    {
        var inputs = new StepInput[steps];
        for (int i = 0; i < steps; i++)
        {
            var flags = StepFlags.AutomaticGearbox | (i < 20 ? StepFlags.Brake : 0) | (i == 300 ? StepFlags.Righting : 0);
            inputs[i] = new StepInput(StepInput.Quantize(MathF.Sin(i / 40f) * 0.9f), i < 20 ? (short)0 : StepInput.Quantize(1f), flags, 1, i == 300 ? 37.5f : 0f);
        }
        var poses = Enumerable.Range(0, steps / Replay.PoseInterval + 1)
            .Select(i => new PoseSample(new Vector3(i * 0.5f, 2f, -i), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f)))
            .ToArray();
        return new Replay
        {
            GameVersion = version ?? GameVersion.Text,
            Build = version == null ? Replay.CurrentBuild : "0123456789abcdef",
            Seed = seed,
            StepSeconds = 0.02f,
            Deterministic = true,
            PhysicsBacklog = 0.005f,
            Frames = [.. Enumerable.Repeat(new FrameTiming(0.02f, false), steps - 10), .. Enumerable.Repeat(new FrameTiming(0.02f, true), 10)],
            Steps = inputs,
            StartStep = 20,
            SplitSteps = [steps / 3, 2 * steps / 3, steps - 1],
            Checksum = 0x0123456789abcdefUL,
            Poses = poses,
        };
    }
}
