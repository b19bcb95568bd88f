using System.Diagnostics;

namespace Mudlark.TestSupport;

/// <summary>Files a hostile or unlucky data folder may hold in place of the game's own.</summary>
public static class HostileFiles
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it to read waits for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed");
    }
}
