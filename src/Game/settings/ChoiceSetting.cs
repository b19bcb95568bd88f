/*
 * Holds a position in a fixed list of names and translates between the two: callers work with the
 * index, the store and typed text with the name. Step, Reset and TrySet all go through the Index
 * setter, which raises the change. Loading writes the field directly and raises nothing there.
 */
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>One of a few named choices; stored as its name, so the file reads plainly.</summary>
public sealed class ChoiceSetting : ValueSetting
{
    private readonly string[] _choices;
    private int _index;

    public ChoiceSetting(string name, string label, string[] choices, int defaultIndex) : base(name, label)
    {
        _choices = choices;
        DefaultIndex = defaultIndex;
        _index = defaultIndex;
    }

    public int DefaultIndex { get; }

    public IReadOnlyList<string> Choices => _choices;

    public int Index
    {
        get => _index;
        set
        {
            // An out-of-range value lands on the nearest end, and assigning the index already held
            // returns before OnChanged.
            int v = Math.Clamp(value, 0, _choices.Length - 1);
            if (v == _index) return;
            _index = v;
            OnChanged();
        }
    }

    public override string Shown => _choices[_index];
    public override string Written => _choices[_index];
    public override bool IsDefault => _index == DefaultIndex;

    /// <summary>
    /// The second remainder wraps backward steps, since % keeps the sign: with three choices, -1
    /// from index 0 gives (-1 + 3) % 3 = 2.
    /// </summary>
    public override void Step(int direction) => Index = ((_index + direction) % _choices.Length + _choices.Length) % _choices.Length;

    public override void Reset() => Index = DefaultIndex;

    public override bool TrySet(string text, out string problem)
    {
        int i = Find(text);
        if (i < 0)
        {
            problem = $"{Name} expects one of {string.Join(", ", _choices)}, not '{text}'";
            return false;
        }
        Index = i;
        problem = "";
        return true;
    }

    /// <summary>
    /// Returns null on success, otherwise the reason, with the index left as it was.
    /// </summary>
    protected override string? ReadStored(SettingsStore store)
    {
        if (!store.TryReadString(Name, out string text)) return "the stored value is not a text";
        int i = Find(text);
        if (i < 0) return $"'{text}' is not one of {string.Join(", ", _choices)}";
        _index = i;
        return null;
    }

    protected override void WriteStored(SettingsStore store) => store.WriteString(Name, _choices[_index]);

    private int Find(string text) => Array.FindIndex(_choices, c => string.Equals(c, text, StringComparison.OrdinalIgnoreCase));
}
