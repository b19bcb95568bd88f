namespace Mudlark.Engine.Physics;

/// <summary>
/// Ties the spins of two groups of one body's wheels, as a differential between two wheels or a centre coupling
/// between two axles does: a torque draws the groups' mean spins together, taken from the faster group and given to
/// the slower, so the wheels' total drive is kept. The torque grows with the gap between the spins
/// (<see cref="Viscosity"/>) up to <see cref="LockTorque"/>, as a viscous coupling's does: small while the
/// wheels roll different paths through a turn, the whole lock torque when one group spins or locks.
/// </summary>
public sealed class SpinCoupling(WheelCollider[] first, WheelCollider[] second, float lockTorque, float viscosity)
{
    public WheelCollider[] First { get; } = first;
    public WheelCollider[] Second { get; } = second;
    /// <summary>The most torque the coupling passes between its groups, N·m; 0 leaves them free.</summary>
    public float LockTorque { get; set; } = lockTorque;
    /// <summary>Torque per gap between the groups' spins, N·m per rad/s.</summary>
    public float Viscosity { get; set; } = viscosity;
}
