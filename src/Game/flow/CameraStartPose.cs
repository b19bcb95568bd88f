using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Flow;

/// <summary>
/// Puts the vehicle camera on its view point as the level starts: turning in from wherever the scene left it
/// reads as a swing at every start. From then on the camera follows as it always does.
/// </summary>
public sealed class CameraStartPose : Component
{
    public LevelControl? level;
    public VehicleCamera? vehicleCamera;

    protected override void OnCreate()
    {
        if (level != null) level.LevelStarted += PlaceCamera;
    }

    protected override void OnDestroyed()
    {
        if (level != null) level.LevelStarted -= PlaceCamera;
    }

    private void PlaceCamera()
    {
        var views = level!.Buggy?.carSetting.cameraSwitchView;
        if (vehicleCamera == null || views == null || views.Count == 0) return;
        vehicleCamera.Node.SetPose(views[0].Position, views[0].Rotation);
    }
}
