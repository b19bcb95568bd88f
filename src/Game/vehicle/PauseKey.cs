using Mudlark.Engine.Runtime;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Vehicle;

/// <summary>The pause key (P unless rebound) pauses and resumes the simulation; while paused the engine draws guide shapes.</summary>
public sealed class PauseKey : Component
{
    private KeyBindings? _keys;

    protected override void OnCreate() => _keys = PlayerSettings.Of(Engine).Keys;

    protected override void OnFrame()
    {
        if (_keys!.WasPressed(Engine.Input, GameAction.Pause)) Engine.SimulationPaused = !Engine.SimulationPaused;
    }
}
