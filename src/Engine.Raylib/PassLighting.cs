using System.Numerics;

namespace Mudlark.Engine.Raylib;

/// <summary>Sun, ambient light, camera and fog of one camera's pass.</summary>
internal struct PassLighting
{
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 CameraPos;
    /// <summary>Seconds of game time within the hour: what drifts and sways is driven by it.</summary>
    public float Time;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public bool Shadows;
    public Matrix4x4 LightViewProjection;
    public Vector3 ShadowParams;
    public Raylib_cs.Texture2D ShadowMap;
}
