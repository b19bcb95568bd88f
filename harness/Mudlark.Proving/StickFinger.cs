using System.Numerics;
using Mudlark.Engine.Input;
using QuarnLibrary;

namespace Mudlark.Proving;

/// <summary>
/// A scripted finger on the on-screen stick, for automated driving: the stick input (x right, y up, length 1
/// at the rim of the base) becomes a mouse position over the stick, pressed, moved and lifted through a
/// scripted input device.
/// </summary>
public sealed class StickFinger(OnscreenJoyStick stick, ScriptedInputSource input)
{
    public bool IsDown => input.MouseHeld;

    /// <summary>Puts the finger down (or keeps it down) at the stick input.</summary>
    public void Hold(Vector2 stickInput)
    {
        var rect = stick.rectTrans.GetScreenRect();
        var at = rect.Center + stickInput * (rect.Width * 0.5f);
        if (input.MouseHeld) input.MoveMouse(at.X, at.Y);
        else input.PressMouse(at.X, at.Y);
    }

    public void Lift() => input.ReleaseMouse();
}
