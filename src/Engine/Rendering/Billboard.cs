using System.Numerics;
using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Rendering;

/// <summary>A camera-facing soft quad (particles).</summary>
public struct Billboard
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}
