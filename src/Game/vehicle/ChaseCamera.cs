using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>A plain camera that eases toward the buggy's chase view point after every frame's updates.</summary>
public sealed class ChaseCamera : Component
{
    public BuggyControl? target;
    /// <summary>Fraction of the remaining distance closed per second.</summary>
    public float positionSmooth = 8f;
    public float rotationSmooth = 6f;

    protected override void OnLateFrame()
    {
        if (target == null || target.IsDestroyed) return;
        var views = target.carSetting.cameraSwitchView;
        if (views.Count == 0) return;
        var view = views[0];
        float dt = Engine.Time.Delta;
        Node.Position = MathExtF.Blend(Node.Position, view.Position, positionSmooth * dt);
        Node.Rotation = MathExtF.BlendRotation(Node.Rotation, view.Rotation, rotationSmooth * dt);
    }

    /// <summary>Puts the camera on the view point at once.</summary>
    public void Snap()
    {
        if (target == null || target.carSetting.cameraSwitchView.Count == 0) return;
        var view = target.carSetting.cameraSwitchView[0];
        Node.SetPose(view.Position, view.Rotation);
    }
}
