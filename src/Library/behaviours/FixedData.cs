using System.Numerics;

namespace QuarnLibrary;

/// <summary>One pinned value of <see cref="FixedTransform"/> and the moment it is applied in.</summary>
public struct FixedData
{
    public UpdateType updateType;
    public Vector3 value;
}
