using Mudlark.Engine;

namespace GameSystem.Cameras;

public static class RendererExtensions
{
    /// <summary>True when the renderer's world box touches or lies inside the camera's view.</summary>
    public static bool IsVisibleFrom(this Renderer renderer, Camera camera) => camera.frustum.Intersects(renderer.WorldBounds);
}
