using GameSystem.Vehicle;

namespace Mudlark.Engine.Bench;

/// <summary>The buggy's figures: the proving ground's manoeuvres, and the cost of a physics step of the test track.</summary>
public static class VehicleBench
{
    public static void ProvingGroundFigures() => Console.WriteLine(ProvingGround.Run(Environment.GetEnvironmentVariable("MUDLARK_TRACE") == "1" ? Console.Error : null).ToJson());
}
