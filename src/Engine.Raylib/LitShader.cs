/*
 * Compiles a vertex and fragment pair, looks up its uniform locations once, and keeps a raylib
 * material bound to the result. SetPass sends the values shared by a whole pass; SetSurface and
 * SetAlbedo then set what differs between draws, before Material is drawn. The static Load and
 * Location also serve EdgeSmoothing, which has no material.
 */
using System.Text;
using Mudlark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Mudlark.Engine.Raylib;

/// <summary>The lit shader (plain or instanced) with its uniform locations and the raylib material that draws with it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly PassUniforms _pass;
    private readonly int _lit, _fogOn, _opaque, _time;
    private readonly ShadowUniforms? _shadow;
    /// <summary>
    /// Starts at -1, which is neither 0 nor 1, so the first SetSurface sends all three switches.
    /// </summary>
    private int _lastLit = -1, _lastFog = -1, _lastOpaque = -1;

    /// <param name="shadows">Whether the fragment shader was compiled with the sun's shadows.</param>
    public LitShader(string vertex, string fragment, bool instanced, bool shadows)
    {
        Shader = Load(vertex, fragment);
        Shadowed = shadows;
        // Raylib's instanced draw reads the per-instance matrices from the attribute at this
        // location.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = ShaderSource.InstanceTransformLocation;
        _pass = new PassUniforms(Shader);
        _lit = Location(Shader, "lit\0"u8);
        _fogOn = Location(Shader, "fogOn\0"u8);
        _opaque = Location(Shader, "opaque\0"u8);
        _time = Location(Shader, "time\0"u8);
        // The shadow map rides in the material's second map slot.
        if (shadows) _shadow = new ShadowUniforms(Shader, MaterialMapIndex.Metalness);
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;
    public RlMaterial Material;
    public bool Shadowed { get; }

    public void SetPass(in PassLighting p)
    {
        _pass.Set(Shader, p);
        // The location is -1 when the compiled shader has no active "time" uniform.
        if (_time >= 0)
        {
            float time = p.Time;
            SetShaderValue(Shader, _time, &time, ShaderUniformDataType.Float);
        }
        if (p.Shadows) _shadow?.Set(Shader, Material, p);
    }

    /// <summary>Per-draw switches; only changes reach the GPU.</summary>
    public void SetSurface(bool lit, bool fog, bool opaque)
    {
        SetIntUniform(_lit, lit ? 1 : 0, ref _lastLit);
        SetIntUniform(_fogOn, fog ? 1 : 0, ref _lastFog);
        SetIntUniform(_opaque, opaque ? 1 : 0, ref _lastOpaque);
    }

    public void SetAlbedo(Raylib_cs.Texture2D texture, Raylib_cs.Color color)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
    }


    private void SetIntUniform(int loc, int value, ref int last)
    {
        // The cache holds only while these uniforms are written through here alone.
        if (value == last) return;
        last = value;
        SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Int);
    }

    public static Shader Load(string? vertex, string fragment)
    {
        // Raylib reads C strings, hence the added zero. A null vertex source stays a null pointer,
        // which selects raylib's default vertex shader.
        byte[]? vs = vertex == null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        byte[] fs = Encoding.UTF8.GetBytes(fragment + "\0");
        Shader shader;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            shader = LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        // On a compile failure raylib can hand back its default shader, which counts as valid, so
        // the id is compared too.
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A built-in shader failed to compile; see the raylib log.");
        return shader;
    }

    /// <summary>
    /// The name must end in a zero byte; an unknown name gives -1.
    /// </summary>
    public static int Location(Shader shader, ReadOnlySpan<byte> nameZ)
    {
        fixed (byte* n = nameZ) return GetShaderLocation(shader, (sbyte*)n);
    }

    public void Dispose()
    {
        // The material's maps are ours; UnloadMaterial would also free the shared default texture.
        MemFree(Material.Maps);
        // Material.Shader holds the same handle, so it is unloaded only once.
        UnloadShader(Shader);
    }
}
