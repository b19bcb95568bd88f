namespace Mudlark.Engine;

/// <summary>Draws a frame: cameras by depth, then canvases, then the overlay.</summary>
public interface IRenderBackend
{
    void Render(Engine engine);
}
