/*
 * Keeps an on/off value for the menu, the command line and the settings store. Step, Reset and
 * TrySet go through On, whose setter writes the store and raises Changed through OnChanged.
 * Loading sets the field directly and does neither.
 */
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>On or off; stored as the integer 1 or 0.</summary>
public sealed class SwitchSetting(string name, string label, bool defaultValue) : ValueSetting(name, label)
{
    private bool _on = defaultValue;

    public bool Default { get; } = defaultValue;

    public bool On
    {
        get => _on;
        set
        {
            // Setting the same value again stores and raises nothing; Confirm is the way to keep
            // an unchanged value.
            if (value == _on) return;
            _on = value;
            OnChanged();
        }
    }

    public override string Shown => _on ? "On" : "Off";
    public override string Written => _on ? "1" : "0";
    public override bool IsDefault => _on == Default;

    public override void Step(int direction) => On = !_on;

    public override void Reset() => On = Default;

    public override bool TrySet(string text, out string problem)
    {
        // Lowercased by invariant rules, so ON and True match under any culture; surrounding
        // spaces are not trimmed.
        switch (text.ToLowerInvariant())
        {
            case "1" or "on" or "true":
                On = true;
                break;
            case "0" or "off" or "false":
                On = false;
                break;
            default:
                problem = $"{Name} expects 1 or 0 (on or off), not '{text}'";
                return false;
        }
        problem = "";
        return true;
    }

    protected override string? ReadStored(SettingsStore store)
    {
        if (!store.TryReadInt(Name, out int v)) return "the stored value is not a whole number";
        // A stored 2 is refused here, and Load then removes it from the store.
        if (v is not (0 or 1)) return $"{v} is neither 0 nor 1";
        _on = v == 1;
        return null;
    }

    protected override void WriteStored(SettingsStore store) => store.WriteInt(Name, _on ? 1 : 0);
}
