using Mudlark.Engine;

// Measurement commands: `dotnet run -c Release --project bench/Mudlark.Bench -- physics`
// (`physics checksum` prints only the deterministic pose checksum, to compare two processes).
switch (args.Length > 0 ? args[0] : "")
{
    case "physics" when args.Length > 1 && args[1] == "checksum":
        Console.WriteLine(PhysicsProbe.Checksum());
        break;
    case "physics":
        Console.WriteLine(PhysicsProbe.Run());
        break;
    default:
        Console.WriteLine("usage: Mudlark.Bench physics [checksum]");
        break;
}
