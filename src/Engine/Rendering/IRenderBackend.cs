using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>Draws a frame: cameras by depth, then canvases, then the overlay.</summary>
public interface IRenderBackend
{
    void Render(GameEngine engine);
}
