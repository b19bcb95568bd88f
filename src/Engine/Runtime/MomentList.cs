/*
 * Keeps components in insertion order in a growing array and calls a moment on each through the
 * engine. Run raises _iterating, so Remove only blanks a slot while a pass is under way, and the
 * outermost pass compacts when it ends.
 */
namespace Mudlark.Engine.Runtime;

/// <summary>
/// Components scheduled for one moment. Removal during iteration leaves a hole that is compacted
/// after the pass; additions during a pass join the next pass.
/// </summary>
internal sealed class MomentList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] != c) continue;
            _items[i] = null;
            _holes++;
            if (_iterating == 0) Compact();
            return;
        }
    }

    /// <summary>
    /// The end index is fixed at the start, so components added meanwhile are not visited. One
    /// removed before its turn is skipped as null.
    /// </summary>
    public void Run(GameEngine engine, Action<Component> moment)
    {
        _iterating++;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c != null) engine.Safely(c, moment);
        }
        if (--_iterating == 0 && _holes > 0) Compact();
    }

    public void Run<TArg>(GameEngine engine, TArg arg, Action<Component, TArg> moment)
    {
        _iterating++;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c != null) engine.Safely(c, arg, moment);
        }
        if (--_iterating == 0 && _holes > 0) Compact();
    }

    /// <summary>
    /// Slides survivors left, keeping their order: [A, null, C] becomes [A, C] with a count of 2,
    /// and the freed tail slot is cleared.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = 0;
    }
}
