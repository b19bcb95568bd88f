using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Mudlark.Bench;

/// <summary>
/// The names of the methods the JIT compiles on the thread that made this log, as the runtime reports them,
/// each with the frame the caller says is running. The runtime delivers its events a little later on a thread of
/// its own, so a compile is placed by the frame number current when the event arrives (at most a frame late).
/// </summary>
public sealed partial class MainThreadJitLog : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly ConcurrentQueue<(int frame, string method)> _compiled = new();
    private readonly int _thread = GetThreadId();

    /// <summary>The frame the main thread is in; the caller keeps it current.</summary>
    public volatile int Frame = -1;

    public IEnumerable<(int frame, string method)> Compiled => _compiled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.OSThreadId != _thread || e.Payload is not { Count: >= 6 } p) return;
        _compiled.Enqueue((Frame, $"{p[4]}.{p[5]}"));
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
