// Temporary stand-in for the window host the render branch is building; removed when it is merged.
namespace Mudlark.Engine.Raylib;

public sealed record WindowHostOptions
{
    public int? Frames { get; init; }
    public float? FixedDt { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? FirstScene { get; init; }
}

public static class WindowHost
{
    public static int Run(Engine engine, WindowHostOptions options) => engine == null || options == null ? 1 : 1;
}
