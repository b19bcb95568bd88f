using Mudlark.Engine;

namespace Mudlark.Game.Vehicle;

/// <summary>Says on the dashboard which gearbox the buggy drives with, and the key that switches it.</summary>
public sealed class GearboxLabel : Component
{
    public const string Automatic = "AUTO  (M)";
    public const string Manual = "MANUAL  (M)";

    public BuggyControl? car;
    public Text? label;

    protected override void OnFrame()
    {
        if (car == null || label == null) return;
        label.Content = car.carSetting.automaticGear ? Automatic : Manual;
    }
}
