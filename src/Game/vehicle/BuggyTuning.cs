using System.Numerics;
using Mudlark.Engine.Physics;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The buggy's tuning, the one place its numbers live: the template gives them to its <see cref="BuggyControl"/>
/// and rigid body, and the drive step and the wheels read them from there. Held against sport buggies and UTVs
/// (650–1,020 kg, 0–100 km/h in 4.5–6 s, 120–140 km/h, 0.4–0.75 m of wheel travel) on real tyres.
/// </summary>
public static class BuggyTuning
{
    /// <summary>Rigid-body mass, kg: a two-seat sport UTV with its driver and fuel.</summary>
    public const float BodyMass = 950f;

    /// <summary>
    /// The engine's torque factor. The drive step feeds its torque back on itself, to a steady ten times the
    /// drive: in first gear at the best efficiency each wheel gets 10 × 12 × 9 = 1,080 N·m (2,700 N at the rim),
    /// and from rest, at the table's 0.6, 650 N·m, enough to start up a dirt slope as steep as the tyres hold.
    /// </summary>
    public const float EnginePower = 12f;

    /// <summary>The boost's torque factor: a quarter over the engine's, as the class defaults have it.</summary>
    public const float BoostPower = EnginePower * 1.25f;

    /// <summary>Air drag, N per (m/s)²: ½ · air density · drag area of an open-cage buggy with its driver.</summary>
    public const float AirDrag = 1.55f;

    public const float WheelRadius = 0.4f;

    /// <summary>Wheel travel, m: within the 0.4–0.75 m of sport buggies, room to soak up a landing.</summary>
    public const float Travel = 0.4f;

    /// <summary>
    /// Spring rate of each wheel, N/m. A quarter of the buggy sags it about 0.12 m, under a third of the travel,
    /// leaving 0.28 m for bumps; the body bobs at about 1.5 Hz, as soft off-road suspension does.
    /// </summary>
    public const float Spring = 20000f;

    /// <summary>Damper of each wheel, N·s/m: near the critical 2·√(spring × quarter mass) ≈ 4,400, so a bump is taken in one swing.</summary>
    public const float Damper = 3600f;

    /// <summary>The bump stop: the last 0.12 m of travel, pushing up to 40 kN at full compression (about 17 times a wheel's share of the weight).</summary>
    public const float BumpStopLength = 0.12f;
    public const float BumpStopForce = 40000f;

    /// <summary>
    /// Limited-slip axle differentials: torque passes between the two wheels of an axle as their spins part (N·m
    /// per rad/s) up to a lock (N·m), so a wheel lifted or in mud does not take all the drive, while through a turn,
    /// where the outer wheel runs an eighth faster, they pass little.
    /// </summary>
    public const float AxleLockTorque = 500f, AxleViscosity = 40f;

    /// <summary>
    /// The viscous centre coupling between the axles: through a turn the front runs a few per cent faster and it
    /// passes little, but it locks the axles together (up to 4,000 N·m) when one spins or locks, so the light front
    /// wheels cannot spin away under power and the braked back axle brakes the front too.
    /// </summary>
    public const float CentreLockTorque = 4000f, CentreViscosity = 400f;

    /// <summary>
    /// Traction control, as sport UTVs carry: the drive may spin a tyre to a slip ratio of 0.2, just past its peak
    /// grip (0.1), where it keeps all but a fraction of a per cent of it; the torque beyond that is withheld.
    /// Without it first gear's torque, several times what mud or a steep dirt slope holds, spins the tyres onto
    /// their sliding grip: in mud the rims ran at nine times the ground's speed and the box shifted on the spin.
    /// </summary>
    public const float TractionSlip = 0.2f;


    /// <summary>
    /// How the drive step's tyre curves become friction. Its forward slip of 2 (the extremum) and 20 (the asymptote) read
    /// as slip ratios of 0.1 and 1 (a locked or spinning tyre); its sideways slip of 0.3 to 1.3 (the extremum, wider
    /// with the steering) and 2 (the asymptote) read as slip angles of 3.4° to 15° and 22°. Its stiffness in
    /// normal driving, 7 / 1.5, gives the ground's own friction; the stiffer tyres of braking and standing (slip
    /// below 1.5) give at most a tenth more. Pressed with twice its share of the weight a tyre grips a tenth less per
    /// newton, as real tyres do, and it spins with the inertia of a wheel and its share of the driveline.
    /// </summary>
    public static TyreCalibration Tyres => new()
    {
        RollSlipScale = 0.05f,
        SideSlipScale = 0.2f,
        GripPerStiffness = 1.5f / 7f,
        MaxGrip = 1f,
        LoadSensitivity = 0.05f,
        SpinMassLimit = 50f,
    };

    /// <summary>
    /// The back tyres: wider, as a buggy's are, they bite a tenth harder sideways than the fronts. A buggy whose
    /// back axle holds more than its front runs wide when pushed (the front slides first) rather than spinning, and
    /// straightens as soon as the steering lets go; with the same grip at both ends a slide that takes all four tyres
    /// turns on by itself, for the load on each axle is what its grip must turn against.
    /// </summary>
    public static TyreCalibration BackTyres
    {
        get
        {
            var back = Tyres;
            back.SideGripGain = 0.1f;
            return back;
        }
    }

    /// <summary>Centre of mass in the vehicle's local space: 0.8 m below the origin, about 0.45 m above the ground at rest.</summary>
    public static readonly Vector3 CentreOfMass = new(0f, -0.8f, 0f);

    /// <summary>Gives the buggy's settings and rigid body the tuning.</summary>
    public static void Apply(BuggyControl car, PhysicsBody body)
    {
        body.Mass = BodyMass;
        body.QuadraticDrag = AirDrag;
        var set = car.carSetting;
        set.carPower = EnginePower;
        set.shiftPower = BoostPower;
        set.springs = Spring;
        set.dampers = Damper;
        set.shiftCentre = CentreOfMass;
        var wheels = car.carWheels.setting;
        wheels.FrontWheelsRadius = WheelRadius;
        wheels.BackWheelsRadius = WheelRadius;
        wheels.Distance = Travel;
        var model = car.WheelModel;
        model.Tyres = Tyres;
        model.BackTyres = BackTyres;
        model.BumpStopLength = BumpStopLength;
        model.BumpStopForce = BumpStopForce;
        model.AxleLockTorque = AxleLockTorque;
        model.AxleViscosity = AxleViscosity;
        model.CentreLockTorque = CentreLockTorque;
        model.CentreViscosity = CentreViscosity;
        model.TractionSlip = TractionSlip;

    }
}
