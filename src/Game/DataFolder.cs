using Mudlark.Engine.Runtime;

namespace Mudlark.Game;

/// <summary>
/// Checks the data folder before the engine starts, so an unusable one ends the run with one clear line
/// instead of a fault at the first write.
/// </summary>
public static class DataFolder
{
    /// <summary>The file a running game holds locked, so a second game on the same folder knows.</summary>
    public const string LockFileName = "mudlark.lock";

    /// <summary>
    /// Takes the folder for this run: the lock file, held open and locked until disposed (the system lets go of it
    /// when the process ends, however it ends). Null when another game holds it, with what to say.
    /// </summary>
    public static FileStream? Take(string dir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dir, LockFileName);
        try
        {
            // Unshared, a file is locked for the whole system on every platform (on Unix an advisory lock,
            // which every copy of the game asks for).
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            held.SetLength(0);
            held.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            held.Flush();
            return held;
        }
        catch (IOException)
        {
            problem = "another Mudlark is running with it (two games would write over each other's settings); close that one, or give this one its own --data-dir";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"its lock file {path} cannot be made ({e.Message})";
            return null;
        }
    }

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
            // A link is moved aside as the previous log is; a pipe would hang the write check, and the log, for good.
            if (File.Exists(log) && new FileInfo(log).LinkTarget == null)
            {
                if (!StoredFile.IsRegular(log)) return $"{log} is not a regular file (a pipe or a device)";
                using (new FileStream(log, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
