using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Device;

/// <summary>F3, the development readout key, also shows and hides the resolution controller's figures.</summary>
public sealed class StatsKey : Component
{
    public DynamicResolutionFPS? controller;

    protected override void OnFrame()
    {
        if (controller != null && Engine.Input.WasPressed(Key.F3)) controller.ShowStats = !controller.ShowStats;
    }
}
