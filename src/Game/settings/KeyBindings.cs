using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;

namespace Mudlark.Game.Settings;

/// <summary>
/// The keyboard's actions and their keys. A key belongs to one action at a time: binding it takes it from the
/// action that had it. While the settings page is open (<see cref="Suspended"/>) no action answers.
/// </summary>
public sealed class KeyBindings
{
    private readonly KeySetting[] _actions =
    [
        new(GameAction.Forward, "Drive forward", Key.W, Key.Up),
        new(GameAction.SteerLeft, "Steer left", Key.A, Key.Left),
        new(GameAction.SteerRight, "Steer right", Key.D, Key.Right),
        new(GameAction.Brake, "Brake / reverse", Key.S, Key.Down),
        new(GameAction.Restart, "Restart", Key.R),
        new(GameAction.RightTheCar, "Right the buggy", Key.T),
        new(GameAction.Pause, "Pause", Key.P),
        new(GameAction.Camera, "Camera view", CameraModes.CycleKey),
        new(GameAction.Gearbox, "Gearbox auto / manual", Key.M),
        new(GameAction.HandBrake, "Hand brake (pedals)", Key.Space),
        new(GameAction.Boost, "Boost (pedals)", Key.LeftShift),
    ];

    public KeyBindings()
    {
        foreach (var action in _actions) action.Changed += FillStickKeys;
        FillStickKeys();
    }

    public IReadOnlyList<KeySetting> Actions => _actions;

    public KeySetting this[GameAction action] => _actions[(int)action];

    /// <summary>
    /// The keys that push the on-screen stick's finger. The same array is rewritten on every rebinding, so the
    /// stick takes a new key at once.
    /// </summary>
    public KeyDirection[] StickKeys { get; } = new KeyDirection[4 * KeySetting.Slots];

    public bool Suspended { get; set; }

    /// <summary>Whether one of the action's keys is down.</summary>
    public bool IsHeld(InputReader input, GameAction action)
    {
        if (Suspended) return false;
        var keys = this[action];
        for (int slot = 0; slot < KeySetting.Slots; slot++)
            if (keys[slot] != Key.None && input.IsHeld(keys[slot])) return true;
        return false;
    }

    public bool WasPressed(InputReader input, GameAction action) => PressCount(input, action) > 0;

    /// <summary>Presses of the action's keys since the last frame.</summary>
    public int PressCount(InputReader input, GameAction action)
    {
        if (Suspended) return 0;
        var keys = this[action];
        int count = 0;
        for (int slot = 0; slot < KeySetting.Slots; slot++)
            if (keys[slot] != Key.None) count += input.PressCount(keys[slot]);
        return count;
    }

    /// <summary>Puts the key on the action's slot, taking it from any action that had it. Reserved keys are refused.</summary>
    public bool Bind(GameAction action, int slot, Key key)
    {
        if (KeySetting.IsReserved(key)) return false;
        foreach (var other in _actions)
            if (other.Action != action || other[slot] != key) other.Release(key);
        this[action].Set(slot, key);
        return true;
    }

    /// <summary>Takes the action's keys from every other action (its keys were set as a whole).</summary>
    public void Claim(GameAction action)
    {
        var keys = this[action];
        foreach (var other in _actions)
            if (other != keys)
                for (int slot = 0; slot < KeySetting.Slots; slot++) other.Release(keys[slot]);
    }

    /// <summary>A key a settings file gives to two actions stays with the first; the later one loses it, with a warning.</summary>
    internal void DropRepeatedKeys(Log log)
    {
        for (int a = 1; a < _actions.Length; a++)
        {
            var later = _actions[a];
            for (int slot = 0; slot < KeySetting.Slots; slot++)
            {
                var key = later[slot];
                int first = Array.FindIndex(_actions, 0, a, earlier => earlier.Has(key));
                if (first < 0) continue;
                log.Warning($"Setting {later.Name}: {key} is already the key of {_actions[first].Name}; dropped here.");
                later.Release(key);
            }
        }
    }

    public void ResetAll()
    {
        foreach (var action in _actions) action.Reset();
    }

    /// <summary>The keys of an action as the help lines write them ("W / Up").</summary>
    public string Describe(GameAction action)
    {
        var keys = this[action];
        string first = Name(keys[0]), second = Name(keys[1]);
        if (first.Length == 0) return second.Length == 0 ? "(no key)" : second;
        return second.Length == 0 ? first : $"{first} / {second}";
    }

    public static string Name(Key key) => key switch
    {
        Key.None => "",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private void FillStickKeys()
    {
        int i = 0;
        Fill(GameAction.SteerRight, Vector2.UnitX, ref i);
        Fill(GameAction.SteerLeft, -Vector2.UnitX, ref i);
        Fill(GameAction.Forward, Vector2.UnitY, ref i);
        Fill(GameAction.Brake, -Vector2.UnitY, ref i);
    }

    private void Fill(GameAction action, Vector2 direction, ref int i)
    {
        for (int slot = 0; slot < KeySetting.Slots; slot++) StickKeys[i++] = new KeyDirection(this[action][slot], direction);
    }
}
