/*
 * Tells the left hand from the right.
 */
namespace Mudlark.Engine.Animation;

/// <summary>
/// An unset value is LeftHand, which is 0.
/// </summary>
public enum HandGoal { LeftHand, RightHand }
