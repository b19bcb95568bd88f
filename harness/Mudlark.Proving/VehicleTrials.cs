using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Physics;
using Mudlark.Game.Vehicle;

namespace Mudlark.Proving;

/// <summary>The manoeuvres behind <see cref="VehicleFigures"/>, on the proving ground's dirt, street pad, mud strip and ramp.</summary>
internal static class VehicleTrials
{
    private const float Step = 0.02f;
    private const float G = 9.81f;
    private const float KmhPerMetrePerSecond = 3.6f;
    private const float Coast = 0.001f;
    /// <summary>Centre of a 400 m square of street, for cornering wider than the strip.</summary>
    public static readonly Vector3 PadCentre = new(800f, 0f, 0f);
    public const float PadSize = 400f;

    public static VehicleFigures Run(TextWriter? trace, float accel100, float topKmh)
    {
        float mass;
        using (var probe = new ProvingGround.Trial("mass", ProvingGround.FlatStart, Quaternion.Identity, null))
            mass = probe.Car.Node.Get<PhysicsBody>()!.Mass;
        float gDirt = Skidpad(ProvingGround.FlatStart, trace);
        float gStreet = Skidpad(PadCentre + new Vector3(0f, 0f, -150f), trace);
        var (street, streetTurn) = Brake(ProvingGround.StreetStart, trace);
        var (dirt, dirtTurn) = Brake(ProvingGround.FlatStart, trace);
        var (hold, rolls) = SideSlope(trace);
        var (spin, shifts) = Mud(trace);
        var (landing, rebounds, strikes) = Drop(trace);
        float hill = HillStart(trace);
        float gripLimit = HillGripLimit();
        var drift = Drift(trace);
        float letGo = MathF.Max(LetGoInTurn(ProvingGround.FlatStart, trace), LetGoInTurn(PadCentre + new Vector3(0f, 0f, -150f), trace));
        return new VehicleFigures(mass, accel100, topKmh, gDirt, gStreet, street, dirt, MathF.Max(streetTurn, dirtTurn),
            hold, rolls, spin, shifts, landing, rebounds, strikes, hill, gripLimit,
            drift.Radius, drift.Understeer, drift.Straighten, drift.Spins, letGo);
    }

    private static float SpeedMs(ProvingGround.Trial run) => run.Car.speed / BuggyControl.SpeedUnitsPerMetrePerSecond;

    private static float Course(Vector3 v) => MathF.Atan2(v.X, v.Z);

    /// <summary>
    /// Steady cornering at the grip limit: straight up to 60 km/h, then full lock for 8 s, the throttle on below
    /// 60 and off above, as a driver holds a speed; the mean sideways acceleration (speed times the turn rate of
    /// the path) over the last 4 s, in g.
    /// </summary>
    private static float Skidpad(Vector3 start, TextWriter? trace)
    {
        using var run = new ProvingGround.Trial("skidpad", start, Quaternion.Identity, trace);
        run.Settle();
        const float target = 60f / KmhPerMetrePerSecond;
        var car = run.Car;
        car.controlMode = ControlMode.touch;
        car.brake = false;
        car.steer = 0f;
        // The least throttle there is: the rev ceiling it sets stops the drive, and no coasting brake comes on.
        void Hold() => car.accel = SpeedMs(run) < target ? 1f : Coast;
        for (float t = 0f; t < 30f && SpeedMs(run) < target; t += Step)
        {
            Hold();
            run.Frame();
        }
        car.steer = 1f;
        for (float t = 0f; t < 4f; t += Step)
        {
            Hold();
            run.Frame();
        }
        var body = car.Node.Get<PhysicsBody>()!;
        float last = Course(body.Velocity), sum = 0f;
        int n = 0;
        for (float t = 0f; t < 4f; t += Step)
        {
            Hold();
            run.Frame();
            var v = body.Velocity;
            float c = Course(v);
            sum += MathF.Abs(ProvingGround.WrapPi(c - last)) / Step * new Vector2(v.X, v.Z).Length();
            last = c;
            n++;
        }
        return sum / n / G;
    }

    /// <summary>Up to 100 km/h, then the finger lifts: metres to a standstill, and how far the heading turned, degrees.</summary>
    private static (float Metres, float Turn) Brake(Vector3 start, TextWriter? trace)
    {
        using var run = new ProvingGround.Trial("brake100", start, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        if (!run.Until(() => SpeedMs(run) >= 100f / KmhPerMetrePerSecond, 40f)) return (float.NaN, float.NaN);
        run.Finger.Lift();
        var from = run.Position;
        float heading = run.Heading, turn = 0f;
        for (float t = 0f; t < 30f && run.Car.speed >= 0.5f; t += Step)
        {
            run.Frame();
            turn = MathF.Max(turn, MathF.Abs(ProvingGround.WrapPi(run.Heading - heading)));
        }
        if (run.Car.speed >= 0.5f) return (float.NaN, float.NaN);
        return (ProvingGround.Planar(run.Position - from), turn * MathExtF.DegreesPerRadian);
    }

    /// <summary>
    /// Parked across a dirt slope with the finger off: the steepest whole degree on which it moves no more than
    /// 0.1 m in 10 s, and whether it rolls over on any slope under 45°.
    /// </summary>
    private static (float Hold, bool Rolls) SideSlope(TextWriter? trace)
    {
        bool rolls = false;
        foreach (float a in (ReadOnlySpan<float>)[30f, 38f, 44f]) rolls |= Parked(a, trace).Rolled;
        int held = 10, slid = 60;
        if (Parked(held, trace).Moved > 0.1f) return (float.NaN, rolls);
        while (slid - held > 1)
        {
            int mid = (held + slid) / 2;
            var r = Parked(mid, trace);
            if (mid < 45) rolls |= r.Rolled;
            if (r.Moved <= 0.1f) held = mid;
            else slid = mid;
        }
        return (held, rolls);
    }

    private static (float Moved, bool Rolled) Parked(float angle, TextWriter? trace)
    {
        float along = ProvingGround.RampLength * 0.5f;
        var rad = angle * MathExtF.RadiansPerDegree;
        var surface = ProvingGround.RampFoot + new Vector3(0f, along * MathF.Sin(rad), along * MathF.Cos(rad));
        var tilt = MathExtF.FromEuler(-angle, 0f, 0f);
        var rotation = tilt * MathExtF.FromEuler(0f, 90f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        using var run = new ProvingGround.Trial("sideslope", surface + up * (BuggyTemplate.RestHeight + 0.05f), rotation, trace,
            onGround: false, rampAngle: angle);
        run.Idle(3f);
        var from = run.Position;
        bool rolled = false;
        for (float t = 0f; t < 10f; t += Step)
        {
            run.Frame();
            rolled |= run.Car.Node.Up.Y < MathF.Cos(75f * MathExtF.RadiansPerDegree);
        }
        return (Vector3.Distance(run.Position, from), rolled);
    }

    /// <summary>Full throttle from rest in the mud: the front rims' speed over the ground's after 5 s, and the gear changes in 20 s.</summary>
    private static (float Spin, int Shifts) Mud(TextWriter? trace)
    {
        using var run = new ProvingGround.Trial("mudspin", ProvingGround.MudStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        int shifts = 0, gear = run.Car.currentGear;
        float ratio = float.NaN;
        for (float t = 0f; t < 20f; t += Step)
        {
            run.Frame();
            int now = run.Car.currentGear;
            // Leaving reverse for first at the start is no shift a driver hears as hunting.
            if (now != gear && gear != 0) shifts++;
            gear = now;
            if (float.IsNaN(ratio) && t + Step >= 5f)
            {
                float rim = 0f;
                for (int i = 0; i < 2; i++)
                {
                    var c = run.Car._wheels[i].collider;
                    rim += MathF.Abs(c.Rpm) * MathF.Tau / 60f * c.Radius * 0.5f;
                }
                ratio = rim / MathF.Max(0.1f, SpeedMs(run));
            }
        }
        return (ratio, shifts);
    }

    /// <summary>
    /// Dropped level with the tyres 2 m above flat dirt: the downward speed when the first wheel touches, how
    /// often all four leave the ground again, and the frames in which the hull reaches the ground.
    /// </summary>
    private static (float Landing, int Rebounds, int Strikes) Drop(TextWriter? trace)
    {
        var template = BuggyTemplate.Create();
        var setting = template.Get<BuggyControl>()!.carWheels.setting;
        float hang = setting.Distance + setting.BackWheelsRadius - BuggyTemplate.WheelMount;
        using var run = new ProvingGround.Trial("drop", ProvingGround.FlatStart + new Vector3(0f, 2f + hang, 0f), Quaternion.Identity,
            trace, onGround: false);
        var body = run.Car.Node.Get<PhysicsBody>()!;
        var hulls = run.Car.Node.FindAllInSubtree<BoxCollider>(includeInactive: false);
        float landing = float.NaN;
        int rebounds = 0, strikes = 0;
        bool down = false;
        for (float t = 0f; t < 6f; t += Step)
        {
            float vy = body.Velocity.Y;
            run.Frame();
            int grounded = 0;
            foreach (var w in run.Car._wheels) if (w.collider.IsGrounded) grounded++;
            if (float.IsNaN(landing) && grounded > 0) landing = -vy;
            if (grounded > 0) down = true;
            else if (down)
            {
                down = false;
                rebounds++;
            }
            if (LowestCorner(hulls) <= 0.02f) strikes++;
        }
        return (landing, rebounds, strikes);
    }

    private static float LowestCorner(IEnumerable<BoxCollider> boxes)
    {
        float low = float.PositiveInfinity;
        foreach (var b in boxes)
        {
            var h = b.Size * 0.5f;
            for (int k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? -h.X : h.X, (k & 2) == 0 ? -h.Y : h.Y, (k & 4) == 0 ? -h.Z : h.Z);
                low = MathF.Min(low, b.Node.PointToWorld(b.Center + corner).Y);
            }
        }
        return low;
    }

    /// <summary>The steepest whole-degree dirt slope the buggy climbs from rest, parked on it first, by halving between 10° and 60°.</summary>
    private static float HillStart(TextWriter? trace)
    {
        int climbed = 10, failed = 60;
        if (!ClimbFromRest(climbed, trace)) return float.NaN;
        while (failed - climbed > 1)
        {
            int mid = (climbed + failed) / 2;
            if (ClimbFromRest(mid, trace)) climbed = mid;
            else failed = mid;
        }
        return climbed;
    }

    /// <summary>
    /// The steepest dirt slope the tyres allow a climb of, driving all four wheels: where the dirt's friction, times
    /// the tyres' share of it in normal driving (the drive step's stiffness over its usual slip of 1.5), just carries the
    /// slope's pull and the dirt's rolling resistance: μ·cos θ = sin θ + resistance·cos θ.
    /// </summary>
    private static float HillGripLimit()
    {
        var car = BuggyTemplate.Create().Get<BuggyControl>()!;
        var cal = car.WheelModel.Tyres;
        float share = MathF.Min(car.carSetting.stiffness / 1.5f * cal.GripPerStiffness, cal.MaxGrip);
        var (grip, resistance) = GroundKinds.Surface(GroundKinds.Grass);
        return MathF.Atan(grip * share - resistance) * MathExtF.DegreesPerRadian;
    }

    private static bool ClimbFromRest(float angle, TextWriter? trace)
    {
        float along = 4f;
        var rad = angle * MathExtF.RadiansPerDegree;
        var surface = ProvingGround.RampFoot + new Vector3(0f, along * MathF.Sin(rad), along * MathF.Cos(rad));
        var rotation = MathExtF.FromEuler(-angle, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        using var run = new ProvingGround.Trial("hillstart", surface + up * (BuggyTemplate.RestHeight + 0.05f), rotation, trace,
            onGround: false, rampAngle: angle);
        run.Idle(3f);
        run.Finger.Hold(new Vector2(0f, 1f));
        float top = ProvingGround.RampLength * MathF.Sin(rad);
        float edge = ProvingGround.RampFoot.Z + ProvingGround.RampLength * MathF.Cos(rad);
        return run.Until(() => run.Position.Z > edge + 3f && run.Position.Y > top, 30f);
    }

    private readonly record struct DriftFigures(float Radius, float Understeer, float Straighten, bool Spins);

    /// <summary>
    /// Up to 60 km/h on dirt, then full lock and full throttle for 2 s: the path's radius in the last second and
    /// its ratio to the radius the front wheels' angle steers; then the stick straight ahead: the seconds until
    /// the buggy stops turning, and whether it spun (its nose more than 90° off its path at any time).
    /// </summary>
    private static DriftFigures Drift(TextWriter? trace)
    {
        using var run = new ProvingGround.Trial("drift", ProvingGround.FlatStart, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        if (!run.Until(() => SpeedMs(run) >= 60f / KmhPerMetrePerSecond, 30f)) return new(float.NaN, float.NaN, float.NaN, false);
        run.Finger.Hold(new Vector2(1f, 0f));
        run.Idle(1f);
        var body = run.Car.Node.Get<PhysicsBody>()!;
        float path = 0f, turned = 0f, steer = 0f;
        var last = run.Position;
        float course = Course(body.Velocity);
        bool spins = false;
        for (float t = 0f; t < 1f; t += Step)
        {
            run.Frame();
            path += ProvingGround.Planar(run.Position - last);
            last = run.Position;
            float c = Course(body.Velocity);
            turned += MathF.Abs(ProvingGround.WrapPi(c - course));
            course = c;
            steer += MathF.Abs(run.Car._wheels[0].collider.SteerAngle) * Step;
            spins |= MathF.Abs(ProvingGround.WrapPi(run.Heading - c)) > MathF.PI / 2f;
        }
        float radius = turned > 1e-4f ? path / turned : float.PositiveInfinity;
        float wheelbase = Vector3.Distance(run.Car._wheels[0].collider.Node.LocalPosition, run.Car._wheels[2].collider.Node.LocalPosition);
        float geometric = wheelbase / MathF.Tan(steer * MathExtF.RadiansPerDegree);
        run.Finger.Hold(new Vector2(0f, 1f));
        float straighten = float.NaN;
        for (float t = 0f; t < 6f; t += Step)
        {
            run.Frame();
            var v = body.Velocity;
            if (new Vector2(v.X, v.Z).Length() > 1f) spins |= MathF.Abs(ProvingGround.WrapPi(run.Heading - Course(v))) > MathF.PI / 2f;
            if (float.IsNaN(straighten) && MathF.Abs(body.AngularVelocity.Y) < 0.1f) straighten = t + Step;
        }
        return new(radius, radius / geometric, straighten, spins);
    }

    /// <summary>
    /// At 50 speed units into full lock, then the finger lifts after 1 s (the back wheels brake in the turn): the
    /// most the body rolls in the next 3 s, degrees.
    /// </summary>
    private static float LetGoInTurn(Vector3 start, TextWriter? trace)
    {
        using var run = new ProvingGround.Trial("letgo", start, Quaternion.Identity, trace);
        run.Settle();
        run.Finger.Hold(new Vector2(0f, 1f));
        if (!run.Until(() => run.Car.speed >= 50f, 30f)) return float.NaN;
        run.Finger.Hold(new Vector2(1f, 0f));
        run.Idle(1f);
        run.Finger.Lift();
        float roll = 0f;
        for (float t = 0f; t < 3f; t += Step)
        {
            run.Frame();
            roll = MathF.Max(roll, MathF.Acos(MathExtF.Clamp(run.Car.Node.Up.Y, -1f, 1f)) * MathExtF.DegreesPerRadian);
        }
        return roll;
    }
}
