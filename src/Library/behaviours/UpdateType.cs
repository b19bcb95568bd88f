namespace QuarnLibrary;

/// <summary>When a pinned value of <see cref="FixedTransform"/> is applied.</summary>
public enum UpdateType
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 3,
}
