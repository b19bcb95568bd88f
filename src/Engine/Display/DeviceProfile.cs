namespace Mudlark.Engine.Display;

/// <summary>
/// A phone or tablet the engine can stand in for: its native screen in portrait, its dots per inch, memory and
/// platform, and the covered edges in either orientation.
/// </summary>
public sealed record DeviceProfile(
    string Name,
    string Platform,
    int PortraitWidth,
    int PortraitHeight,
    float Dpi,
    int MemoryMegabytes,
    int RefreshRate,
    ScreenInsets PortraitInsets,
    ScreenInsets LandscapeInsets,
    bool Landscape = false)
{
    public int Width => Landscape ? PortraitHeight : PortraitWidth;
    public int Height => Landscape ? PortraitWidth : PortraitHeight;
    public ScreenInsets Insets => Landscape ? LandscapeInsets : PortraitInsets;

    /// <summary>The same device held the other way.</summary>
    public DeviceProfile Turned() => this with { Landscape = !Landscape };
}
