using System.Diagnostics;

namespace Mudlark.Bench;

/// <summary>
/// Stamps every frame and records a snapshot of every few measured frames for the raw replay. A snapshot is taken
/// late in its frame and its own cost is left out of that frame's time.
/// </summary>
internal sealed class FrameRecorder(int before, int measured, int every)
{
    private readonly long[] _stamps = new long[before + measured + 1];
    private readonly long[] _excluded = new long[before + measured + 1];

    public readonly List<FrameSnapshot> Snapshots = new();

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
    public void Late(Mudlark.Engine.Engine engine)
    {
        int index = Count - 1 - before;
        if (index < 0 || index >= measured || index % every != 0) return;
        long t = Stopwatch.GetTimestamp();
        Snapshots.Add(FrameSnapshot.Take(engine));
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
