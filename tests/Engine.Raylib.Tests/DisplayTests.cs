using System.Numerics;
using Mudlark.Engine.Display;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Engine.Raylib.Tests;

public sealed class DisplayTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1280, 720, 0.01f, 64, 64)] // never smaller than the minimum a side
    [InlineData(40, 30, 0.5f, 40, 30)] // nor larger than the screen
    public void The_view_is_drawn_at_the_render_scale_within_limits(int w, int h, float scale, int vw, int vh) =>
        Assert.Equal((vw, vh), RaylibRenderer.ViewSize(w, h, scale));

    [Theory]
    [InlineData(1125, 2436, 299, 647, 0, 0, 299, 647)] // a phone in a window of its shape
    [InlineData(1125, 2436, 1280, 720, 473, 0, 333, 720)] // the same phone in a wide window: bars left and right
    [InlineData(1920, 1080, 1280, 1024, 0, 152, 1280, 720)] // wide screen in a squarish window: bars above and below
    public void A_screen_fills_as_much_of_the_window_as_its_shape_allows(int sw, int sh, int ww, int wh, float x, float y, float fw, float fh) =>
        Assert.Equal(new Rect(x, y, fw, fh), RaylibRenderer.FitScreen(sw, sh, ww, wh));

    [Theory]
    [InlineData(1280, 720, 1280, 720, false, 1280, 720)] // fits: as asked
    [InlineData(1280, 720, 800, 600, false, 720, 405)] // too big: scaled down with a margin, same shape
    [InlineData(1280, 720, 1080, 1920, false, 972, 546)] // portrait monitor
    [InlineData(1125, 2436, 1280, 720, true, 299, 647)] // a device: most of the monitor's height
    public void The_window_takes_a_size_the_monitor_can_show(int w, int h, int mw, int mh, bool device, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowHost.WindowSize((w, h), (mw, mh), device));

    [Fact]
    public void On_a_screen_of_its_own_size_the_window_leaves_room_for_the_taskbar_and_title_bar()
    {
        // A 1280x720 screen with a 40 px taskbar; a frame of 8 px and a 23 px title bar.
        var room = Native.WorkArea.Fit((0, 0, 1280, 680), side: 8, top: 31, bottom: 8);
        Assert.Equal((8, 31, 1264, 641), room);
        var (w, h) = WindowHost.WindowSize((1280, 720), (room.width, room.height), device: false);
        Assert.True(w <= room.width && h <= room.height, $"{w}x{h} does not fit {room}");
    }
}

[Collection(WindowTests.Name)]
public sealed class ShadowWindowTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mudlark-shadow-" + Guid.NewGuid().ToString("N"));

    private sealed class CornerPatch : Component
    {
        protected override void OnOverlay(Overlay overlay) => overlay.Rect(new Rect(0, 0, 100, 50), Color.Green);
    }

    /// <summary>Puts its node at <see cref="To"/> on its third frame: the map has held the old pose for two.</summary>
    private sealed class LateMove : Component
    {
        public Vector3 To;
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 3) Node.Position = To;
        }
    }

    /// <summary>
    /// A grey floor seen from above, a crate standing on it and the sun from high on one side; a crate that starts
    /// elsewhere is moved to its place after two frames drawn.
    /// </summary>
    private (byte r, byte g, byte b)[,] Shot(bool shadows, float renderScale, Vector3? crateStartsAt = null)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Quality.SetLevel(QualityPresets.Highest);
        engine.Scenes.Catalog.Add("Test", scene =>
        {
            scene.Atmosphere.Fog = false;
            var cam = new Node("Camera") { Tag = SceneCamera.PrimaryTag, Position = new Vector3(0, 12, -8) };
            cam.Add<SceneCamera>();
            cam.LookAt(Vector3.Zero);
            var sun = new Node("Sun");
            sun.Add<Light>();
            sun.Forward = Vector3.Normalize(new Vector3(1f, -1.5f, 0f));
            var floor = new Node("Floor") { Position = new Vector3(0, -0.5f, 0) }.Add<MeshDrawer>();
            floor.Mesh = Primitives.Box(new Vector3(60, 1, 60));
            floor.Material = new Material("floor", new Color(0.6f, 0.6f, 0.6f));
            var crate = new Node("Crate") { Position = crateStartsAt ?? new Vector3(0, 1, 0) }.Add<MeshDrawer>();
            if (crateStartsAt != null) crate.Node.Add<LateMove>().To = new Vector3(0, 1, 0);
            crate.Mesh = Primitives.Box(new Vector3(2, 2, 2));
            crate.Material = new Material("crate", Color.Red);
            new Node("Hud").Add<CornerPatch>();
        });
        engine.Scenes.LoadNow("Test");
        engine.Quality.RenderScale = renderScale;
        if (!shadows) engine.Quality.ShadowDistance = 0f;
        string shot = Path.Combine(_dir, $"frame-{shadows}-{renderScale}-{crateStartsAt}.png");
        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 5, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run());
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        var pixels = new (byte, byte, byte)[img.Width, img.Height];
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 4;
                pixels[x, y] = (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
            }
        return pixels;
    }

    [WindowFact]
    public void The_crate_casts_a_soft_shadow_on_the_floor_and_the_lit_floor_stays_clean()
    {
        var lit = Shot(shadows: false, 1f);
        var shaded = Shot(shadows: true, 1f);
        // The sun comes from -x, so the shadow falls toward +x, beside the crate's foot.
        var (sx, sy) = Pixel(new Vector3(2.2f, 0f, 0f));
        Assert.True(shaded[sx, sy].g + 40 < lit[sx, sy].g, $"shadow {shaded[sx, sy]} against lit {lit[sx, sy]}");
        // Open floor on the sunny side looks the same with and without shadows: no acne.
        for (float x = -8f; x <= -3f; x += 1f)
            for (float z = -3f; z <= 3f; z += 1f)
            {
                var (px, py) = Pixel(new Vector3(x, 0f, z));
                Assert.True(Math.Abs(shaded[px, py].g - lit[px, py].g) <= 3, $"floor at {x},{z}: {shaded[px, py]} against {lit[px, py]}");
            }
        // The edge is soft: across the shadow's far end, between the shadow and the open floor, there are shades in between.
        int between = 0;
        var (ux, uy) = Pixel(new Vector3(1.5f, 0f, 0f)); // deep in the shadow
        for (float x = 2f; x <= 6f; x += 0.05f)
        {
            var (px, py) = Pixel(new Vector3(x, 0f, 0f));
            int g = shaded[px, py].g;
            if (g > shaded[ux, uy].g + 8 && g < lit[px, py].g - 8) between++;
        }
        Assert.True(between >= 2, $"{between} samples between shadow and light");
    }

    [WindowFact]
    public void A_shadow_kept_from_frame_to_frame_follows_a_caster_that_moves()
    {
        var still = Shot(shadows: true, 1f);
        var moved = Shot(shadows: true, 1f, crateStartsAt: new Vector3(-6f, 1f, 0f));
        // Where the shadow falls now, and where it fell while the crate stood 6 m back.
        var (nx, ny) = Pixel(new Vector3(1.7f, 0f, 0f));
        var (ox, oy) = Pixel(new Vector3(-4.3f, 0f, 0f));
        Assert.True(Math.Abs(moved[nx, ny].g - still[nx, ny].g) <= 3, $"new shadow {moved[nx, ny]} against {still[nx, ny]}");
        Assert.True(Math.Abs(moved[ox, oy].g - still[ox, oy].g) <= 3, $"old shadow's place {moved[ox, oy]} against {still[ox, oy]}");
    }

    [WindowFact]
    public void At_a_low_render_scale_the_view_still_fills_the_window_and_the_overlay_stays_sharp()
    {
        var full = Shot(shadows: false, 1f);
        var quarter = Shot(shadows: false, 0.25f);
        var (cx, cy) = Pixel(new Vector3(0f, 2f, 0f));
        Assert.True(quarter[cx, cy].r > 150 && quarter[cx, cy].g < 80, $"crate top {quarter[cx, cy]}");
        Assert.Equal(full[1200, 40], quarter[1200, 40]); // the corners of the view are drawn too
        // The overlay is drawn at full resolution: its corner pixels are as sharp as before.
        Assert.Equal(((byte)0, (byte)255, (byte)0), quarter[99, 720 - 50]);
        Assert.NotEqual(((byte)0, (byte)255, (byte)0), quarter[100, 720 - 50]);
    }

    /// <summary>Where the test camera (60 degrees, 1280×720, at (0, 12, -8) looking at the origin) shows a point, from the top-left.</summary>
    private static (int x, int y) Pixel(Vector3 world)
    {
        var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 12, -8), Vector3.Zero, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3f, 1280f / 720f, 0.3f, 1000f);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float x = (clip.X / clip.W * 0.5f + 0.5f) * 1280f, y = (1f - (clip.Y / clip.W * 0.5f + 0.5f)) * 720f;
        return ((int)x, (int)y);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
