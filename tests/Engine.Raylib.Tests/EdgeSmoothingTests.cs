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
    private const int Width = 1280, Height = 720;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mudlark-smoothing-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A white square turned 9° on black, unlit and unfogged: every edge a stair of hard steps, those of the edges near
    /// the rows and columns six pixels long, where a pass that only softens the pixels beside each step leaves the stairs.
    /// </summary>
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
            var square = new Node("Square") { Position = new Vector3(0, 0, 6), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 20) };
            var drawer = square.Add<MeshDrawer>();
            drawer.Mesh = Primitives.Box(new Vector3(2, 2, 0.1f));
            drawer.Material = new Material("white", Color.White, lit: false) { Fog = false };
        });
        engine.Scenes.LoadNow("Square");
        string shot = Path.Combine(_dir, $"square-{level}.png");
        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 3, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run());
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.Grey);
        Assert.Equal((Width, Height), (img.Width, img.Height));
        return img.Data;
    }

    /// <summary>
    /// How far the square's upper outline strays from a straight line, in pixels (root mean square), over the columns
    /// round the middle where one edge alone makes it: each column's coverage above the middle row, summed from the
    /// grey, says where the edge crosses it. Hard steps put it on whole rows (about 0.29 off a line); a ramp follows the line.
    /// </summary>
    private static double Stairs(byte[] grey, int middleX, int middleY, int span)
    {
        var points = new List<(double x, double y)>();
        for (int x = middleX - span; x <= middleX + span; x++)
        {
            double covered = 0;
            for (int y = 0; y < middleY; y++) covered += grey[y * Width + x] / 255.0;
            points.Add((x, covered));
        }
        double mx = points.Average(p => p.x), my = points.Average(p => p.y);
        double slope = points.Sum(p => (p.x - mx) * (p.y - my)) / points.Sum(p => (p.x - mx) * (p.x - mx));
        return Math.Sqrt(points.Average(p => Math.Pow(p.y - my - slope * (p.x - mx), 2)));
    }

    [WindowFact]
    public void The_default_level_turns_stairs_into_ramps_and_leaves_flat_areas_as_they_were()
    {
        int hardLevel = Enumerable.Range(0, QualityPresets.Highest + 1).First(l => !QualityPresets.Levels[l].EdgeSmoothing && QualityPresets.Levels[l].MsaaSamples == 0);
        Assert.True(QualityPresets.Levels[RenderQuality.DefaultLevel].EdgeSmoothing);
        var hard = Shot(hardLevel);
        var smoothed = Shot(RenderQuality.DefaultLevel);

        static int InBetween(byte[] grey) => grey.Count(v => v is > 40 and < 215);
        Assert.Equal(0, InBetween(hard));
        // The square's middle and extent, from the hard picture.
        var lit = Enumerable.Range(0, hard.Length).Where(i => hard[i] > 127).ToArray();
        int left = lit.Min(i => i % Width), right = lit.Max(i => i % Width), top = lit.Min(i => i / Width), bottom = lit.Max(i => i / Width);
        int middleX = (left + right) / 2, middleY = (top + bottom) / 2;
        // The corners left and right of the top edge lie a quarter of the half-width from the middle; keep clear of them.
        int span = (right - left) / 10;
        double hardStairs = Stairs(hard, middleX, middleY, span), smoothStairs = Stairs(smoothed, middleX, middleY, span);
        Assert.True(hardStairs > 0.2, $"the hard outline strays {hardStairs:F3} px");
        Assert.True(smoothStairs < hardStairs / 2.5, $"smoothed outline strays {smoothStairs:F3} px, hard {hardStairs:F3} px");
        // The square's middle and the background far from it keep their colour.
        int middle = middleY * Width + middleX, corner = 20 * Width + 20;
        Assert.Equal((255, 0), (hard[middle], hard[corner]));
        Assert.Equal((255, 0), (smoothed[middle], smoothed[corner]));
    }

    public void Dispose()
    {
        // A test that fails before its first screenshot may have no directory to delete.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
