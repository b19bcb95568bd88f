using Mudlark.Engine;

namespace Mudlark.Game.Cameras;

public static class RendererExtensions
{
    /// <summary>True when the renderer's world box touches or lies inside the camera's view.</summary>
    public static bool IsVisibleFrom(this Renderer renderer, Camera camera) => camera.Frustum.Intersects(renderer.WorldBounds);
}
