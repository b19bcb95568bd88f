/*
 * Picks what to run from the first argument: a named measurement from the table, the terrain hash,
 * or BenchmarkDotNet for the rest. Entries that take arguments are lambdas, so args is sliced only
 * when one is invoked, after its length has been checked.
 */
using BenchmarkDotNet.Running;
using Mudlark.Bench;
using Mudlark.Harness;

// Measurement commands: dotnet run -c Release --project bench/Mudlark.Bench -- <name>
// (`physics-checksum` prints only the deterministic pose checksum, to compare two processes).
// Anything else goes to BenchmarkDotNet, e.g. -- --filter '*GameUiFrameBench*'
var measurements = new Dictionary<string, Action>
{
    ["engine"] = EngineFrameBench.Run,
    ["physics"] = () => Console.WriteLine(PhysicsProbe.Run()),
    ["physics-checksum"] = () => Console.WriteLine(PhysicsProbe.Checksum()),
    ["proving-ground"] = VehicleBench.ProvingGroundFigures,
    ["vehicle-step"] = VehicleBench.Step,
    ["window"] = () => WindowFrameBench.Run(args[1..]),
    ["quality"] = () => QualityBench.Run(args[1..]),
    ["controller"] = () => ControllerBench.Run(args[1..]),
    ["level"] = LevelFrameBench.Run,
    ["audio-mix"] = AudioMixBench.Run,
    ["sound-drive"] = () => SoundDriveBench.Run(args[1..]),
    ["outbox-repair"] = OutboxRepairBench.Run,
    ["terrain-snapshot"] = TerrainSnapshotBench.Run,
    ["navigation"] = NavigationBench.Run,
    ["skinning"] = SkinningBench.Run,
    ["ads"] = AdFrameBench.Run,
    ["terrain"] = TerrainBench.Instant,
    ["terrain-spread"] = TerrainBench.Spread,
    ["ruts"] = RutsBench.Run,
    ["trial"] = TrialBench.Run,
    ["memory"] = MemoryBench.Run,
    ["memory-levels"] = () => MemoryBench.Levels(args[1..]),
    ["looks"] = () => LooksShots.Run(args[1..]),
    ["edge"] = () => EdgeShots.Run(args[1..]),
    ["trial-shots"] = () => TrialShots.Run(args[1..]),
};
// Needs exactly one argument after the name, and Hash receives the whole array, name included;
// with any other count the name falls through to BenchmarkDotNet.
if (args.Length == 2 && args[0] == "terrain-hash")
{
    TerrainBench.Hash(args);
    return 0;
}
if (args.Length >= 1 && measurements.TryGetValue(args[0], out var run))
{
    run();
    // A measurement returns nothing, so it can report failure only through Environment.ExitCode,
    // which is 0 unless set.
    return Environment.ExitCode;
}
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBench).Assembly).Run(args);
return 0;
