namespace Mudlark.Game;

/// <summary>
/// Checks the data folder before the engine starts, so an unusable one ends the run with one clear line
/// instead of a fault at the first write.
/// </summary>
public static class DataFolder
{
    /// <summary>Creates the folder when it is missing; null when the game can use it, otherwise what is wrong.</summary>
    public static string? Problem(string dir)
    {
        try
        {
            if (File.Exists(dir)) return "it is a file";
            Directory.CreateDirectory(dir);
            // New files can be made in it (a read-only folder refuses) ...
            string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            // ... and the log there can be written; opened without truncating, as it becomes the previous run's log.
            string log = Path.Combine(dir, MudlarkGame.LogFileName);
            if (Directory.Exists(log)) return $"{log} is a folder";
            if (File.Exists(log))
                using (new FileStream(log, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
