using System.Numerics;
using System.Text;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Bench;

/// <summary>One of the backend's shaders loaded from its source, with a raylib material and uniform look-ups by name.</summary>
internal sealed unsafe class RawShader
{
    public Shader Shader;
    public Raylib_cs.Material Material;
    private readonly Dictionary<string, int> _locations = new();
    private readonly Dictionary<int, int> _switches = new();

    public RawShader(string? vertex, string fragment)
    {
        byte[]? v = vertex == null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        byte[] f = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* pv = v)
        fixed (byte* pf = f)
            Shader = LoadShaderFromMemory((sbyte*)pv, (sbyte*)pf);
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public int this[string name]
    {
        get
        {
            if (!_locations.TryGetValue(name, out int loc)) _locations[name] = loc = GetShaderLocation(Shader, name);
            return loc;
        }
    }

    /// <summary>Points a material map slot's sampler at a uniform of ours.</summary>
    public void Sampler(MaterialMapIndex slot, string name) => Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + (int)slot] = this[name];

    public void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    public void Set(int loc, Vector2 v) => SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    public void Set(int loc, float v) => SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    public void Set(int loc, int v) => SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    /// <summary>A per-draw switch, sent only when it changes.</summary>
    public void Switch(int loc, int v)
    {
        if (_switches.TryGetValue(loc, out int last) && last == v) return;
        _switches[loc] = v;
        Set(loc, v);
    }

    /// <summary>The sun, ambient light, camera, fog and shadow uniforms a camera's pass sets once.</summary>
    public void SetPass(in PassLighting p, MaterialMapIndex shadowSlot)
    {
        Set(this["lightDir"], p.LightDir);
        Set(this["lightColor"], p.LightColor);
        Set(this["ambient"], p.Ambient);
        Set(this["cameraPos"], p.CameraPos);
        Set(this["fogColor"], p.FogColor);
        Set(this["fogRange"], p.FogRange);
        if (this["time"] >= 0) Set(this["time"], p.Time);
        // A shader without the shadow look-up has no such uniforms: raylib skips a missing location.
        Material.Maps[(int)shadowSlot].Texture = p.Shadows ? p.ShadowMap : default;
        if (!p.Shadows) return;
        SetShaderValueMatrix(Shader, this["lightVP"], p.LightViewProjection);
        Set(this["shadowParams"], p.ShadowParams);
    }

    public void Unload()
    {
        MemFree(Material.Maps);
        UnloadShader(Shader);
    }
}

/// <summary>
/// The backend's shader set as a plain program loads it: lit (plain and instanced) without and with the shadow look-up,
/// the four terrain variants in the order of <see cref="ShadingBand.Variant"/>, sky and depth.
/// </summary>
internal sealed unsafe class RawShaders
{
    public const MaterialMapIndex LitShadowSlot = MaterialMapIndex.Metalness;
    public const MaterialMapIndex SplatShadowSlot = MaterialMapIndex.Height;

    public readonly RawShader[] Lit = [new(ShaderSource.LitVertex, ShaderSource.LitFragmentUnshadowed), new(ShaderSource.LitVertex, ShaderSource.LitFragment)];
    /// <summary>Instanced scenery without shadows, with them, and cut-out cards.</summary>
    public readonly RawShader[] Instanced =
    [
        new(ShaderSource.InstancedVertex, ShaderSource.LitFragmentUnshadowed), new(ShaderSource.InstancedVertex, ShaderSource.LitFragment),
        new(ShaderSource.InstancedVertex, ShaderSource.LitFragmentCutout),
    ];
    public readonly RawShader[] Splat = [Terrain(false, false), Terrain(false, true), Terrain(true, false), Terrain(true, true)];
    public readonly RawShader Sky = new(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
    public readonly RawShader Depth = new(ShaderSource.DepthVertex, ShaderSource.DepthFragment);
    public readonly RawShader DepthInstanced = new(ShaderSource.DepthInstancedVertex, ShaderSource.DepthFragment);

    public RawShaders()
    {
        foreach (var s in Instanced) s.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
        DepthInstanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
        foreach (var s in Lit.Concat(Instanced)) s.Sampler(LitShadowSlot, "shadowMap");
        string[] layers = ["layer0", "layer1", "layer2", "layer3", "layer4", "tintMap"];
        foreach (var s in Splat)
        {
            for (int i = 0; i < layers.Length; i++) s.Sampler((MaterialMapIndex)i, layers[i]);
            s.Sampler(SplatShadowSlot, "shadowMap");
        }
    }

    private static RawShader Terrain(bool textures, bool shadows)
    {
        var (vertex, fragment) = SplatShader.Sources(textures, shadows);
        return new RawShader(vertex, fragment);
    }

    public void Unload()
    {
        foreach (var s in Lit.Concat(Instanced).Concat(Splat).Append(Sky).Append(Depth).Append(DepthInstanced)) s.Unload();
    }
}
