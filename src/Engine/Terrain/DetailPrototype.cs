using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Terrain;

/// <summary>A kind of detail (grass) object: its template's first mesh is drawn near the camera, sized between the minimum and maximum.</summary>
public sealed class DetailPrototype
{
    public float BendFactor;
    public Color DryColor = new(0.8f, 0.74f, 0.1f);
    public Color HealthyColor = new(0.26f, 0.98f, 0.16f);
    public float MaxHeight = 2f, MaxWidth = 2f, MinHeight = 1f, MinWidth = 1f;
    public float NoiseSpread = 0.1f;
    public Template? Prototype;
    public Texture? PrototypeTexture;
    public int RenderMode;
}
