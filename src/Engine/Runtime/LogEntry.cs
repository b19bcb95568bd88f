/*
 * Carries one log line as an immutable value, compared by content.
 */
namespace Mudlark.Engine.Runtime;

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime UtcTime);
