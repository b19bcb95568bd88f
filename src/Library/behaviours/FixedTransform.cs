using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>Pins its node's world position, world rotation or scale, each in the moment its setting names.</summary>
public sealed class FixedTransform : Component
{
    public FixedData fixedPosition;
    /// <summary>Euler angles in degrees.</summary>
    public FixedData fixedRotation;
    public FixedData fixedScale;

    protected override void OnPhysicsStep() => Apply(UpdateType.PhysicsStep);

    protected override void OnFrame() => Apply(UpdateType.Frame);

    protected override void OnLateFrame() => Apply(UpdateType.LateFrame);

    private void Apply(UpdateType moment)
    {
        if (fixedPosition.updateType == moment) UpdatePos();
        if (fixedRotation.updateType == moment) UpdateRot();
        if (fixedScale.updateType == moment) UpdateScale();
    }

    public void UpdatePos() => Node.Position = fixedPosition.value;

    public void UpdateRot() => Node.Rotation = MathExtF.FromEuler(fixedRotation.value);

    /// <summary>
    /// The pinned scale divided by the parent's local scale. A root node has nothing to divide by and takes the
    /// pinned scale as it is, which is also its world scale.
    /// </summary>
    public void UpdateScale()
    {
        var parent = Node.Parent;
        Node.LocalScale = parent == null ? fixedScale.value : fixedScale.value / parent.LocalScale;
    }
}
