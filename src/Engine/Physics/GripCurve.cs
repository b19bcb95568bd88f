namespace Mudlark.Engine.Physics;

/// <summary>
/// Grip against slip (metres per second): a cubic rise to the extremum, a smooth fall to the asymptote, flat beyond.
/// Values are force-like: value · stiffness / 17500 is the friction coefficient (times the ground's grip);
/// 0 stiffness means no grip.
/// </summary>
public struct GripCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>
    /// Along the tyre: a spinning or locked tyre keeps over four fifths of its peak, so a wheel that lets go under
    /// full torque can find its grip again instead of running away to the rev ceiling.
    /// </summary>
    public static GripCurve Forward => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 6000f, AsymptoteSlip = 2f, AsymptoteValue = 5000f, Stiffness = 1f,
    };

    /// <summary>Across the tyre: past the peak a sliding tyre keeps about nine tenths of it.</summary>
    public static GripCurve Sideways => new()
    {
        ExtremumSlip = 1f, ExtremumValue = 8000f, AsymptoteSlip = 2f, AsymptoteValue = 7500f, Stiffness = 1f,
    };

    /// <summary>The curve's value at a slip (odd: the sign follows the slip), stiffness not applied.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float v;
        if (s < ExtremumSlip)
        {
            float a = s / ExtremumSlip;
            v = ExtremumValue * (-a * a * a + a * a + a);
        }
        else if (s < AsymptoteSlip)
        {
            float b = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            v = ExtremumValue + (AsymptoteValue - ExtremumValue) * (3f * b * b - 2f * b * b * b);
        }
        else v = AsymptoteValue;
        return slip < 0 ? -v : v;
    }

    /// <summary>
    /// Grip available at a slip: the peak up to the extremum (the solver holds the wheel there), the curve beyond.
    /// </summary>
    internal readonly float Ceiling(float slip)
    {
        float s = MathF.Abs(slip);
        return s <= ExtremumSlip ? ExtremumValue : Evaluate(s);
    }
}
