namespace Mudlark.Engine.Raylib;

/// <summary>One band of distances from the camera and what the ground in it is drawn with.</summary>
internal readonly record struct ShadingBand(float Near, float Far, bool Textures, bool Shadows)
{
    /// <summary>Which of the four terrain shaders draws it: [0] neither, [1] shadows, [2] textures, [3] both.</summary>
    public int Variant => (Textures ? 2 : 0) + (Shadows ? 1 : 0);
}
