namespace Mudlark.Engine.Physics;

/// <summary>Suspension spring: spring (N/m), damper (N·s/m) and the rest point as a fraction of the travel.</summary>
public struct SpringSettings
{
    public float Stiffness;
    public float Damping;
    /// <summary>0: the spring is relaxed at full extension; 1: at full compression.</summary>
    public float RestPosition;
}
