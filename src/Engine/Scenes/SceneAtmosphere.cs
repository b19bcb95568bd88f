using Mudlark.Engine.Mathematics;

namespace Mudlark.Engine.Scenes;

/// <summary>Lighting and atmosphere of a scene.</summary>
public sealed class SceneAtmosphere
{
    public Color AmbientLight = new(0.35f, 0.37f, 0.42f);
    public Color SkyTopColor = new(0.32f, 0.52f, 0.82f);
    public Color SkyHorizonColor = new(0.72f, 0.82f, 0.92f);
    public bool Fog = true;
    public Color FogColor = new(0.72f, 0.8f, 0.88f);
    public float FogStartDistance = 120f;
    public float FogEndDistance = 900f;
    /// <summary>Share of the sky the clouds cover, 0 (clear) to 1 (overcast).</summary>
    public float CloudCover;
    public Color CloudColor = new(0.95f, 0.96f, 0.98f);
}
