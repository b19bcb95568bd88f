namespace Mudlark.Engine.Runtime;

/// <summary>
/// The engine log: information, warning and error lines with an optional context object,
/// written to the console and to a log file in the application data folder.
/// A file that stops taking lines (a full disk) is closed and its lines are counted as dropped:
/// logging never throws into the game.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public bool WriteToConsole { get; set; } = true;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public string? FilePath { get; private set; }

    /// <summary>Lines that could not be written to the log file.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>. A non-empty file already there is kept as
    /// "name.prev.log", so the log of a run that crashed survives the restart.
    /// </summary>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existing = new FileInfo(full);
            if (existing.Exists && existing.Length > 0) File.Move(full, PreviousPath(full), overwrite: true);
            _file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = full;
            DroppedLines = 0;
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the previous run's log: "game.log" becomes "game.prev.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    public void Detail(string message, object? context = null) => Write(LogLevel.Detail, message, context);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public void Exception(Exception e, object? context = null) =>
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);

    public void Write(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context, DateTime.UtcNow);
        string line = Format(entry);
        lock (_gate)
        {
            if (WriteToConsole && level >= ConsoleLevel) WriteConsole(level == LogLevel.Error ? Console.Error : Console.Out, line);
            WriteFile(line);
        }
        Logged?.Invoke(entry);
    }

    private void WriteFile(string line)
    {
        if (FilePath == null) return;
        if (_file == null)
        {
            DroppedLines++;
            return;
        }
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException e)
        {
            DroppedLines++;
            CloseFile();
            WriteConsole(Console.Error, $"The log file {FilePath} cannot be written ({e.Message}): its lines are dropped from here on.");
        }
    }

    private static void WriteConsole(TextWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        catch (IOException) { /* a console that cannot take the line (closed pipe, full disk) loses it */ }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { /* the buffered rest was already counted as dropped */ }
        _file = null;
    }

    public static string Format(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Detail => "DETAIL", LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        string ctx = e.Context == null ? "" : $" [{e.Context}]";
        return $"{e.UtcTime:HH:mm:ss.fff} {level}{ctx} {e.Message}";
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
            if (DroppedLines > 0) WriteConsole(Console.Error, $"{DroppedLines} log lines were not written to {FilePath}.");
            DroppedLines = 0;
        }
    }
}
