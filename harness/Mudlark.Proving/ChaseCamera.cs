using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Vehicle;

namespace Mudlark.Proving;

/// <summary>A plain camera that eases toward the buggy's chase view point after every frame's updates.</summary>
public sealed class ChaseCamera : Component
{
    public BuggyControl? Target;
    /// <summary>Fraction of the remaining distance closed per second.</summary>
    public float PositionSmooth = 8f;
    public float RotationSmooth = 6f;

    protected override void OnLateFrame()
    {
        if (Target == null || Target.IsDestroyed) return;
        var views = Target.carSetting.cameraSwitchView;
        if (views.Count == 0) return;
        var view = views[0];
        float dt = Engine.Time.Delta;
        Node.Position = MathExtF.Blend(Node.Position, view.Position, PositionSmooth * dt);
        Node.Rotation = MathExtF.BlendRotation(Node.Rotation, view.Rotation, RotationSmooth * dt);
    }

    /// <summary>Puts the camera on the view point at once.</summary>
    public void Snap()
    {
        if (Target == null || Target.carSetting.cameraSwitchView.Count == 0) return;
        var view = Target.carSetting.cameraSwitchView[0];
        Node.SetPose(view.Position, view.Rotation);
    }
}
