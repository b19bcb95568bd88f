using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Animation;

/// <summary>The bones of one arm for the inverse-kinematics pass.</summary>
[SettingsRecord]
public sealed class LimbChain
{
    /// <summary>Upper arm; it turns about its own node's position (the shoulder).</summary>
    public Node? Upper;
    /// <summary>Forearm, a descendant of the upper arm; it turns about the elbow.</summary>
    public Node? Lower;
    /// <summary>Hand, a descendant of the forearm: the point that reaches the goal.</summary>
    public Node? End;
    /// <summary>Where the elbow should point; without one the arm keeps the side it bends to.</summary>
    public Node? Hint;

    public bool IsComplete => Upper != null && Lower != null && End != null;
}
