/*
 * Checks how driving input is assigned to the stick or the pedals, first from the setting and the
 * kind of screen alone, then on a running car as input passes from keys to a finger, back to keys
 * and on to a gamepad. The second test is one sequence on one rig, so each step starts from the
 * scheme the step before it left.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using Mudlark.Game.Tests.Vehicle;

namespace Mudlark.Game.Tests.Input;

public sealed class DrivingControlsTests
{
    /// <summary>
    /// Only Auto looks at the screen: touch gives the stick, no touch the pedals. A named scheme
    /// holds whatever the screen is, as Pedals on a touch screen shows.
    /// </summary>
    [Theory]
    [InlineData("Auto", false, ControlScheme.Pedals)]
    [InlineData("Auto", true, ControlScheme.Stick)]
    [InlineData("Stick", false, ControlScheme.Stick)]
    [InlineData("Pedals", true, ControlScheme.Pedals)]
    public void Before_any_input_the_scheme_is_the_choice_or_the_screen_s_guess(string choice, bool touchScreen, ControlScheme expected)
    {
        var log = new Log { WriteToConsole = false };
        var setting = new PlayerSettings(new SettingsStore(null, log), log).Controls;
        Assert.True(setting.TrySet(choice, out _));
        Assert.Equal(expected, new DrivingControls(setting, touchScreen).Scheme);
    }

    [Fact]
    public void Auto_follows_the_device_last_driven_with_and_the_keys_push_the_stick_only_in_the_stick_scheme()
    {
        using var rig = BuggyRig.Create(controls: "Auto");
        var controls = DrivingControls.Of(rig.Engine);
        var stick = rig.Car._joystick!;
        int taps = 0;
        // In the stick scheme a held key presses the stick and raises a tap, so a count of 0 shows
        // that the key went to the pedals alone.
        stick.OnTap += _ => taps++;
        rig.Idle(1f);
        Assert.Equal(ControlScheme.Pedals, controls.Scheme);

        rig.Input.HoldKey(Key.W);
        rig.Idle(0.5f);
        Assert.Equal(0, taps); // the pedals drive, the stick is left alone
        Assert.True(rig.Car.accel > 0f);
        rig.Input.ReleaseKey(Key.W);
        rig.Idle(1f);

        rig.Finger().Hold(new(0f, 1f));
        rig.Step();
        Assert.Equal(ControlScheme.Stick, controls.Scheme);
        Assert.Equal(InputDevice.Pointer, controls.LastDevice);
        rig.Finger().Lift();
        rig.Idle(1f);

        // Now a key is a driving input again: the pedals take over at once.
        taps = 0;
        rig.Input.HoldKey(Key.A);
        rig.Step();
        Assert.Equal(ControlScheme.Pedals, controls.Scheme);
        rig.Input.ReleaseKey(Key.A);
        rig.Idle(1f);

        rig.Input.SetAxis(GamepadAxis.RightTrigger, 0.5f);
        rig.Step();
        // The trigger becomes the last device while the scheme stays the same, since a gamepad
        // drives through the pedals as the keys do.
        Assert.Equal(InputDevice.Gamepad, controls.LastDevice);
        Assert.Equal(ControlScheme.Pedals, controls.Scheme);
    }
}
