namespace Mudlark.Engine.Runtime;

/// <summary>How serious a line is. <see cref="Detail"/> lines (native libraries' chatter) go to the log file only.</summary>
public enum LogLevel { Detail, Info, Warning, Error }
