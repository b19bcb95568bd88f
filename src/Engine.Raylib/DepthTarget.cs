using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Mudlark.Engine.Raylib;

/// <summary>A square depth-only target, made again only when its size changes.</summary>
internal sealed class DepthTarget : IDisposable
{
    public RenderTexture2D Target { get; private set; }

    /// <summary>False when no target can be made; <paramref name="made"/> says its texels are new (and undefined).</summary>
    public bool Ensure(int size, out bool made)
    {
        made = false;
        if (Target.Id != 0 && Target.Depth.Width == size) return true;
        Dispose();
        made = true;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(depth);
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        // No colour attachment; raylib sizes the viewport from the colour texture's size, so that carries the size.
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RlTexture { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new RlTexture { Id = depth, Width = size, Height = size, Mipmaps = 1 },
        };
        return true;
    }

    public void Dispose()
    {
        if (Target.Id == 0) return;
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
