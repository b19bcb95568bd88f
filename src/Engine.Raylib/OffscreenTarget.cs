/*
 * Keeps one render texture across frames, so Ensure with the wanted size must run before Target is
 * drawn to.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Mudlark.Engine.Raylib;

/// <summary>A colour and depth target that is made again only when its size changes.</summary>
internal sealed class OffscreenTarget(TextureFilter filter) : IDisposable
{
    public RenderTexture2D Target { get; private set; }

    public void Ensure(int width, int height)
    {
        if (Target.Id != 0 && Target.Texture.Width == width && Target.Texture.Height == height) return;
        // The old target goes first, so any copy of Target taken before a resize is stale.
        if (Target.Id != 0) UnloadRenderTexture(Target);
        var target = LoadRenderTexture(width, height);
        SetTextureFilter(target.Texture, filter);
        Target = target;
    }

    public void Dispose()
    {
        if (Target.Id != 0) UnloadRenderTexture(Target);
        // Clearing the id makes a second Dispose harmless and lets Ensure build anew.
        Target = default;
    }
}
