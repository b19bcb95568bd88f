using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// The quality levels' edge smoothing: shows a view drawn off-screen through <see cref="ShaderSource.EdgeSmoothingFragment"/>.
/// A pass over the finished view costs software GL a fixed 2–3 ms at 1280×720, where multisampling multiplied the
/// cost of every ground pixel.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texel;

    public EdgeSmoothing()
    {
        _shader = LitShader.Load(null, ShaderSource.EdgeSmoothingFragment);
        _texel = LitShader.Location(_shader, "texel\0"u8);
    }

    /// <summary>Draws the <paramref name="viewW"/> × <paramref name="viewH"/> corner of <paramref name="view"/> over <paramref name="screen"/>, smoothed.</summary>
    public void Show(RenderTexture2D view, int viewW, int viewH, Rectangle screen)
    {
        var texel = new Vector2(1f / view.Texture.Width, 1f / view.Texture.Height);
        SetShaderValue(_shader, _texel, texel, ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
        // Render textures lie upside down.
        DrawTexturePro(view.Texture, new Rectangle(0, 0, viewW, -viewH), screen, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        EndShaderMode();
    }

    public void Dispose() => UnloadShader(_shader);
}
