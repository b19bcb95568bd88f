using Mudlark.Game.Vehicle;
using Mudlark.Engine;

namespace Mudlark.Game.Flow;

/// <summary>The level's own keys: T rights an overturned buggy (once the camera has it).</summary>
public sealed class LevelKeys : Component
{
    private VehicleCamera? _camera;

    protected override void OnCreate() => _camera = Engine.Scenes.FindFirst<VehicleCamera>();

    protected override void OnFrame()
    {
        if (_camera != null && Engine.Input.WasPressed(Key.T)) _camera.RestCar();
    }
}
