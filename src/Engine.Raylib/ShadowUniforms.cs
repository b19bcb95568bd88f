using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The uniforms of the shared sun-shadow snippet in a shader compiled with it, and the material map slot its shadow
/// map rides in (raylib binds map slot i to texture unit i), set once per pass.
/// </summary>
internal sealed unsafe class ShadowUniforms
{
    private readonly int _lightVP, _params, _slot;

    public ShadowUniforms(Shader shader, MaterialMapIndex slot)
    {
        _lightVP = LitShader.Location(shader, "lightVP\0"u8);
        _params = LitShader.Location(shader, "shadowParams\0"u8);
        _slot = (int)slot;
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + _slot] = LitShader.Location(shader, "shadowMap\0"u8);
    }

    /// <summary>Only for passes with shadows: a shadowed shader is not drawn with in the others.</summary>
    public void Set(Shader shader, RlMaterial material, in PassLighting p)
    {
        material.Maps[_slot].Texture = p.ShadowMap;
        SetShaderValueMatrix(shader, _lightVP, p.LightViewProjection);
        var parameters = p.ShadowParams;
        SetShaderValue(shader, _params, &parameters, ShaderUniformDataType.Vec3);
    }
}
