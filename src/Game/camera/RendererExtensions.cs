using Mudlark.Engine.Rendering;

namespace Mudlark.Game.Camera;

public static class RendererExtensions
{
    /// <summary>True when the renderer's world box touches or lies inside the camera's view.</summary>
    public static bool IsVisibleFrom(this Renderer renderer, SceneCamera camera) => camera.Frustum.Intersects(renderer.WorldBounds);
}
