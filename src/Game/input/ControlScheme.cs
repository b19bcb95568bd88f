namespace Mudlark.Game.Input;

/// <summary>How the player's input reaches the buggy.</summary>
public enum ControlScheme
{
    /// <summary>The on-screen stick: touching it is full throttle, lifting the finger brakes.</summary>
    Stick,
    /// <summary>Throttle and brake of their own, analog or ramped, with the hand brake and the boost.</summary>
    Pedals,
}
