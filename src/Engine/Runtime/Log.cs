namespace Mudlark.Engine.Runtime;

/// <summary>
/// The engine log: information, warning and error lines with an optional context object,
/// written to the console and to a log file in the application data folder.
/// A file that stops taking lines (a full disk) is closed and its lines are counted as dropped:
/// logging never throws into the game. A file that reaches <see cref="RotateAtBytes"/> is kept as "name.1.log"
/// (the older pieces move to .2 and .3, the oldest goes) and a new one begins, so a week-long run cannot fill a disk.
/// Control characters in a message are escaped, and a message's further lines are indented, so a value logged
/// from a file or a service can never pass for a line of its own.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Rotated pieces kept beside the log: "name.1.log" (the newest) to "name.3.log".</summary>
    public const int KeptPieces = 3;

    /// <summary>What a message's second and later lines start with.</summary>
    public const string ContinuationIndent = "    ";

    private readonly object _gate = new();
    private StreamWriter? _file;
    private long _fileBytes;
    private bool _rotates;

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    public bool WriteToConsole { get; set; } = true;

    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public string? FilePath { get; private set; }

    /// <summary>Lines that could not be written to the log file.</summary>
    public long DroppedLines { get; private set; }

    /// <summary>The size at which the file is rotated.</summary>
    public long RotateAtBytes { get; set; } = 4L << 20;

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>. A non-empty file already there is kept as
    /// "name.prev.log", so the log of a run that crashed survives the restart; the earlier run's rotated pieces go.
    /// </summary>
    /// <exception cref="IOException">The log cannot be made there (or it is a link, which is not followed).</exception>
    public void OpenFile(string path)
    {
        lock (_gate)
        {
            CloseFile();
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existing = new FileInfo(full);
            // A link goes aside whatever it points at: the new log is a file of its own, not written through it.
            if (existing.Exists && (existing.Length > 0 || existing.LinkTarget != null)) File.Move(full, PreviousPath(full), overwrite: true);
            for (int i = 1; i <= KeptPieces; i++) File.Delete(PiecePath(full, i));
            var stream = StoredFile.Create(full, device: true);
            // A device standing in for the log (/dev/null) is never renamed.
            _rotates = StoredFile.IsRegular(stream);
            _file = new StreamWriter(stream) { AutoFlush = true };
            _fileBytes = 0;
            FilePath = full;
            DroppedLines = 0;
        }
    }

    /// <summary>The <paramref name="piece"/>th newest rotated piece: "game.log" has "game.1.log" and on.</summary>
    public static string PiecePath(string path, int piece) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{piece}{Path.GetExtension(path)}");

    /// <summary>Where <see cref="OpenFile"/> keeps the previous run's log: "game.log" becomes "game.prev.log".</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    public void Detail(string message, object? context = null) => Write(LogLevel.Detail, message, context);

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <param name="where">When it happened (the frame stage and number), after the message.</param>
    public void Exception(Exception e, object? context = null, string? where = null) =>
        Write(LogLevel.Error, $"{e.GetType().Name}: {e.Message}{(where == null ? "" : $" ({where})")}\n{e.StackTrace}", context);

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
            if (_rotates && _fileBytes >= RotateAtBytes) Rotate();
            _file.WriteLine(line);
            _fileBytes += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DroppedLines++;
            CloseFile();
            WriteConsole(Console.Error, $"The log file {FilePath} cannot be written ({e.Message}): its lines are dropped from here on.");
        }
    }

    private void Rotate()
    {
        string path = FilePath!;
        CloseFile();
        File.Delete(PiecePath(path, KeptPieces));
        for (int i = KeptPieces - 1; i >= 1; i--)
            if (File.Exists(PiecePath(path, i))) File.Move(PiecePath(path, i), PiecePath(path, i + 1));
        File.Move(path, PiecePath(path, 1));
        _file = new StreamWriter(StoredFile.Create(path)) { AutoFlush = true };
        _fileBytes = 0;
        string note = $"{DateTime.UtcNow:HH:mm:ss.fff} INFO The log continues from {PiecePath(path, 1)} (kept: the last {KeptPieces} pieces of {RotateAtBytes} bytes).";
        _file.WriteLine(note);
        _fileBytes += note.Length + 1;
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
        string ctx = e.Context == null ? "" : $" [{Escape(e.Context.ToString() ?? "")}]";
        return $"{e.UtcTime:HH:mm:ss.fff} {level}{ctx} {Lines(e.Message)}";
    }

    /// <summary>
    /// A value from outside (a file, a service) made safe for one line: line breaks, escape codes and every other
    /// control character written as \n, \r, \t or \uXXXX.
    /// </summary>
    public static string Escape(string value)
    {
        if (!NeedsEscape(value, keepNewlines: false)) return value;
        var b = new System.Text.StringBuilder(value.Length + 16);
        foreach (char c in value) AppendEscaped(b, c);
        return b.ToString();
    }

    /// <summary>The message's own line breaks stay, with the lines after the first indented; other control characters are escaped.</summary>
    private static string Lines(string message)
    {
        if (!NeedsEscape(message, keepNewlines: true) && !message.Contains('\n')) return message;
        var b = new System.Text.StringBuilder(message.Length + 16);
        foreach (char c in message)
        {
            if (c == '\n') b.Append('\n').Append(ContinuationIndent);
            else AppendEscaped(b, c);
        }
        return b.ToString();
    }

    private static bool NeedsEscape(string s, bool keepNewlines)
    {
        foreach (char c in s)
            if (IsControl(c) && !(keepNewlines && c == '\n')) return true;
        return false;
    }

    // C0 and C1 controls, and the two line separators some viewers break lines at.
    private static bool IsControl(char c) => c < ' ' || (c >= '\u007F' && c <= '\u009F') || c == '\u2028' || c == '\u2029';

    private static void AppendEscaped(System.Text.StringBuilder b, char c)
    {
        if (!IsControl(c)) b.Append(c);
        else if (c == '\n') b.Append("\\n");
        else if (c == '\r') b.Append("\\r");
        else if (c == '\t') b.Append("\\t");
        else b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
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
