using System.Numerics;
using Mudlark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The terrain shader: up to five tiling layer textures blended by the mesh's weights (or, in the variant without
/// textures, the layers' mean colours), times the tint, lit by the sun and, in the shadowed variant, shadowed as the
/// lit shader is, with fog; drawn only within a band of distances from the camera. Textures go through the raylib
/// material's map slots (the 2D ones), whose sampler locations point at our uniforms.
/// </summary>
internal sealed unsafe class SplatShader : IDisposable
{
    // Material map slots the draw call binds as 2D textures: layers 0–4, then the tint.
    private static readonly int[] Slots = [0, 1, 2, 3, 4, 5];
    private static readonly string[] Samplers = ["layer0", "layer1", "layer2", "layer3", "layer4", "tintMap"];

    private readonly PassUniforms _pass;
    private readonly int _fogOn;
    private readonly int _origin, _size, _tileScale, _layerColor, _layerWet, _textureDistance, _clipBand;
    private readonly ShadowUniforms? _shadow;
    private int _lastFog = -1;
    private SplatSurface? _last;
    private Vector2 _lastOrigin;
    private readonly Vector2[] _tileScales = new Vector2[SplatSurface.MaxLayers];

    public SplatShader(bool textures, bool shadows)
    {
        Textured = textures;
        Shadowed = shadows;
        var (vertex, fragment) = Sources(textures, shadows);
        Shader = LitShader.Load(vertex, fragment);
        for (int i = 0; i < Slots.Length; i++)
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + Slots[i]] = LitShader.Location(Shader, System.Text.Encoding.ASCII.GetBytes(Samplers[i] + "\0"));
        _pass = new PassUniforms(Shader);
        _fogOn = LitShader.Location(Shader, "fogOn\0"u8);
        _origin = LitShader.Location(Shader, "terrainOrigin\0"u8);
        _size = LitShader.Location(Shader, "terrainSize\0"u8);
        _tileScale = LitShader.Location(Shader, "tileScale\0"u8);
        _layerColor = LitShader.Location(Shader, "layerColor\0"u8);
        _layerWet = LitShader.Location(Shader, "layerWet\0"u8);
        _textureDistance = LitShader.Location(Shader, "textureDistance\0"u8);
        _clipBand = LitShader.Location(Shader, "clipBand\0"u8);
        // The shadow map takes the first 2D slot after the layers and the tint.
        if (shadows) _shadow = new ShadowUniforms(Shader, MaterialMapIndex.Height);
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>The variant's shader sources: without textures and shadows, the far ground's lit per vertex.</summary>
    public static (string Vertex, string Fragment) Sources(bool textures, bool shadows) => textures || shadows
        ? (ShaderSource.SplatVertex, ShaderSource.SplatFragment(textures, shadows))
        : (ShaderSource.FarGroundVertex, ShaderSource.FarGroundFragment);

    public Shader Shader;
    public RlMaterial Material;
    public bool Textured { get; }
    public bool Shadowed { get; }

    public void SetPass(in PassLighting p)
    {
        // Texture copies may change between passes (a new season): the next surface binds anew.
        _last = null;
        _pass.Set(Shader, p);
        if (p.Shadows) _shadow?.Set(Shader, Material, p);
    }

    /// <summary>Binds one surface's textures and placement; missing textures read as white.</summary>
    public void SetSurface(SplatSurface s, bool fog, GpuCache gpu, Raylib_cs.Texture2D white)
    {
        int fogOn = fog ? 1 : 0;
        if (fogOn != _lastFog)
        {
            _lastFog = fogOn;
            SetShaderValue(Shader, _fogOn, &fogOn, ShaderUniformDataType.Int);
        }
        // Chunks of one terrain share a surface: the uniforms are set again only when it changes (the maps are bound by every draw).
        if (s == _last && s.Origin == _lastOrigin) return;
        _last = s;
        _lastOrigin = s.Origin;
        for (int i = 0; i < SplatSurface.MaxLayers; i++)
        {
            var t = i < s.LayerCount ? s.Layers[i] : null;
            // Five layers are the dearest reads of the frame; their noisy tiles hide a mipmap level's step.
            Map(Slots[i], t != null ? gpu.GetTexture(t, oneMipLevel: true) : white);
            var tile = s.TileSizes[i];
            _tileScales[i] = new Vector2(tile.X > 0f ? 1f / tile.X : 1f, tile.Y > 0f ? 1f / tile.Y : 1f);
        }
        Map(Slots[5], s.Tint != null ? gpu.GetTexture(s.Tint, oneMipLevel: true) : white);
        var origin = s.Origin;
        var size = s.Size;
        SetShaderValue(Shader, _origin, &origin, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _size, &size, ShaderUniformDataType.Vec2);
        fixed (Vector2* scales = _tileScales) SetShaderValueV(Shader, _tileScale, scales, ShaderUniformDataType.Vec2, SplatSurface.MaxLayers);
        fixed (Vector3* colors = s.LayerColors) SetShaderValueV(Shader, _layerColor, colors, ShaderUniformDataType.Vec3, SplatSurface.MaxLayers);
        fixed (float* wet = s.Wetness) SetShaderValueV(Shader, _layerWet, wet, ShaderUniformDataType.Float, SplatSurface.MaxLayers);
        float distance = s.TextureDistance;
        SetShaderValue(Shader, _textureDistance, &distance, ShaderUniformDataType.Float);
    }

    /// <summary>Keeps only the ground from <paramref name="near"/> to <paramref name="far"/> metres from the camera.</summary>
    public void SetBand(float near, float far)
    {
        var band = new Vector2(near, far);
        SetShaderValue(Shader, _clipBand, &band, ShaderUniformDataType.Vec2);
    }

    private void Map(int slot, Raylib_cs.Texture2D texture) => Material.Maps[slot].Texture = texture;


    public void Dispose()
    {
        MemFree(Material.Maps);
        UnloadShader(Shader);
    }
}
