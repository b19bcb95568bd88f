using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GamepadAxis = Mudlark.Engine.Input.GamepadAxis;
using GamepadButton = Mudlark.Engine.Input.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Mudlark.Engine.Raylib.Input;

/// <summary>
/// Reads the window's mouse, keyboard, first gamepad and touch points. Raylib measures from the top-left in
/// window units; positions are turned into render pixels from the bottom-left. On a touch screen raylib also
/// reports the first finger as the mouse, so while fingers are down the mouse button is left up. When the game's
/// screen is drawn scaled into the window (a device profile, a set resolution), positions are mapped onto it.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    /// <summary>Our key names are raylib's, except the digits.</summary>
    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var raylib = key is >= Key.Digit0 and <= Key.Digit9
                ? KeyboardKey.Zero + (key - Key.Digit0)
                : Enum.Parse<KeyboardKey>(key.ToString());
            table.Add((key, raylib));
        }
        return table.ToArray();
    }

    /// <summary>The raylib key for one of ours.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, raylib) in Keys)
            if (k == key) return raylib;
        return KeyboardKey.Null;
    }

    private static readonly (GamepadButton button, RlButton raylib)[] Buttons =
    [
        (GamepadButton.South, RlButton.RightFaceDown), (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.West, RlButton.RightFaceLeft), (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1), (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.Select, RlButton.MiddleLeft), (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlButton.LeftThumb), (GamepadButton.RightStick, RlButton.RightThumb),
    ];

    /// <summary>
    /// Raylib queues every press of the frame, so a tap that went down and up between two polls still counts
    /// (the held state alone would miss it).
    /// </summary>
    private static void CountPresses(InputState state)
    {
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            foreach (var (key, raylib) in Keys)
                if ((int)raylib == code) state.KeyPresses[(int)key]++;
    }

    public void Poll(InputState state)
    {
        float sx = GetRenderWidth() / (float)Math.Max(1, GetScreenWidth());
        float sy = GetRenderHeight() / (float)Math.Max(1, GetScreenHeight());
        float height = GetRenderHeight();
        var fit = new Rect(0, 0, GetRenderWidth(), height);
        float kx = 1f, ky = 1f;
        if (GameEngine.CurrentOrNull?.Device is RaylibDeviceInfo { ScreenIsVirtual: true } device)
        {
            fit = RaylibRenderer.FitScreen(device.ScreenWidth, device.ScreenHeight, device.WindowWidth, device.WindowHeight);
            kx = device.ScreenWidth / MathF.Max(1f, fit.Width);
            ky = device.ScreenHeight / MathF.Max(1f, fit.Height);
            height = device.ScreenHeight;
        }
        Vector2 ToPixels(Vector2 p) => new((p.X * sx - fit.X) * kx, height - (p.Y * sy - fit.Y) * ky);

        state.MousePosition = ToPixels(GetMousePosition());
        int touches = GetTouchPointCount();
        if (touches > 0)
        {
            state.TouchSupported = true;
            for (int i = 0; i < touches; i++)
                state.Touches.Add(new TouchPoint(GetTouchPointId(i), ToPixels(GetTouchPosition(i)), TouchStage.Down));
        }
        else state.MouseHeld = IsMouseButtonDown(MouseButton.Left);

        foreach (var (key, raylib) in Keys) state.KeysHeld[(int)key] = IsKeyDown(raylib);
        CountPresses(state);

        if (!IsGamepadAvailable(0)) return;
        state.GamepadAvailable = true;
        var axes = state.GamepadAxes;
        axes[(int)GamepadAxis.LeftX] = GetGamepadAxisMovement(0, RlAxis.LeftX);
        axes[(int)GamepadAxis.LeftY] = -GetGamepadAxisMovement(0, RlAxis.LeftY);
        axes[(int)GamepadAxis.RightX] = GetGamepadAxisMovement(0, RlAxis.RightX);
        axes[(int)GamepadAxis.RightY] = -GetGamepadAxisMovement(0, RlAxis.RightY);
        // Triggers rest at -1.
        axes[(int)GamepadAxis.LeftTrigger] = (GetGamepadAxisMovement(0, RlAxis.LeftTrigger) + 1f) * 0.5f;
        axes[(int)GamepadAxis.RightTrigger] = (GetGamepadAxisMovement(0, RlAxis.RightTrigger) + 1f) * 0.5f;
        foreach (var (button, raylib) in Buttons) state.GamepadButtons[(int)button] = IsGamepadButtonDown(0, raylib);
    }
}
