using System.Globalization;
using System.Reflection;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Trial;

/// <summary>
/// One recorded run of a map: what the buggy took in every physics step and the frames they ran in, which re-simulate
/// the run exactly in the version that recorded it, and a coarse track of poses, which still shows it in any other.
/// </summary>
public sealed class Replay
{
    /// <summary>Physics steps between two poses of the track: ten a second.</summary>
    public const int PoseInterval = 5;

    public required string GameVersion { get; init; }
    /// <summary>The code that simulated the run (<see cref="CurrentBuild"/> of the build that recorded it).</summary>
    public required string Build { get; init; }
    public required int Seed { get; init; }
    /// <summary>The physics step length the run was simulated with.</summary>
    public required float StepSeconds { get; init; }
    /// <summary>Recorded with fixed frame times (<c>--fixed-dt</c>) rather than on the real clock; either re-simulates.</summary>
    public required bool Deterministic { get; init; }
    /// <summary>The physics clock's carry into the level's first frame, so the steps fall in the same frames.</summary>
    public required float PhysicsBacklog { get; init; }
    public required IReadOnlyList<FrameTiming> Frames { get; init; }
    public required IReadOnlyList<StepInput> Steps { get; init; }
    /// <summary>The step of the first input: the run's clock starts there.</summary>
    public required int StartStep { get; init; }
    /// <summary>The step at which each checkpoint was reached; the last is the finish.</summary>
    public required IReadOnlyList<int> SplitSteps { get; init; }
    /// <summary>The buggy's pose bits at the finish, folded.</summary>
    public required ulong Checksum { get; init; }
    /// <summary>The pose every <see cref="PoseInterval"/> steps from the level's first step.</summary>
    public required IReadOnlyList<PoseSample> Poses { get; init; }

    public int FinishStep => SplitSteps.Count > 0 ? SplitSteps[^1] : StartStep;

    /// <summary>Seconds from the first input to the finish.</summary>
    public float FinishTime => TimeAt(FinishStep);

    /// <summary>Seconds of the run clock at a step.</summary>
    public float TimeAt(int step) => Math.Max(0, step - StartStep) * StepSeconds;

    public float SplitTime(int checkpoint) => TimeAt(SplitSteps[checkpoint]);

    /// <summary>
    /// This build's code of the game, the engine and the physics library, from their module ids: a compiler makes
    /// the same id from the same source, so a rebuild of unchanged code keeps it and any change to the code, the
    /// physics' included, gives another, whatever the version number says.
    /// </summary>
    public static string CurrentBuild { get; } = BuildOf([typeof(Replay).Assembly, typeof(GameEngine).Assembly, typeof(Jitter2.World).Assembly]);

    /// <summary>
    /// Whether this build re-simulates the run exactly: recorded by the same code, so the same physics. The frames
    /// are replayed as recorded, on fixed frame times or the real clock alike.
    /// </summary>
    public bool Resimulates => Build == CurrentBuild;

    /// <summary>Why the run is not re-simulated, for the log and the headless check; null when it is.</summary>
    public string? WhyNotResimulated =>
        Build != CurrentBuild ? $"recorded by another build (version {GameVersion}, build {Build}; this is version {Mudlark.Game.GameVersion.Text}, build {CurrentBuild}), whose physics may differ"
        : null;

    private static string BuildOf(Assembly[] assemblies)
    {
        ulong h = 14695981039346656037UL;
        foreach (var a in assemblies)
            foreach (byte b in a.ManifestModule.ModuleVersionId.ToByteArray())
            {
                h ^= b;
                h *= 1099511628211UL;
            }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>The track's pose at a time of the level (seconds since its first step), between the samples.</summary>
    public PoseSample PoseAt(float levelSeconds)
    {
        if (Poses.Count == 0) return default;
        float at = levelSeconds / (StepSeconds * PoseInterval);
        if (!(at > 0f)) return Poses[0];
        int i = (int)at;
        if (i >= Poses.Count - 1) return Poses[^1];
        return Poses[i].Toward(Poses[i + 1], at - i);
    }
}
