/*
 * Composes the controls hint's text and holds the fader that ControlsHintController drives. Lines
 * gives the pedals layout for ControlScheme.Pedals and the stick layout for any other value; key
 * names come from KeyBindings.Describe, while the gamepad, Page Up / Down and Esc parts are fixed
 * text.
 */
using Mudlark.Game.Input;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Hud;

/// <summary>The controls hint: a panel of key and stick lines that fades as one.</summary>
public sealed class ControlsHintView : HudView
{
    /// <summary>The hint's lines for the scheme in use, with the player's keys.</summary>
    public static string Lines(KeyBindings keys, ControlScheme scheme) => scheme == ControlScheme.Pedals
        ? $"{keys.Describe(GameAction.Forward)} throttle   {keys.Describe(GameAction.Brake)} brake, held at a stop: reverse\n" +
          $"{keys.Describe(GameAction.SteerLeft)}, {keys.Describe(GameAction.SteerRight)} steer   " +
          $"{keys.Describe(GameAction.HandBrake)} hand brake   {keys.Describe(GameAction.Boost)} boost\n" +
          "Gamepad: RT throttle, LT brake, stick steers, A boost, X hand brake\n" +
          $"{keys.Describe(GameAction.Restart)} restart   {keys.Describe(GameAction.Gearbox)} gearbox, Page Up / Down shift   " +
          $"{keys.Describe(GameAction.Camera)} camera   Esc menu"
        : $"Drive: drag the stick, or {keys.Describe(GameAction.Forward)}, {keys.Describe(GameAction.SteerLeft)}, " +
          $"{keys.Describe(GameAction.Brake)}, {keys.Describe(GameAction.SteerRight)}\n" +
          $"{keys.Describe(GameAction.Restart)} restart   {keys.Describe(GameAction.RightTheCar)} right the buggy   " +
          $"{keys.Describe(GameAction.Gearbox)} automatic / manual gearbox\n" +
          $"Page Up / Page Down shift (manual)   {keys.Describe(GameAction.Camera)} camera   {keys.Describe(GameAction.Pause)} pause   Esc menu";

    /// <summary>
    /// Set by LevelHud to a fader on the panel's root; when null, the controller skips the fade and
    /// hides the view on the frame after fading begins.
    /// </summary>
    public Fader? fader;
}
