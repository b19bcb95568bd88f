using System.Diagnostics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Runtime;

namespace Mudlark.Bench;

/// <summary>
/// Stamps every frame and records a snapshot of every few measured frames for the raw replay. A snapshot is taken
/// late in its frame and its own cost, with a collection of what it allocated, is left out of that frame's time.
/// With MUDLARK_SHOTS set to a folder, the game's picture of the first recorded frame is written there, to set beside
/// the replay's (<see cref="RawShot"/>).
/// </summary>
internal sealed class FrameRecorder(int before, int measured, int every)
{
    private readonly long[] _stamps = new long[before + measured + 1];
    private readonly long[] _excluded = new long[before + measured + 1];

    private static readonly string? ShotFolder = Environment.GetEnvironmentVariable("MUDLARK_SHOTS");

    public readonly List<FrameSnapshot> Snapshots = new();

    /// <summary>What the run's pictures are named after.</summary>
    public string ShotName { get; set; } = "frame";

    /// <summary>Where the replay writes its picture of the first recorded frame; null when no pictures are asked for.</summary>
    public string? RawShot => ShotFolder == null ? null : Path.Combine(ShotFolder, $"{ShotName}-raw.png");

    /// <summary>The window's renderer, which takes the game's picture; the engine's may be a wrapper that times it.</summary>
    public RaylibRenderer? Renderer { get; set; }

    public int Count { get; private set; }
    public bool Full => Count == _stamps.Length;
    public int Before => before;
    public int Measured => measured;

    /// <summary>Call once per frame, at the same moment of each.</summary>
    public void Stamp()
    {
        if (Count < _stamps.Length) _stamps[Count++] = Stopwatch.GetTimestamp();
    }

    /// <summary>Call after the game's own per-frame work, just before the frame is drawn.</summary>
    public void Late(GameEngine engine)
    {
        int index = Count - 1 - before;
        // One snapshot thrown away in the frame before the measured ones compiles the recorder's own code there, so
        // the methods counted as compiled in the measured frames are the game's.
        if (index < -1 || index >= measured || (index >= 0 && index % every != 0)) return;
        long t = Stopwatch.GetTimestamp();
        var snapshot = FrameSnapshot.Take(engine);
        if (index >= 0) Snapshots.Add(snapshot);
        // The snapshots are this recorder's garbage, not the game's (which allocates nothing in a steady frame):
        // collected here, in the time left out, they do not bring a collection into a measured frame.
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        if (index == 0 && ShotFolder != null && Renderer is { } renderer)
            renderer.CaptureNextFrame(Path.Combine(ShotFolder, $"{ShotName}-game.png"));
        _excluded[Count - 1] += Stopwatch.GetTimestamp() - t;
    }

    /// <summary>Wall time of frame i (from its stamp to the next), less what recording cost in it.</summary>
    public double Milliseconds(int i) =>
        Stopwatch.GetElapsedTime(_stamps[i], _stamps[i + 1] - _excluded[i]).TotalMilliseconds;

    /// <summary>The measured frames' times, sorted.</summary>
    public double[] SortedMeasured()
    {
        var ms = new double[measured];
        for (int i = 0; i < measured; i++) ms[i] = Milliseconds(before + i);
        Array.Sort(ms);
        return ms;
    }
}
