namespace Mudlark.Engine.Particles;

public enum EmitterShape
{
    /// <summary>From a disc of the shape's radius, within the cone's angle around the shape's +z.</summary>
    Cone,
    /// <summary>From inside a ball of the shape's radius, outward in every direction.</summary>
    Sphere,
}
