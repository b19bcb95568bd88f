namespace Mudlark.Proving;

public static class Program
{
    // Headless and self-contained: each manoeuvre builds its own engine; stdout carries only the figures.
    public static int Main()
    {
        // MUDLARK_TRACE=1 writes a line per half second of every manoeuvre to stderr, for tuning.
        var trace = Environment.GetEnvironmentVariable("MUDLARK_TRACE") == "1" ? Console.Error : null;
        Console.Out.WriteLine(ProvingGround.Run(trace).ToJson());
        return 0;
    }
}
