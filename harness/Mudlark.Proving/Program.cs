namespace Mudlark.Proving;

public static class Program
{
    // Headless and self-contained: each manoeuvre builds its own engine; stdout carries only the figures.
    public static int Main()
    {
        Console.Out.WriteLine(ProvingGround.Run().ToJson());
        return 0;
    }
}
