using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Terrain;

/// <summary>One painted tree: position as fractions 0..1 of the terrain size, scales, rotation about y in radians.</summary>
public struct TreeInstance
{
    public Vector3 Position;
    public float WidthScale;
    public float HeightScale;
    public float Rotation;
    public ByteColor Color;
    public ByteColor LightmapColor;
    public int PrototypeIndex;
    /// <summary>Kept by the engine (distance to the camera when last drawn).</summary>
    public float TemporaryDistance;
}
