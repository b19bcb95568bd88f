namespace Mudlark.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn straight onto the screen: canvas world units are screen pixels, origin bottom-left.</summary>
    Overlay,
    /// <summary>Drawn through a camera on a plane at <see cref="Canvas.ViewDistance"/> in front of it.</summary>
    Camera,
}
