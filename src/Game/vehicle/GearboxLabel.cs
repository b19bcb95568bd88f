using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Vehicle;

/// <summary>Says on the dashboard which gearbox the buggy drives with, and the key that switches it.</summary>
public sealed class GearboxLabel : Component
{
    /// <summary>The texts with the default key.</summary>
    public const string Automatic = "AUTO  (M)";
    public const string Manual = "MANUAL  (M)";

    public BuggyControl? car;
    public Text? label;

    private KeySetting? _key;
    private string _automatic = Automatic;
    private string _manual = Manual;

    protected override void OnCreate()
    {
        _key = PlayerSettings.Of(Engine).Keys[GameAction.Gearbox];
        _key.Changed += Caption;
        Caption();
    }

    protected override void OnDestroyed()
    {
        if (_key != null) _key.Changed -= Caption;
    }

    protected override void OnFrame()
    {
        if (car == null || label == null) return;
        label.Content = car.carSetting.automaticGear ? _automatic : _manual;
    }

    // Made once per rebinding, so the frame never builds a string.
    private void Caption()
    {
        string key = KeyBindings.Name(_key![0] != Key.None ? _key[0] : _key[1]);
        _automatic = key.Length == 0 ? "AUTO" : $"AUTO  ({key})";
        _manual = key.Length == 0 ? "MANUAL" : $"MANUAL  ({key})";
    }
}
