namespace Mudlark.Engine.Display;

/// <summary>What one quality level switches. Distances in metres; a shadow map size of 0 means no shadows.</summary>
public sealed record QualityPreset(
    string Name,
    int ShadowMapSize,
    float ShadowDistance,
    int MsaaSamples,
    bool EdgeSmoothing,
    float TerrainPixelError,
    float GroundTextureDistance,
    float TreeDistance,
    float TreeDensity,
    float ParticleShare,
    float FogDistance);
