namespace Mudlark.Engine.Runtime;

/// <summary>A screen size and refresh rate.</summary>
public readonly record struct ScreenMode(int Width, int Height, int RefreshRate)
{
    public override string ToString() => $"{Width} x {Height} at {RefreshRate} Hz";
}
