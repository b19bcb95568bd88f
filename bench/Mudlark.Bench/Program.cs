using Mudlark.Engine.Bench;

// Measurement commands: dotnet run -c Release --project bench/Mudlark.Bench -- <name>
var all = new Dictionary<string, Action>
{
    ["engine"] = EngineFrameBench.Run,
    ["proving-ground"] = VehicleBench.ProvingGroundFigures,
    ["vehicle-step"] = VehicleBench.Step,
};
if (args.Length == 0 || !all.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Mudlark.Bench <{string.Join('|', all.Keys)}>");
    return 2;
}
run();
return 0;
