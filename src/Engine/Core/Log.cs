/*
 * Turns each message into a timestamped entry that goes to the console, to a log file if one is
 * open, and then to the subscribers of Logged. The level methods lead to Write, which prints while
 * holding _gate, so lines from several threads stay whole and keep one order in both outputs.
 * OpenFile and Dispose take the same lock because they swap the writer that Write uses.
 */
namespace Mudlark.Engine;

/// <summary>
/// Declared from least to most severe, because Write compares levels with &gt;= against
/// ConsoleLevel.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime UtcTime);

/// <summary>
/// The engine log: information, warning and error lines with an optional context object,
/// written to the console and to a log file in the application data folder.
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

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
    }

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
            if (WriteToConsole && level >= ConsoleLevel)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(line);
            }
            // ConsoleLevel does not filter the file: with it at Error, an Info line is still
            // written here.
            _file?.WriteLine(line);
        }
        // Raised after the lock is released, so a slow handler does not hold up logging on other
        // threads.
        Logged?.Invoke(entry);
    }

    public static string Format(LogEntry e)
    {
        string level = e.Level switch { LogLevel.Info => "INFO", LogLevel.Warning => "WARN", _ => "ERROR" };
        string ctx = e.Context == null ? "" : $" [{e.Context}]";
        return $"{e.UtcTime:HH:mm:ss.fff} {level}{ctx} {e.Message}";
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
