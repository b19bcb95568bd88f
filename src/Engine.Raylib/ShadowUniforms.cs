using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The uniforms of the shared sun-shadow snippet in one shader, and the material map slot its shadow map rides
/// in (raylib binds map slot i to texture unit i), set once per pass.
/// </summary>
internal sealed unsafe class ShadowUniforms
{
    private readonly int _on, _lightVP, _params, _slot;
    private int _lastOn = -1;

    public ShadowUniforms(Shader shader, MaterialMapIndex slot)
    {
        _on = LitShader.Location(shader, "shadowOn\0"u8);
        _lightVP = LitShader.Location(shader, "lightVP\0"u8);
        _params = LitShader.Location(shader, "shadowParams\0"u8);
        _slot = (int)slot;
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo + _slot] = LitShader.Location(shader, "shadowMap\0"u8);
    }

    public void Set(Shader shader, RlMaterial material, in PassLighting p)
    {
        int on = p.Shadows ? 1 : 0;
        if (on != _lastOn)
        {
            _lastOn = on;
            SetShaderValue(shader, _on, &on, ShaderUniformDataType.Int);
        }
        material.Maps[_slot].Texture = p.Shadows ? p.ShadowMap : default;
        if (!p.Shadows) return;
        SetShaderValueMatrix(shader, _lightVP, p.LightViewProjection);
        var parameters = p.ShadowParams;
        SetShaderValue(shader, _params, &parameters, ShaderUniformDataType.Vec3);
    }
}
