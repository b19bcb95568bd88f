/*
 * Keeps a float between fixed bounds for the menu, the command line and the settings store. Step,
 * Reset and TrySet change it through the Value setter, which calls OnChanged to write the store
 * and raise Changed; construction and loading set the field directly. Out-of-range text and stored
 * values are refused, whereas assigning Value clamps them.
 */
using System.Globalization;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>A number from <see cref="Min"/> to <see cref="Max"/>, stepped in the menu by <see cref="Increment"/>.</summary>
public sealed class RangeSetting : ValueSetting
{
    private readonly Func<float, string> _show;
    private float _value;

    public RangeSetting(string name, string label, float min, float max, float increment, float defaultValue, Func<float, string> show)
        : base(name, label)
    {
        Min = min;
        Max = max;
        Increment = increment;
        Default = defaultValue;
        _show = show;
        _value = defaultValue;
    }

    public float Min { get; }
    public float Max { get; }
    /// <summary>
    /// Step lands on multiples of this counted from zero, not from Min: with 0.25, stepping up from
    /// 0.6 gives 0.85 / 0.25 = 3.4, rounded to 3, so 0.75.
    /// </summary>
    public float Increment { get; }
    public float Default { get; }

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp passes NaN through, and NaN never equals itself, so it is replaced before
            // the comparison below.
            float v = float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
            if (v == _value) return;
            _value = v;
            OnChanged();
        }
    }

    public override string Shown => _show(_value);
    public override string Written => _value.ToString(CultureInfo.InvariantCulture);
    public override bool IsDefault => _value == Default;

    // Rounded to the step, so repeated steps land on the same values as the menu shows.
    public override void Step(int direction) => Value = MathF.Round((_value + direction * Increment) / Increment) * Increment;

    public override void Reset() => Value = Default;

    public override bool TrySet(string text, out string problem)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
        {
            problem = $"{Name} expects a number such as {Default.ToString(CultureInfo.InvariantCulture)}, not '{text}'";
            return false;
        }
        if (OutOfRange(v) is { } range)
        {
            problem = $"{Name}: {range}";
            return false;
        }
        Value = v;
        problem = "";
        return true;
    }

    protected override string? ReadStored(SettingsStore store)
    {
        if (!store.TryReadFloat(Name, out float v)) return "the stored value is not a number";
        if (OutOfRange(v) is { } range) return range;
        // Bypasses the setter, so loading neither writes the value back nor raises Changed.
        _value = v;
        return null;
    }

    protected override void WriteStored(SettingsStore store) => store.WriteFloat(Name, _value);

    /// <summary>
    /// Both bounds are allowed; NaN fails both comparisons and so counts as outside.
    /// </summary>
    private string? OutOfRange(float v) => v >= Min && v <= Max
        ? null
        : $"{v.ToString(CultureInfo.InvariantCulture)} is outside {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
}
