namespace GameSystem;

/// <summary>Entry point; the window start-up is wired in by the game's boot code.</summary>
internal static class Program
{
    private static int Main() => 0;
}
