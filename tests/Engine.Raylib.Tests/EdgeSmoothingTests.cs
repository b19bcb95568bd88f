using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Engine.Raylib.Tests;

[Collection(WindowTests.Name)]
public sealed class EdgeSmoothingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mudlark-smoothing-" + Guid.NewGuid().ToString("N"));

    /// <summary>A white square turned 30° on black, unlit and unfogged: every edge a stair of hard steps.</summary>
    private byte[] Shot(int level)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Quality.SetLevel(level);
        engine.Scenes.Catalog.Add("Square", _ =>
        {
            var cam = new Node("Camera") { Tag = SceneCamera.PrimaryTag };
            var lens = cam.Add<SceneCamera>();
            lens.Background = CameraBackground.Color;
            lens.BackdropColor = Color.Black;
            var square = new Node("Square") { Position = new Vector3(0, 0, 6), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6) };
            var drawer = square.Add<MeshDrawer>();
            drawer.Mesh = Primitives.Box(new Vector3(2, 2, 0.1f));
            drawer.Material = new Material("white", Color.White, lit: false) { Fog = false };
        });
        engine.Scenes.LoadNow("Square");
        string shot = Path.Combine(_dir, $"square-{level}.png");
        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 3, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run());
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.Grey);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        return img.Data;
    }

    [WindowFact]
    public void The_levels_that_smooth_edges_blend_the_steps_and_leave_flat_areas_as_they_were()
    {
        Assert.False(QualityPresets.Levels[2].EdgeSmoothing);
        Assert.True(QualityPresets.Levels[4].EdgeSmoothing);
        var hard = Shot(2);
        var smoothed = Shot(4);

        static int InBetween(byte[] grey) => grey.Count(v => v is > 40 and < 215);
        Assert.Equal(0, InBetween(hard));
        // About one blended pixel along each pixel of the outline (a square's outline is four times its side).
        double outline = 4 * Math.Sqrt(hard.Count(v => v > 127));
        Assert.True(InBetween(smoothed) > outline / 2, $"in-between pixels with smoothing: {InBetween(smoothed)}, outline {outline:F0}");
        // The square's middle and the background far from it keep their colour.
        int middle = 360 * 1280 + 640, corner = 20 * 1280 + 20;
        Assert.Equal((hard[middle], hard[corner]), (smoothed[middle], smoothed[corner]));
        Assert.Equal((255, 0), (smoothed[middle], smoothed[corner]));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
