using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Settings;

/// <summary>
/// One player setting kept in the settings store under <see cref="Name"/>. A stored value of the wrong kind or
/// out of range is dropped with a warning and the default used, so a hand-edited file can never break a launch.
/// </summary>
public abstract class Setting(string name, string label)
{
    private SettingsStore? _store;

    /// <summary>The name in the settings store and on the command line.</summary>
    public string Name { get; } = name;

    /// <summary>The name in the settings menu.</summary>
    public string Label { get; } = label;

    /// <summary>Raised after a change of value, whoever made it.</summary>
    public event Action? Changed;

    /// <summary>The value as the store and the command line write it.</summary>
    public abstract string Written { get; }

    public abstract bool IsDefault { get; }

    /// <summary>The store holds a value for it: the player set it (to the default, maybe) in this run or an earlier one.</summary>
    public bool IsStored => _store?.Contains(Name) == true;

    public abstract void Reset();

    /// <summary>Sets the value from text (the command line); false with the reason when the text does not fit.</summary>
    public abstract bool TrySet(string text, out string problem);

    internal void Load(SettingsStore store, Log log)
    {
        _store = store;
        if (!store.Contains(Name)) return;
        if (ReadStored(store) is { } problem)
        {
            log.Warning($"Setting {Name}: {problem}; using the default {Written}.");
            store.Remove(Name);
        }
    }

    /// <summary>Takes the stored value; returns what is wrong with it (the value is left at its default then).</summary>
    protected abstract string? ReadStored(SettingsStore store);

    protected abstract void WriteStored(SettingsStore store);

    /// <summary>Keeps the value as set by the player and raises <see cref="Changed"/>, even where it did not change.</summary>
    public void Confirm() => OnChanged();

    protected void OnChanged()
    {
        if (_store != null) WriteStored(_store);
        Changed?.Invoke();
    }
}
