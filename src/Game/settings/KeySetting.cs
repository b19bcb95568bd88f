/*
 * Holds one action's keys in a fixed array of slots, where Key.None marks an empty one, and turns
 * them into text and back. Typed and stored text both go through Parse, which fills a fresh array,
 * so a refused text leaves the current keys untouched. Set checks neither reserved keys nor the
 * keys of other actions; KeyBindings.Bind deals with both before calling it.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>The keys of one action: up to <see cref="Slots"/>, stored as their names ("W, Up").</summary>
public sealed class KeySetting : Setting
{
    public const int Slots = 2;

    private readonly Key[] _defaults;
    private readonly Key[] _keys = new Key[Slots];

    public KeySetting(GameAction action, string label, Key first, Key second = Key.None) : base("Keys." + action, label)
    {
        Action = action;
        _defaults = [first, second];
        _defaults.CopyTo(_keys, 0);
    }

    public GameAction Action { get; }

    public Key this[int slot] => _keys[slot];

    /// <summary>
    /// Empty slots are skipped, so positions are not kept: None and Up is written as "Up" and
    /// parses back into the first slot.
    /// </summary>
    public override string Written => string.Join(", ", _keys.Where(k => k != Key.None));
    public override bool IsDefault => _keys.SequenceEqual(_defaults);

    public bool Has(Key key) => key != Key.None && Array.IndexOf(_keys, key) >= 0;

    public void Set(int slot, Key key)
    {
        if (_keys[slot] == key) return;
        _keys[slot] = key;
        OnChanged();
    }

    /// <summary>Takes a key away from this action (it went to another one).</summary>
    public void Release(Key key)
    {
        int slot = Array.IndexOf(_keys, key);
        if (key != Key.None && slot >= 0) Set(slot, Key.None);
    }

    public override void Reset()
    {
        if (IsDefault) return;
        _defaults.CopyTo(_keys, 0);
        OnChanged();
    }

    public override bool TrySet(string text, out string problem)
    {
        if (Parse(text, out var keys) is { } bad)
        {
            problem = $"{Name}: {bad}";
            return false;
        }
        keys.CopyTo(_keys, 0);
        // Raised once for the whole set, even when the new keys equal the old ones.
        OnChanged();
        problem = "";
        return true;
    }

    /// <summary>Keys that keep a job of their own and cannot be bound: the menu, the readout, the terrain snapshots, full screen, the screenshot.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.F3 or Key.F11 or Key.F12 or Terrain.SnapshotKeys.Save or Terrain.SnapshotKeys.Restore;

    protected override string? ReadStored(SettingsStore store)
    {
        if (!store.TryReadString(Name, out string text)) return "the stored value is not a text";
        if (Parse(text, out var keys) is { } bad) return bad;
        keys.CopyTo(_keys, 0);
        return null;
    }

    protected override void WriteStored(SettingsStore store) => store.WriteString(Name, Written);

    private static string? Parse(string text, out Key[] keys)
    {
        keys = new Key[Slots];
        // Empty text yields no names and leaves each slot at None, which matches how Written
        // spells an action without keys.
        var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (names.Length > Slots) return $"'{text}' names more than {Slots} keys";
        for (int i = 0; i < names.Length; i++)
        {
            // Enum.TryParse also accepts numbers, so "87" could pass as a key's numeric value; the
            // digit test refuses it, and IsDefined refuses values that have no name.
            if (!Enum.TryParse(names[i], ignoreCase: true, out Key key) || !Enum.IsDefined(key) || char.IsDigit(names[i][0]))
                return $"'{names[i]}' is not a key";
            if (IsReserved(key)) return $"{key} keeps its own job and cannot be bound";
            keys[i] = key;
        }
        return null;
    }
}
