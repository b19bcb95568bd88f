/*
 * Plays the same driving scenarios through both control schemes on keyboard, gamepad and pointer,
 * and checks how the buggy answers. Schemes supplies the pairs, Start builds a settled rig for one
 * pair, and Hands turns an abstract control into the key, axis, button or touch that the pair
 * uses. Holding a control through Hands only changes the input state, so a test must step or idle
 * the rig before it reads the car. The checks then read the car's throttle, steering, brake, gear
 * and speed, and each test disposes the rig it got from Start.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.UI;
using Mudlark.Game.Input;
using Mudlark.Game.Vehicle;

namespace Mudlark.Game.Tests.Vehicle;

/// <summary>Both control schemes, worked by the keyboard, the gamepad and the pointer, as a player would.</summary>
public sealed class ControlSchemeTests
{
    public enum Device { Keyboard, Gamepad, Pointer }

    /// <summary>
    /// The numeric values also serve as touch ids in Point (1 plus the value), so two members must
    /// not share a value.
    /// </summary>
    public enum Control { Throttle, Brake, SteerLeft, HandBrake, Boost }

    /// <summary>One device's way of working each control in a scheme; the pointer holds one control at a time.</summary>
    private sealed class Hands(BuggyRig rig, Device device, ControlScheme scheme)
    {
        public void Hold(Control control, bool on)
        {
            var input = rig.Input;
            switch (device)
            {
                case Device.Keyboard:
                    var key = control switch
                    {
                        Control.Throttle => Key.W, Control.Brake => Key.S, Control.SteerLeft => Key.A,
                        Control.HandBrake => Key.Space, _ => Key.LeftShift,
                    };
                    if (on) input.HoldKey(key);
                    else input.ReleaseKey(key);
                    break;
                // The "or" joins patterns inside the "is", so the scheme test guards all three
                // controls. Hand brake and boost in the stick scheme fall through to the next case
                // and press their real buttons, which the tests then expect to do nothing.
                case Device.Gamepad when scheme == ControlScheme.Stick && control is Control.Throttle or Control.Brake or Control.SteerLeft:
                    // The stick scheme's gamepad pushes the on-screen stick with its left stick.
                    var axis = control == Control.SteerLeft ? GamepadAxis.LeftX : GamepadAxis.LeftY;
                    // Throttle and brake share LeftY, as 1 and -1, and releasing either one
                    // centres it. A test that swaps them must release the old control before it
                    // holds the new one, or the release wipes out the new push.
                    input.SetAxis(axis, !on ? 0f : control == Control.Throttle ? 1f : -1f);
                    break;
                case Device.Gamepad:
                    switch (control)
                    {
                        case Control.Throttle: input.SetAxis(GamepadAxis.RightTrigger, on ? 1f : 0f); break;
                        case Control.Brake: input.SetAxis(GamepadAxis.LeftTrigger, on ? 1f : 0f); break;
                        case Control.SteerLeft: input.SetAxis(GamepadAxis.LeftX, on ? -1f : 0f); break;
                        case Control.HandBrake: input.SetButton(PedalDriver.HandBrakeButton, on); break;
                        default: input.SetButton(PedalDriver.BoostButton, on); break;
                    }
                    break;
                default:
                    Point(control, on);
                    break;
            }
        }

        /// <summary>The stick takes the mouse; the on-screen pedals take a finger each, so two can be held at once.</summary>
        private void Point(Control control, bool on)
        {
            var input = rig.Input;
            // Steering goes through the on-screen stick in both schemes, so only the pedal
            // scheme's other four controls reach the touch code below.
            if (control == Control.SteerLeft || scheme == ControlScheme.Stick)
            {
                // Zero marks a control that has no place on the stick, and the test below skips
                // it.
                var at = control switch { Control.Throttle => new Vector2(0f, 1f), Control.Brake => new Vector2(0f, -1f), Control.SteerLeft => new Vector2(-1f, 0f), _ => Vector2.Zero };
                if (!on) input.ReleaseMouse();
                // The stick scheme has no hand brake or boost: the finger stays off the screen.
                else if (at != Vector2.Zero) rig.Finger().Hold(at);
                return;
            }
            // Gives throttle 1, brake 2, hand brake 4 and boost 5, so a later Lift ends the touch
            // of that pedal and leaves the others down. Id 3 stays unused because steering has
            // already returned.
            int finger = 1 + (int)control;
            if (!on)
            {
                input.Lift(finger);
                return;
            }
            string name = control switch { Control.Throttle => "Throttle", Control.Brake => "Brake", Control.HandBrake => "Hand Brake", _ => "Boost" };
            var pedal = rig.Car.Node.FindDeep(PedalPanel.NodeName)!.Find(name) ?? throw new InvalidOperationException($"No {name} pedal.");
            // A touch on a hidden pedal would fail later as a puzzling speed or throttle value;
            // this names the cause at once.
            Assert.True(pedal.IsLive, $"The {name} pedal does not show.");
            var centre = pedal.Get<UIRect>()!.GetScreenRect().Center;
            input.Touch(finger, centre.X, centre.Y);
        }
    }

    /// <summary>
    /// The caller owns the returned rig and must dispose it. The hands act on that same rig's
    /// input, so they are of use only while it lives.
    /// </summary>
    private static (BuggyRig rig, Hands hands) Start(ControlScheme scheme, Device device)
    {
        var rig = BuggyRig.Create(controls: scheme.ToString());
        // A pointer that has touched the screen shows the pedal scheme's on-screen pedals.
        if (device == Device.Pointer)
        {
            rig.Input.TouchSupported = true;
            DrivingControls.Of(rig.Engine).Note(InputDevice.Pointer);
        }
        rig.Idle(1.5f); // onto the springs, past the stick's first-press window
        return (rig, new Hands(rig, device, scheme));
    }

    /// <summary>
    /// Leaves the control held on return, so that a test can add a second control on top or release
    /// it at a moment of its own choosing.
    /// </summary>
    private static void Hold(BuggyRig rig, Hands hands, Control control, float seconds)
    {
        hands.Hold(control, true);
        rig.Idle(seconds);
    }

    /// <summary>
    /// Pairs every scheme with every device from the enums themselves, so a value added to either
    /// one joins all the theories without an edit here.
    /// </summary>
    public static TheoryData<ControlScheme, Device> Schemes()
    {
        var data = new TheoryData<ControlScheme, Device>();
        foreach (var scheme in Enum.GetValues<ControlScheme>())
            foreach (var device in Enum.GetValues<Device>()) data.Add(scheme, device);
        return data;
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_tap_nudges_in_the_pedal_scheme_and_is_full_throttle_on_the_stick(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var from = rig.Position;
        // Eight steps of 0.02 s. That is long enough for a trigger or the stick to read fully
        // open, but it catches the ramp of a key or an on-screen pedal partway.
        Hold(rig, hands, Control.Throttle, 0.16f);
        if (scheme == ControlScheme.Pedals && device != Device.Gamepad)
            Assert.InRange(rig.Car.accel, 0.6f, 0.85f); // the key's ramp, not yet open
        else Assert.Equal(1f, rig.Car.accel);
        hands.Hold(Control.Throttle, false);
        rig.Idle(3f);
        float moved = Vector3.Distance(from, rig.Position);
        // Only the pedal scheme promises a small nudge. On the stick the same tap is full
        // throttle, so its distance is left unchecked and only the stop is required.
        if (scheme == ControlScheme.Pedals) Assert.InRange(moved, 0.2f, 2.5f);
        Assert.True(rig.Car.speed < 1f, $"still rolling at {rig.Car.speed:0.0}");
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Holding_the_throttle_drives_and_letting_go_stops_without_reversing(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var car = rig.Car;
        Hold(rig, hands, Control.Throttle, 3f);
        Assert.Equal(1f, car.accel);
        Assert.True(car.speed > 25f, $"only {car.speed:0.0} after 3 s");
        hands.Hold(Control.Throttle, false);
        rig.Idle(0.6f);
        Assert.Equal(0f, car.accel);
        // The schemes stop by different means: letting go of the stick sets the brake flag, while
        // the pedal scheme slows the buggy with the flag clear.
        Assert.Equal(scheme == ControlScheme.Stick, car.brake);
        rig.Idle(3f);
        Assert.True(car.speed < 1f, $"still rolling at {car.speed:0.0}");
        // Letting go stops the buggy; it never backs away by itself.
        Assert.True(Vector3.Dot(rig.Body.Velocity, car.Node.Forward) > -0.1f, "backing up with nothing pressed");
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void Steering_alone_drives_only_on_the_stick(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var car = rig.Car;
        hands.Hold(Control.SteerLeft, true);
        rig.Step();
        rig.Step();
        if (scheme == ControlScheme.Pedals && device == Device.Keyboard)
            Assert.InRange(car.steer, -0.3f, -0.05f); // the key turns the wheel over a fraction of a second
        rig.Idle(1f);
        Assert.True(car.steer < -0.9f, $"steer {car.steer:0.00}");
        // A push on the stick opens the throttle fully even when it points straight sideways. With
        // pedals the steering must leave the throttle at zero, so the buggy stays put.
        if (scheme == ControlScheme.Pedals)
        {
            Assert.Equal(0f, car.accel);
            Assert.True(car.speed < 1f, $"steering alone drove at {car.speed:0.0}");
        }
        else Assert.Equal(1f, car.accel);
        hands.Hold(Control.SteerLeft, false);
        rig.Idle(0.5f);
        Assert.Equal(0f, car.steer, 2);
    }

    [Fact]
    public void The_steering_keys_turn_the_wheel_slower_the_faster_the_buggy_goes()
    {
        var (rig, hands) = Start(ControlScheme.Pedals, Device.Keyboard);
        using var _ = rig;
        var car = rig.Car;
        // Samples how far the wheel turns in five steps from the centre. It releases and waits for
        // the wheel to centre again before returning, so the second sample starts from the same
        // place as the first.
        float AfterATenth()
        {
            hands.Hold(Control.SteerLeft, true);
            rig.Idle(0.1f);
            float steer = car.steer;
            hands.Hold(Control.SteerLeft, false);
            rig.Idle(0.5f);
            Assert.Equal(0f, car.steer, 3); // back to the centre
            return steer;
        }

        float atRest = AfterATenth();
        Assert.InRange(atRest, -0.4f, -0.3f); // a third of the lock in a tenth of a second
        // Stays held through the second sample, so the buggy does not slow down while the wheel is
        // being measured.
        hands.Hold(Control.Throttle, true);
        rig.RunUntil(() => car.speed > 60f, seconds: 10f);
        float fast = AfterATenth();
        // Left is negative, so the greater value is the smaller turn. With -0.33 at rest the limit
        // is about -0.2: a fast reading of -0.15 passes and -0.25 fails.
        Assert.True(fast < 0f && fast > atRest * 0.6f, $"at {car.speed:0} the keys turned the wheel to {fast:0.00}, at rest to {atRest:0.00}");
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_brake_stops_the_buggy_and_reverses_only_once_held_at_the_stop(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var car = rig.Car;
        var pedals = car.Node.Get<PedalDriver>()!;
        Hold(rig, hands, Control.Throttle, 2.5f);
        // Released before the brake goes on, because in the stick scheme both controls use the
        // same axis or the same mouse press.
        hands.Hold(Control.Throttle, false);
        hands.Hold(Control.Brake, true);
        rig.Step();
        rig.Step(); // the stick hears the finger's move after the step
        Assert.True(car.accel < 0f, $"braking gives the throttle {car.accel}");
        rig.RunUntil(() => car.speed < PedalDriver.StopSpeed, seconds: 5f);
        if (scheme == ControlScheme.Pedals)
        {
            // Held at the stop a moment, then reverse.
            rig.Idle(PedalDriver.ReverseHoldSeconds * 0.6f);
            Assert.False(pedals.Reversing);
            Assert.True(car.speed < PedalDriver.StopSpeed, $"moving at {car.speed:0.0} while the brake holds");
        }
        rig.RunUntil(() => Vector3.Dot(rig.Body.Velocity, car.Node.Forward) < -1f, seconds: 3f);
        // Gear 0 is reverse in both schemes, but the Reversing flag belongs to the pedals: on the
        // stick the buggy backs up with the flag still false.
        Assert.Equal(0, car.currentGear);
        Assert.Equal(scheme == ControlScheme.Pedals, pedals.Reversing);
        // The throttle ends the reverse.
        hands.Hold(Control.Brake, false);
        Hold(rig, hands, Control.Throttle, 3f);
        Assert.True(Vector3.Dot(rig.Body.Velocity, car.Node.Forward) > 1f, "the throttle did not drive forward again");
        Assert.False(pedals.Reversing);
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_hand_brake_locks_the_back_wheels_on_the_pedals(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var car = rig.Car;
        Hold(rig, hands, Control.Throttle, 2.5f);
        // The throttle is still held here, so the zero motor torque below shows that the hand
        // brake cuts the drive by itself.
        Hold(rig, hands, Control.HandBrake, 0.3f);
        if (scheme == ControlScheme.Pedals)
        {
            Assert.True(car.brake);
            Assert.Equal(car.carSetting.brakePower, car._wheels[2].collider.BrakeTorque);
            Assert.Equal(car.carSetting.brakePower, car._wheels[3].collider.BrakeTorque);
            Assert.All(car._wheels, w => Assert.Equal(0f, w.collider.MotorTorque));
            Assert.True(car.speed > 10f, "stopped dead: the back wheels should slide, not stop it at once");
            Assert.True(MathF.Abs(car._wheels[2].collider.Rpm) < 30f, $"back wheel turning at {car._wheels[2].collider.Rpm:0} rpm");
        }
        else Assert.False(car.brake); // the stick scheme has no hand brake
    }

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_boost_works_on_the_pedals_above_50_in_second_gear_and_up(ControlScheme scheme, Device device)
    {
        var (rig, hands) = Start(scheme, device);
        using var _ = rig;
        var car = rig.Car;
        Hold(rig, hands, Control.Throttle, 0.5f);
        // Waits for 55, a little past the threshold of 50, so that a small dip in speed does not
        // keep the boost from starting.
        rig.RunUntil(() => car.speed > 55f, seconds: 10f);
        Assert.True(car.currentGear > 1);
        float reserve = car.powerShift;
        Hold(rig, hands, Control.Boost, 0.5f);
        if (scheme == ControlScheme.Pedals)
        {
            Assert.True(car.shift);
            // At 0.8 a step, the drain that DriveStepTests measures, 25 steps would burn about 20.
            // Asking for 15 leaves room for the boost to arm.
            Assert.True(car.powerShift < reserve - 15f, $"reserve {reserve:0} to {car.powerShift:0}");
            Assert.True(car.carSounds.nitro!.IsPlaying);
            Assert.True(car.carParticles.shiftParticle1!.Emission.PerSecond > 20f);
            // The dashboard's gauge shows the reserve going, in the burning colour.
            var gauge = car.Node.FindInSubtree<BoostGauge>()!;
            Assert.Equal(car.powerShift / 100f, gauge.Share, 2);
            Assert.Equal(BoostGauge.Burning, gauge.fillImage!.Color);
        }
        else
        {
            Assert.False(car.shift);
            // The reserve starts full at 100, so an exact match proves that the button burned
            // nothing.
            Assert.Equal(100f, car.powerShift);
        }
    }
}
