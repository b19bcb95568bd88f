/*
 * Turns stick input into motor torque, brake torque, steering angle and grip for four wheels, once
 * per physics step. Step measures the speed, picks a gear, sets a wanted wheel rpm, then goes
 * through the wheels twice: first for brakes and grip while summing their rpm, then for torque and
 * steering once the motor rpm is known. Gear, motor rpm, wanted rpm and slip carry over between
 * steps, so results depend on the history of calls. The wheel list needs at least four entries,
 * the front pair first.
 */
using System.Numerics;

namespace Mudlark.TestSupport;

/// <summary>
/// A stand-in for the buggy's drive step on the proving ground (simple controls, automatic gearbox, no boost,
/// no sound): enough of its gear, torque, brake and grip rules to judge the wheel model with the buggy's numbers.
/// </summary>
internal sealed class BuggyLikeDriver
{
    /// <summary>
    /// Torque factor per 250 rpm band: 1800 rpm falls in band 7 and gives 1. The index is clamped,
    /// so 5500 rpm, which would be band 22, uses the last entry.
    /// </summary>
    private static readonly float[] Efficiency = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1f, 1f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    /// <summary>
    /// Indexed by Gear. Entry 0 is reverse, and its negative ratio is what turns the drive torque
    /// backwards.
    /// </summary>
    private static readonly float[] Gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];

    private readonly PhysicsBody _body;
    private readonly IReadOnlyList<WheelCollider> _wheels;
    private float _lastSpeed = -10f, _slip, _wantedRpm, _time, _shiftDelay;
    private bool _backward;

    public BuggyLikeDriver(PhysicsBody body, IReadOnlyList<WheelCollider> wheels)
    {
        _body = body;
        _wheels = wheels;
    }

    public float Speed { get; private set; }
    public int Gear { get; private set; }
    public float MotorRpm { get; private set; }
    public float Steer { get; private set; }

    /// <summary>One physics step with the finger down (stick at (h, v)) or off.</summary>
    public void Step(bool touching, float h, float v, float dt)
    {
        _time += dt;
        Speed = _body.Velocity.Length() * 2.7f;
        // A loss of more than 10 units in one step counts as a knock: falling from 60 to 45 sets
        // the slip to 4, which lowers the grip. It must run before _lastSpeed is overwritten.
        if (Speed < _lastSpeed - 10f && _slip < 10f) _slip = _lastSpeed / 15f;
        _lastSpeed = Speed;
        _body.CenterOfMass = new Vector3(0f, -0.8f, 0f);

        Steer = MathExtF.StepToward(Steer, touching ? h : 0f, 0.2f);
        bool brake = !touching;
        float accel = touching ? (v < -0.5f ? -0.5f : 1f) : 0f;

        // Changes between reverse and first gear wait until the speed is below 5 units. These
        // cases come first so that the rpm rules cannot shift out of reverse at higher speed.
        if (Gear == 1 && accel < 0f) { if (Speed < 5f) ShiftDown(); }
        else if (Gear == 0 && accel > 0f) { if (Speed < 5f) ShiftUp(); }
        else if (MotorRpm > 2500f && accel > 0f && Speed > 10f && !brake) ShiftUp();
        else if (MotorRpm < 1500f && Gear >= 2) ShiftDown();

        if (Speed < 1f) _backward = true;
        // In reverse below 100 units a pull of -0.5 becomes 0.5, so it takes the driving branch
        // below instead of the braking one; the negative gear ratio supplies the direction.
        if (Gear != 0) _backward = false;
        else if (_backward && Speed < Gears[0] * -10f) accel = -accel;

        // Moves a tenth of the way to accel * 5500 each step: from rest at full throttle, 550,
        // then 1045.
        _wantedRpm = _wantedRpm * 0.9f + accel * 5500f * 0.1f;

        float sum = 0f;
        int driven = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = _wheels[i];
            sum += brake && Gear < 2 ? accel * 500f : c.Rpm;
            driven++;
            bool back = i >= 2;
            if (!brake && accel >= 0f)
            {
                c.BrakeTorque = accel == 0f ? 1000f : 0f;
                float target = Speed == 0f ? 0.01f : Speed <= 100f ? 1.5f : MathF.Abs(Steer) + 1f;
                // _slip is shared by the wheels and blended inside the loop, so it moves several
                // times per step and later wheels see a newer value.
                _slip = MathExtF.Blend(_slip, target, 0.02f);
            }
            else if (accel < 0f || (brake && back))
            {
                _slip = brake && accel > 0f ? MathExtF.Blend(_slip, 5f, accel * 0.01f)
                    : MathExtF.Blend(_slip, 1f, Speed > 1f ? 0.002f : 0.02f);
                _wantedRpm = 0f;
                c.BrakeTorque = 8000f;
            }
            // More slip means less grip: a slip of 1.5 gives about 4.67. The lower bound avoids
            // dividing by zero.
            float g = _slip > 1e-4f ? 7f / _slip : 7e4f;
            c.RollGrip = c.RollGrip with { ExtremumSlip = 2f, AsymptoteSlip = 20f, AsymptoteValue = 5000f, Stiffness = g };
            c.SideGrip = c.SideGrip with { Stiffness = g, ExtremumSlip = MathF.Abs(Steer) + 0.3f };
            if (!c.IsGrounded) _body.AddForce(-Vector3.UnitY * 5000f);
        }

        float avg = driven >= 2 ? sum / driven : sum;
        float ratio = Gears[Gear];
        MotorRpm = MathF.Abs(avg * ratio) * 0.05f + MotorRpm * 0.95f;
        // Dropping back to 5200 keeps the motor in band 20, where the factor is only 0.1.
        if (MotorRpm > 5500f) MotorRpm = 5200f;
        int band = Math.Clamp((int)(MotorRpm / 250f), 0, Efficiency.Length - 1);
        float drive = 120f * ratio * Efficiency[band];

        for (int i = 0; i < 4; i++)
        {
            var c = _wheels[i];
            if (MathF.Abs(c.Rpm) > MathF.Abs(_wantedRpm)) c.MotorTorque = 0f;
            else if (brake || accel == 0f) c.MotorTorque = 0f;
            else if ((Speed < 220f && Gear > 0) || (Speed < 60f && Gear == 0)) c.MotorTorque = drive + c.MotorTorque * 0.9f;
            else { c.MotorTorque = 0f; c.BrakeTorque = 2000f; }
            // Only the front pair steers. While driving, the angle shrinks with speed: full lock
            // is 25 degrees up to 25 units and 6.25 at 100.
            float maxSteer = i < 2 ? 25f : 0f;
            if (brake) c.SteerAngle = MathExtF.Blend(c.SteerAngle, Steer * maxSteer, 0.02f);
            else c.SteerAngle = Steer * (maxSteer / Math.Clamp(Speed / 25f, 1f, 25f));
        }
    }

    /// <summary>
    /// _shiftDelay is the time before which neither shift method acts. An upshift blocks both for 1
    /// s, a downshift for 0.1 s.
    /// </summary>
    private void ShiftUp()
    {
        if (_time < _shiftDelay || Gear >= Gears.Length - 1) return;
        Gear++;
        _shiftDelay = _time + 1f;
    }

    private void ShiftDown()
    {
        if (_time < _shiftDelay || Gear <= 0) return;
        Gear--;
        _shiftDelay = _time + 0.1f;
    }
}
