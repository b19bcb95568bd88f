using BenchmarkDotNet.Running;
using Mudlark.Engine.Bench;

// Measurement commands: dotnet run -c Release --project bench/Mudlark.Bench -- <name>
// Anything else goes to the BenchmarkDotNet switcher (e.g. -- --filter '*GameUiFrameBench*').
var all = new Dictionary<string, Action>
{
    ["engine"] = EngineFrameBench.Run,
    ["proving-ground"] = VehicleBench.ProvingGroundFigures,
    ["vehicle-step"] = VehicleBench.Step,
};
if (args.Length == 1 && all.TryGetValue(args[0], out var run))
{
    run();
    return 0;
}
if (args.Length == 0)
{
    Console.Error.WriteLine($"usage: Mudlark.Bench <{string.Join('|', all.Keys)}> | <BenchmarkDotNet arguments>");
    return 2;
}
BenchmarkSwitcher.FromAssembly(typeof(Measure).Assembly).Run(args);
return 0;
