using Mudlark.Engine;

namespace Mudlark.Game.Vehicle;

/// <summary>P pauses and resumes the simulation; while paused the engine draws guide shapes.</summary>
public sealed class PauseKey : Component
{
    protected override void OnFrame()
    {
        if (Engine.Input.WasPressed(Key.P)) Engine.SimulationPaused = !Engine.SimulationPaused;
    }
}
