using System.Numerics;
using Mudlark.Engine.Audio;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Physics;

namespace Mudlark.Game.Vehicle;

// The drive step: not an engine simulation. Engine speed is an exponential average of the driven wheels'
// speeds times the gear ratio, drive torque is fed back on itself, and grip is shaped by two slip terms
// that divide the tyre stiffness.
public sealed partial class BuggyControl
{
    /// <summary>Speed units per metre per second.</summary>
    public const float SpeedUnitsPerMetrePerSecond = 2.7f;

    private const float RevCeiling = 5500f;
    private const float RevCap = 5200f;

    /// <summary>The drive step, once per physics step, in the order its phases must run.</summary>
    protected override void OnPhysicsStep()
    {
        var body = _myRigidbody;
        if (body == null) return;
        float dt = Engine.Time.Delta;
        TrackSpeedAndSlip(body);
        ReadInput();
        // From here on the step uses what a recording keeps, or what a replay gives.
        inputTap?.OnStepInput(this);
        AutomaticGearbox();
        ReverseLatch();
        wantedRPM = wantedRPM * 0.9f + accel * RevCeiling * 0.1f;
        float drive = EngineTorque(WheelLoop(dt));
        DriveAndSteer(drive);
        EngineSound();
    }

    /// <summary>Speed, the slide an impact starts, the decay of the collision slip, and the centre of mass.</summary>
    private void TrackSpeedAndSlip(PhysicsBody body)
    {
        speed = body.Velocity.Length() * SpeedUnitsPerMetrePerSecond;
        // Losing more than 10 speed units in one step (an impact) makes the tyres slide.
        if (speed < _lastSpeed - 10f && slip < 10f) slip = _lastSpeed / 15f;
        _lastSpeed = speed;
        if (slip2 != 0f) slip2 = MathExtF.StepToward(slip2, 0f, 0.1f);
        body.CenterOfMass = carSetting.shiftCentre;
    }

    /// <summary>Steering, throttle and brake from the stick in the simple controls; nothing at all while control is off.</summary>
    private void ReadInput()
    {
        var drives = carWheels.wheels;
        bool anyDrive = drives.frontWheelDrive || drives.backWheelDrive;
        if (activeControl)
        {
            if (controlMode == ControlMode.simple)
            {
                brake = false;
                accel = 0f;
                shift = false;
                if (anyDrive)
                {
                    steer = MathExtF.StepToward(steer, _inputHor, 0.2f);
                    brake = !_touching;
                    accel = !_touching ? 0f : _inputVer < -0.5f ? -0.5f : 1f;
                }
            }
        }
        else
        {
            steer = 0f;
            accel = 0f;
            brake = false;
            shift = false;
        }
        if (!anyDrive) accel = 0f;

        var wheel = carSetting.carSteer;
        if (wheel != null)
            wheel.LocalEulerDegrees = new Vector3(_steerCurAngle.X, _steerCurAngle.Y, _steerCurAngle.Z + steer * -90f);
    }

    /// <summary>Only the first rule whose condition holds is considered.</summary>
    private void AutomaticGearbox()
    {
        var set = carSetting;
        if (!set.automaticGear) return;
        if (currentGear == 1 && accel < 0f)
        {
            if (speed < 5f) ShiftDown();
        }
        else if (currentGear == 0 && accel > 0f)
        {
            if (speed < 5f) ShiftUp();
        }
        else if (motorRPM > set.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
        else if (motorRPM < set.shiftDownRPM && currentGear >= 2) ShiftDown();
    }

    /// <summary>Once nearly stopped in gear 0, pulling back drives backward.</summary>
    private void ReverseLatch()
    {
        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < carSetting.gears[0] * -10f) accel = -accel;
    }

    /// <summary>Per wheel: the engine's feedback, brakes and slip, grip, the boost and the wheel's visuals; returns the feedback.</summary>
    private (float Sum, int Driven) WheelLoop(float dt)
    {
        var set = carSetting;
        float sum = 0f;
        int driven = 0;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                sum += NeutralGear ? set.idleRPM * accel
                    : brake && currentGear < 2 ? accel * set.idleRPM
                    : c.Rpm;
                driven++;
            }
            BrakeAndSlip(w, c, backWheel: i >= 2);
            SetGrip(c);
            Boost(dt);
            WheelStep(w, i, c, dt);
        }
        // Wheels that touch down in the same step make one landing.
        if (_landingSpeed > 0f) WheelLanded(_landingSpeed);
        _landingSpeed = 0f;
        return (sum, driven);
    }

    private void BrakeAndSlip(WheelComponent w, WheelCollider c, bool backWheel)
    {
        if (!brake && accel >= 0f)
        {
            c.BrakeTorque = accel == 0f || NeutralGear ? 1000f : 0f;
            float target = speed == 0f ? 0.01f : speed <= 100f ? 1.5f : MathF.Abs(steer) + 1f;
            slip = MathExtF.Blend(slip, target, 0.02f);
            w_rotate = w.rotation;
        }
        else if (accel < 0f || (brake && backWheel))
        {
            slip = brake && accel > 0f ? MathExtF.Blend(slip, 5f, accel * 0.01f)
                : speed > 1f ? MathExtF.Blend(slip, 1f, 0.002f)
                : MathExtF.Blend(slip, 1f, 0.02f);
            wantedRPM = 0f;
            c.BrakeTorque = carSetting.brakePower;
            // The braked wheel's visual spin restarts from the angle last copied from a rolling wheel.
            w.rotation = w_rotate;
        }
    }

    private void SetGrip(WheelCollider c)
    {
        float grip = TyreStiffness(carSetting.stiffness, slip + slip2);
        SetForwardCurve(c, grip);
        var side = c.SideGrip;
        side.Stiffness = grip;
        side.ExtremumSlip = MathF.Abs(steer) + 0.3f;
        c.SideGrip = side;
    }

    /// <summary>Engine speed from the driven wheels' feedback, and the drive torque of this step.</summary>
    private float EngineTorque((float Sum, int Driven) feedback)
    {
        float avg = feedback.Driven >= 2 ? feedback.Sum / feedback.Driven : feedback.Sum;
        float ratio = carSetting.gears[currentGear];
        motorRPM = MathF.Abs(avg * ratio) * 0.05f + motorRPM * 0.95f;
        if (motorRPM > RevCeiling) motorRPM = RevCap;
        return curTorque * ratio * efficiencyTable[EfficiencyBand(motorRPM, efficiencyTableStep, efficiencyTable.Length)];
    }

    private void DriveAndSteer(float drive)
    {
        var set = carSetting;
        for (int i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var c = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(c.Rpm) > MathF.Abs(wantedRPM)) c.MotorTorque = 0f;
                else
                {
                    float m = c.MotorTorque;
                    if (brake || accel == 0f || NeutralGear) c.MotorTorque = 0f;
                    else if ((speed < set.LimitForwardSpeed && currentGear > 0) || (speed < set.LimitBackwardSpeed && currentGear == 0))
                        c.MotorTorque = drive + m * 0.9f;
                    else
                    {
                        c.MotorTorque = 0f;
                        c.BrakeTorque = 2000f;
                    }
                }
            }

            if (brake || slip2 > 2f) c.SteerAngle = MathExtF.Blend(c.SteerAngle, steer * w.maxSteer, 0.02f);
            else
            {
                // Full lock up to maxSteerAngle speed units, shrinking in proportion to speed above that.
                float k = MathExtF.Clamp(speed / set.maxSteerAngle, 1f, set.maxSteerAngle);
                c.SteerAngle = steer * (w.maxSteer / k);
            }
        }
    }

    /// <summary>The tyre curves' values the vehicle sets; the rest are the wheel collider's own.</summary>
    private const float ForwardExtremumSlip = 2f, ForwardAsymptoteSlip = 20f, ForwardAsymptoteValue = 5000f;
    private const float SideAsymptoteSlip = 2f, SideAsymptoteValue = 7500f;

    private static void SetForwardCurve(WheelCollider c, float stiffness)
    {
        var fwd = c.RollGrip;
        fwd.ExtremumSlip = ForwardExtremumSlip;
        fwd.AsymptoteSlip = ForwardAsymptoteSlip;
        fwd.AsymptoteValue = ForwardAsymptoteValue;
        fwd.Stiffness = stiffness;
        c.RollGrip = fwd;
    }

    /// <summary>Band of the efficiency table for an engine speed, held inside the table.</summary>
    internal static int EfficiencyBand(float rpm, float bandWidth, int bands)
    {
        float band = MathF.Truncate(rpm / bandWidth);
        if (!(band >= 0f)) return 0;
        return band >= bands ? bands - 1 : (int)band;
    }

    /// <summary>
    /// Base stiffness over the slip terms. Both terms are zero only on the first steps, for a front wheel whose
    /// slip update was skipped; there the wheel takes the stiffness of the slip a vehicle at rest settles to
    /// (0.01). Any other sum divides as it stands, however small.
    /// </summary>
    internal static float TyreStiffness(float stiffness, float slipSum) => stiffness / (slipSum > 0f ? slipSum : 0.01f);

    /// <summary>The boost; runs inside the wheel loop, so four times per physics step, each with the full step.</summary>
    private void Boost(float dt)
    {
        var nitro = carSounds.nitro;
        var p1 = carParticles.shiftParticle1;
        var p2 = carParticles.shiftParticle2;
        if (shift && currentGear > 1 && speed > 50f && shifmotor && MathF.Abs(steer) < 0.2f)
        {
            if (powerShift == 0f) shifmotor = false;
            powerShift = MathExtF.StepToward(powerShift, 0f, dt * 10f);
            if (nitro != null)
            {
                nitro.Volume = MathExtF.Blend(nitro.Volume, 1f, dt * 10f);
                if (!nitro.IsPlaying) nitro.Play();
            }
            curTorque = powerShift > 0f ? carSetting.shiftPower : carSetting.carPower;
            float rate = powerShift > 0f ? 50f : 0f;
            BlendEmission(p1, rate, dt * 10f);
            BlendEmission(p2, rate, dt * 10f);
        }
        else
        {
            if (powerShift > 20f) shifmotor = true;
            if (nitro != null)
            {
                nitro.Volume = MathExtF.StepToward(nitro.Volume, 0f, dt * 2f);
                if (nitro.Volume == 0f) nitro.Stop();
            }
            powerShift = MathExtF.StepToward(powerShift, 100f, dt * 5f);
            curTorque = carSetting.carPower;
            BlendEmission(p1, 0f, dt * 10f);
            BlendEmission(p2, 0f, dt * 10f);
        }
    }

    private static void BlendEmission(ParticleSystem? system, float rate, float t)
    {
        if (system == null) return;
        system.Emission.PerSecond = MathExtF.Blend(system.Emission.PerSecond, rate, t);
    }

    private void EngineSound()
    {
        var set = carSetting;
        var s = carSounds;
        Pitch = MathExtF.Clamp((motorRPM - set.idleRPM) / (set.shiftUpRPM - set.idleRPM) + 1.2f, 1f, 10f);
        shiftTime = MathExtF.StepToward(shiftTime, 0f, 0.1f);
        if (Pitch == 1f)
        {
            BlendVolume(s.IdleEngine, 1f, 0.1f);
            BlendVolume(s.LowEngine, 0.5f, 0.1f);
            BlendVolume(s.HighEngine, 0f, 0.1f);
            return;
        }
        BlendVolume(s.IdleEngine, 1.8f - Pitch, 0.1f);
        if ((Pitch > PitchDelay || accel > 0f) && shiftTime == 0f)
        {
            BlendVolume(s.LowEngine, 0f, 0.2f);
            BlendVolume(s.HighEngine, 1f, 0.1f);
        }
        else
        {
            BlendVolume(s.LowEngine, 0.5f, 0.1f);
            BlendVolume(s.HighEngine, 0f, 0.2f);
        }
        if (s.HighEngine != null) s.HighEngine.Pitch = Pitch;
        if (s.LowEngine != null) s.LowEngine.Pitch = Pitch;
        PitchDelay = Pitch;
    }

    private static void BlendVolume(AudioSource? source, float target, float t)
    {
        if (source != null) source.Volume = MathExtF.Blend(source.Volume, target, t);
    }
}
