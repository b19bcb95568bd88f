using System.Numerics;

namespace Mudlark.Game.Device;

/// <summary>
/// The Game scene's settings of the frame-rate controller, tuned on software GL. There the frame's cost is nearly
/// all pixels (shading runs on the rasteriser's threads), so the render scale moves the rate a lot: about 75 frames a
/// second per unit of scale near 30 at 1920×1080, and the measured rate wanders by a few frames a second from one
/// iteration to the next.
/// <list type="bullet">
/// <item>The set point starts at 30, a rate this renderer holds at 1920×1080 with some scale to spare, and climbs in
/// steps while there is headroom (a fast machine reaches the refresh rate), instead of starting at 60 and falling
/// through the steps with shadows off on the way.</item>
/// <item>The scale's floor is 0.5: since pixels are the cost, that floor still holds the set point when the
/// screen is large or something else loads the machine; below it the stretched view turns mushy.</item>
/// <item>The output is added to the scale every iteration, so the proportional term alone already integrates the
/// error: a small gain (a shortfall of 10 frames a second lowers the scale by 0.04) settles in a few iterations
/// without overshoot. An integral gain would add a second integration, a drift of up to 3 × the gain per iteration
/// that outlasts the error; a derivative term would only amplify the noise. Both gains are 0, and so is the bias.</item>
/// <item>The integral still decides when the set point moves: bounds of ±3 let a shortfall of 5 frames a second
/// move it after about 6 seconds (30 after 1 s), while the noise alone would take minutes.</item>
/// </list>
/// </summary>
public static class ControllerTuning
{
    public static void Apply(DynamicResolutionFPS control)
    {
        control.targetFps = 30;
        control.minResolutionScale = 0.5f;
        control.kp = 0.004f;
        control.ki = 0f;
        control.kd = 0f;
        control.bias = 0f;
        control.integratorBounds = new Vector2(-3f, 3f);
    }
}
