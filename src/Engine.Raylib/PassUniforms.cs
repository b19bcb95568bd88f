using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The uniforms every lit shader takes once a pass (sun, ambient, camera, fog), looked up once: the lit and the
/// terrain shaders set them alike.
/// </summary>
internal readonly unsafe struct PassUniforms
{
    private readonly int _lightDir, _lightColor, _ambient, _cameraPos, _fogColor, _fogRange;

    public PassUniforms(Shader shader)
    {
        _lightDir = LitShader.Location(shader, "lightDir\0"u8);
        _lightColor = LitShader.Location(shader, "lightColor\0"u8);
        _ambient = LitShader.Location(shader, "ambient\0"u8);
        _cameraPos = LitShader.Location(shader, "cameraPos\0"u8);
        _fogColor = LitShader.Location(shader, "fogColor\0"u8);
        _fogRange = LitShader.Location(shader, "fogRange\0"u8);
    }

    public void Set(Shader shader, in PassLighting p)
    {
        SetVec3(shader, _lightDir, p.LightDir);
        SetVec3(shader, _lightColor, p.LightColor);
        SetVec3(shader, _ambient, p.Ambient);
        SetVec3(shader, _cameraPos, p.CameraPos);
        SetVec3(shader, _fogColor, p.FogColor);
        var range = p.FogRange;
        SetShaderValue(shader, _fogRange, &range, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(Shader shader, int loc, Vector3 v) => SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
}
