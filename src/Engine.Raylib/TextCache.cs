using System.Text;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Null-terminated UTF-8 copies of the strings being drawn, keyed by string instance so a label that
/// keeps its string costs nothing per frame. Entries unused for a while are dropped.
/// </summary>
internal sealed class TextCache
{
    private const int IdleFrames = 120;

    /// <summary>The bytes with every line break replaced by a terminator, and where each line starts.</summary>
    public sealed class Entry
    {
        public byte[] Bytes = [];
        public int[] LineStarts = [];
        public int LastUsed;
    }

    private readonly Dictionary<string, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    public int Count => _entries.Count;

    public Entry Get(string text)
    {
        if (!_entries.TryGetValue(text, out var e))
        {
            e = Encode(text);
            _entries.Add(text, e);
        }
        e.LastUsed = _frame;
        return e;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0) return;
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > IdleFrames) _entries.Remove(key);
    }

    private static Entry Encode(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        int lines = 1;
        for (int i = 0; i < bytes.Length - 1; i++)
            if (bytes[i] == (byte)'\n') lines++;
        var starts = new int[lines];
        int line = 1;
        for (int i = 0; i < bytes.Length - 1; i++)
        {
            if (bytes[i] == (byte)'\r') bytes[i] = 0;
            else if (bytes[i] == (byte)'\n')
            {
                bytes[i] = 0;
                starts[line++] = i + 1;
            }
        }
        return new Entry { Bytes = bytes, LineStarts = starts };
    }
}
