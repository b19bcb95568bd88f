namespace Mudlark.Engine.Physics;

/// <summary>
/// How a wheel's grip curves become friction, set by the vehicle that uses the wheel (its curves and stiffness are
/// the vehicle's own numbers). A tyre's friction coefficient is
/// ground grip × (curve at the slip ÷ the curve's extremum value) × min(stiffness × <see cref="GripPerStiffness"/>, <see cref="MaxGrip"/>)
/// × (1 − <see cref="LoadSensitivity"/> × (load ÷ the wheel's share of the body's weight − 1)), across the tyre
/// times 1 + <see cref="SideGripGain"/>,
/// the forward curve read at the slip ratio over <see cref="RollSlipScale"/>, the sideways one at the slip angle's
/// tangent over <see cref="SideSlipScale"/>. The impulses along and across the tyre share one friction ellipse.
/// </summary>
public struct TyreCalibration
{
    /// <summary>Slip ratio per unit of the forward curve's slip.</summary>
    public float RollSlipScale;
    /// <summary>Tangent of the slip angle per unit of the sideways curve's slip.</summary>
    public float SideSlipScale;
    /// <summary>Share of the ground's grip per unit of curve stiffness.</summary>
    public float GripPerStiffness;
    /// <summary>The largest share of the ground's grip any stiffness gives.</summary>
    public float MaxGrip;
    /// <summary>Grip lost per unit of load over the wheel's share of the body's weight: a harder-pressed tyre grips less per newton.</summary>
    public float LoadSensitivity;
    /// <summary>How much more the tyre grips across than along, as a share (the friction ellipse's aspect); 0 grips alike.</summary>
    public float SideGripGain;
    /// <summary>The most of the wheel's mass that counts for its spin inertia (½·m·r²), kg.</summary>
    public float SpinMassLimit;

    /// <summary>Curves read as they stand: slip as ratio and slip-angle tangent, stiffness 1 gives the ground's grip.</summary>
    public static TyreCalibration Plain => new()
    {
        RollSlipScale = 1f, SideSlipScale = 1f, GripPerStiffness = 1f, MaxGrip = float.PositiveInfinity,
        LoadSensitivity = 0f, SpinMassLimit = float.PositiveInfinity,
    };
}
