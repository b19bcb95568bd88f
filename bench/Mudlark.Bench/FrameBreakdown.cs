using System.Diagnostics;
using System.Runtime;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Bench;

/// <summary>
/// Where each window frame's time went: the physics steps, the draw, a scene's activation, the methods the JIT
/// compiled on the main thread, and the collections and their pauses. Frames are counted from one stamp of the
/// frame clock to the next; the parts are stamped by the clock's own moments, a timing wrapper round the
/// renderer and the scene-activated event.
/// </summary>
public sealed class FrameBreakdown
{
    public struct Frame
    {
        public double TotalMs, PhysicsMs, RenderMs, ActivationMs, GcPauseMs;
        public int Compiled, Collections;
        public long AllocatedBytes;
    }

    private readonly Frame[] _frames;
    private int _current = -1;
    private long _start, _renderEnd, _physicsStart;
    private long _compiled, _allocated;
    private int _collections;
    private TimeSpan _paused;

    public FrameBreakdown(int frames) => _frames = new Frame[frames];

    public Frame this[int i] => _frames[i];

    /// <summary>The frame clock's stamp: frame <paramref name="index"/> starts now, the one before it ends.</summary>
    public void BeginFrame(int index, long now)
    {
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        if (_current >= 0 && _current < _frames.Length)
        {
            ref var f = ref _frames[_current];
            f.TotalMs = Stopwatch.GetElapsedTime(_start, now).TotalMilliseconds;
            if (_physicsStart != 0) f.PhysicsMs = Stopwatch.GetElapsedTime(_physicsStart, now).TotalMilliseconds;
            f.Compiled = (int)(compiled - _compiled);
            f.AllocatedBytes = allocated - _allocated;
            f.Collections = collections - _collections;
            f.GcPauseMs = (paused - _paused).TotalMilliseconds;
        }
        _current = index;
        _start = now;
        _physicsStart = 0;
        (_compiled, _allocated, _collections, _paused) = (compiled, allocated, collections, paused);
    }

    /// <summary>The first physics step of the next frame is starting (it runs until that frame's clock stamp).</summary>
    public void PhysicsStepStarting()
    {
        if (_physicsStart == 0) _physicsStart = Stopwatch.GetTimestamp();
    }

    public void SceneActivated()
    {
        if (_current >= 0 && _current < _frames.Length && _renderEnd != 0)
            _frames[_current].ActivationMs = Stopwatch.GetElapsedTime(_renderEnd, Stopwatch.GetTimestamp()).TotalMilliseconds;
    }

    /// <summary>Wraps the host's renderer so that each frame's draw is timed.</summary>
    public IRenderBackend Time(IRenderBackend inner) => new TimedRenderer(inner, this);

    /// <summary>One line per frame: the whole and its parts; what is left is the rest of the frame's moments.</summary>
    public string Describe(int i)
    {
        var f = _frames[i];
        double rest = f.TotalMs - f.PhysicsMs - f.RenderMs - f.ActivationMs;
        return $"frame {i}: {f.TotalMs:F1} ms = physics {f.PhysicsMs:F1} + draw {f.RenderMs:F1} + activation {f.ActivationMs:F1} + rest {rest:F1}; " +
            $"{f.Compiled} compiled on the main thread, {f.Collections} collections ({f.GcPauseMs:F1} ms paused), {f.AllocatedBytes / 1024} KiB allocated";
    }

    private sealed class TimedRenderer(IRenderBackend inner, FrameBreakdown breakdown) : IRenderBackend
    {
        public void Render(GameEngine engine)
        {
            long start = Stopwatch.GetTimestamp();
            inner.Render(engine);
            breakdown._renderEnd = Stopwatch.GetTimestamp();
            int i = breakdown._current;
            if (i >= 0 && i < breakdown._frames.Length)
                breakdown._frames[i].RenderMs += Stopwatch.GetElapsedTime(start, breakdown._renderEnd).TotalMilliseconds;
        }
    }
}
