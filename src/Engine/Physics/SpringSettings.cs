namespace Mudlark.Engine.Physics;

/// <summary>
/// Suspension spring: spring (N/m), damper (N·s/m), the rest point as a fraction of the travel, and a progressive
/// bump stop over the last part of the travel.
/// </summary>
public struct SpringSettings
{
    public float Stiffness;
    public float Damping;
    /// <summary>0: the spring is relaxed at full extension; 1: at full compression.</summary>
    public float RestPosition;
    /// <summary>Metres before full compression where the bump stop starts to push.</summary>
    public float BumpStopLength;
    /// <summary>The bump stop's push at full compression, N; it rises with the square of how far it is pressed.</summary>
    public float BumpStopForce;
}
