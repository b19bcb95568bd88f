/*
 * Renders small scenes in a real window and checks the saved pixels. Each test registers a scene
 * builder in the engine's catalogue, loads it with LoadNow, runs a WindowHost for a few fixed-step
 * frames, then decodes the PNG it wrote. The expected positions come from a camera at the origin
 * looking along +z, where a metre at 10 m covers about 62 pixels of the 1280 by 720 frame. The
 * small Component classes put overlay, guide or mid-run edits into the scene. Tests in the shared
 * collection take turns, and each one removes its own screenshot folder in Dispose.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Engine.Raylib.Tests;

[Collection(WindowTests.Name)]
public sealed class WindowRenderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder name
    /// and shots cannot collide. The path is merely composed here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mudlark-render-" + Guid.NewGuid().ToString("N"));

    private sealed class CornerPatch : Component
    {
        /// <summary>
        /// Overlay coordinates start at the bottom left with y going up, so in a 720-row image this
        /// patch covers columns 0 to 99 and rows 670 to 719.
        /// </summary>
        protected override void OnOverlay(Overlay overlay) => overlay.Rect(new Rect(0, 0, 100, 50), Color.Green);
    }

    /// <summary>
    /// Puts one box on each side of the camera's axis, so a mirrored or upside-down picture fails
    /// instead of passing by symmetry.
    /// </summary>
    [WindowFact]
    public void Screenshot_shows_plus_x_on_the_right_the_sky_above_and_the_overlay_from_the_bottom_left()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Scenes.Catalog.Add("Test", _ =>
        {
            var cam = new Node("Camera") { Tag = SceneCamera.PrimaryTag };
            cam.Add<SceneCamera>();
            var sun = new Node("Sun");
            sun.Add<Light>();
            // The light points down and along +z, away from the camera, so it falls on the box
            // faces the camera sees and their colour clears the threshold used in the count.
            sun.Forward = new Vector3(0.3f, -0.5f, 1f);
            var red = new Node("Red") { Position = new Vector3(3, 0, 10) };
            var r = red.Add<MeshDrawer>();
            r.Mesh = Primitives.Box(Vector3.One);
            r.Material = new Material("red", Color.Red);
            var blue = new Node("Blue") { Position = new Vector3(-3, 0, 10) };
            var b = blue.Add<MeshDrawer>();
            b.Mesh = Primitives.Box(Vector3.One);
            b.Material = new Material("blue", Color.Blue);
            new Node("Hud").Add<CornerPatch>();
        });
        engine.Scenes.LoadNow("Test");
        string shot = Path.Combine(_dir, "frame.png");

        int code = new WindowHost(engine, new WindowHostOptions { Frames = 4, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run();

        Assert.Equal(0, code);
        // Four components are requested, which is why At steps 4 bytes per pixel and skips the
        // alpha byte.
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        (byte r, byte g, byte b) At(int x, int y) => (img.Data[(y * img.Width + x) * 4], img.Data[(y * img.Width + x) * 4 + 1], img.Data[(y * img.Width + x) * 4 + 2]);

        int redLeft = 0, redRight = 0, blueLeft = 0, blueRight = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b) = At(x, y);
                bool left = x < img.Width / 2;
                // The discard turns the conditional into a statement; one counter is incremented
                // per matching pixel. The thresholds leave room for shading.
                if (r > 150 && g < 80 && b < 80) _ = left ? redLeft++ : redRight++;
                if (b > 150 && r < 80 && g < 80) _ = left ? blueLeft++ : blueRight++;
            }
        // A one-metre face at 9.5 m is about 66 pixels wide, some 4300 pixels, so 500 is a loose
        // lower bound. The zero on the other side is what rules out a flipped x axis.
        Assert.True(redRight > 500 && redLeft == 0, $"red pixels left/right: {redLeft}/{redRight}");
        Assert.True(blueLeft > 500 && blueRight == 0, $"blue pixels left/right: {blueLeft}/{blueRight}");

        // Level camera: below the horizon is the horizon colour, the top of the frame leans to the zenith colour.
        var settings = new SceneAtmosphere();
        // Column 640 passes between the boxes and is clear of the overlay, which ends at x = 100,
        // so both samples show bare sky.
        var bottom = At(640, 700);
        var top = At(640, 0);
        Assert.True(Distance(bottom, settings.SkyHorizonColor) < 4, $"bottom centre {bottom}");
        Assert.True(Distance(top, settings.SkyTopColor) < Distance(top, settings.SkyHorizonColor), $"top centre {top}");

        // Image rows count down from the top: row 695 is 25 above the bottom edge and inside the
        // 50-high patch, row 640 is 80 above it and outside.
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(50, 695));
        Assert.NotEqual(((byte)0, (byte)255, (byte)0), At(50, 640));
    }

    /// <summary>
    /// Changes two meshes and a texture once, during the run, through the same instances the
    /// drawers hold. The scene builder must fill the three public fields before the first frame.
    /// </summary>
    private sealed class Editor : Component
    {
        public Mesh Recoloured = null!, Reshaped = null!;
        public Texture Texture = null!;
        private int _frames;

        protected override void OnFrame()
        {
            // The edit waits for the second OnFrame, so the old contents have been drawn once and
            // a renderer that kept its first upload would be caught. Later calls do nothing.
            if (++_frames != 2) return;
            // Writing into array elements passes through no setter, so MarkChanged has to announce
            // the edit.
            Array.Fill(Recoloured.Colors, new ByteColor(0, 255, 0));
            Recoloured.MarkChanged();
            var sphere = Primitives.Sphere(0.6f);
            // Here whole arrays are replaced, and their lengths need not match the box's. Every
            // per-vertex array has to change together, which is why the colours are sized from the
            // sphere's vertex count.
            Reshaped.Vertices = sphere.Vertices;
            Reshaped.Normals = sphere.Normals;
            Reshaped.Uv = sphere.Uv;
            Reshaped.Indices = sphere.Indices;
            Reshaped.Colors = Enumerable.Repeat(new ByteColor(255, 255, 0), sphere.Vertices.Length).ToArray();
            Reshaped.MarkChanged();
            Array.Fill(Texture.Pixels, new ByteColor(0, 0, 255));
            Texture.Apply();
        }
    }

    [WindowFact]
    public void Meshes_and_textures_edited_after_their_first_draw_show_the_new_contents()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        // Created outside the builder so that the drawers and the Editor share these instances; a
        // copy would leave the edits invisible.
        Mesh recoloured = Primitives.Box(Vector3.One), reshaped = Primitives.Box(Vector3.One);
        var texture = new Texture(2, 2);
        Array.Fill(texture.Pixels, new ByteColor(255, 255, 255));
        engine.Scenes.Catalog.Add("Edits", _ =>
        {
            var cam = new Node("Camera").Add<SceneCamera>();
            cam.Background = CameraBackground.Color;
            cam.BackdropColor = Color.Black;
            void Add(float x, Mesh mesh, Texture? tex)
            {
                var r = new Node("Item") { Position = new Vector3(x, 0, 10) }.Add<MeshDrawer>();
                r.Mesh = mesh;
                // Unlit white over a black backdrop leaves the vertex colour times the texture
                // colour, so the checks can ask for exact values.
                r.Material = new Material("plain", Color.White, lit: false) { BaseTexture = tex };
            }
            Add(-3, recoloured, null);
            Add(0, reshaped, null);
            Add(3, Primitives.Box(Vector3.One), texture);
            var editor = new Node("Editor").Add<Editor>();
            (editor.Recoloured, editor.Reshaped, editor.Texture) = (recoloured, reshaped, texture);
        });
        engine.Scenes.LoadNow("Edits");
        string shot = Path.Combine(_dir, "edits.png");

        new WindowHost(engine, new WindowHostOptions { Frames = 5, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run();

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (byte, byte, byte) At(int x, int y) => (img.Data[(y * img.Width + x) * 3], img.Data[(y * img.Width + x) * 3 + 1], img.Data[(y * img.Width + x) * 3 + 2]);
        // Three metres at 10 m is 187 pixels, hence 640 - 187 = 453 and 640 + 187 = 827:
        // recoloured box, reshaped box and textured box, from left to right.
        Assert.Equal(((byte)0, (byte)255, (byte)0), At(453, 360));
        Assert.Equal(((byte)255, (byte)255, (byte)0), At(640, 360));
        Assert.Equal(((byte)0, (byte)0, (byte)255), At(827, 360));
    }

    [WindowFact]
    public void A_mesh_draws_every_triangle_its_indices_name_after_the_upload_lets_go_of_its_arrays()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        // Four corners and two triangles: drawn without its indices, only the first three corners would show.
        var quad = new Mesh
        {
            Vertices = [new(-4, -4, 0), new(-4, 4, 0), new(4, 4, 0), new(4, -4, 0)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        engine.Scenes.Catalog.Add("Quad", _ =>
        {
            var cam = new Node("Camera").Add<SceneCamera>();
            cam.Background = CameraBackground.Color;
            cam.BackdropColor = Color.Black;
            var r = new Node("Quad") { Position = new Vector3(0, 0, 10) }.Add<MeshDrawer>();
            r.Mesh = quad;
            r.Material = new Material("plain", Color.White, lit: false);
        });
        engine.Scenes.LoadNow("Quad");
        string shot = Path.Combine(_dir, "quad.png");

        new WindowHost(engine, new WindowHostOptions { Frames = 3, FixedDt = 1f / 60f, ScreenshotPath = shot }).Run();

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // One channel is enough, as the picture holds nothing but a white quad on black.
        byte At(int x, int y) => img.Data[(y * img.Width + x) * 3];
        // Either side of the quad's diagonal, one point in each triangle.
        Assert.Equal(255, At(560, 300));
        // This point is right of and below the centre, in triangle 0, 2, 3; (560, 300) is left of
        // and above it, in triangle 0, 1, 2. Losing the indices would leave this one black.
        Assert.Equal(255, At(720, 420));
    }

    /// <summary>
    /// Draws a turned box and a sphere 2 m to either side of the camera's axis, both red at half
    /// opacity.
    /// </summary>
    private sealed class GuideBox : Component
    {
        protected override void OnDrawGuides(Guides guides)
        {
            guides.Box(new Vector3(-2, 0, 10), new Vector3(2, 2, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f), new Color(1, 0, 0, 0.5f));
            guides.Sphere(new Vector3(2, 0, 10), 1f, new Color(1, 0, 0, 0.5f));
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Guide_shapes_show_half_transparent_only_while_paused(bool paused)
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false });
        engine.Scenes.Catalog.Add("Guides", _ =>
        {
            var cam = new Node("Camera") { Tag = SceneCamera.PrimaryTag }.Add<SceneCamera>();
            cam.Background = CameraBackground.Color;
            cam.BackdropColor = new Color(0, 0, 1);
            new Node("Guide").Add<GuideBox>();
        });
        engine.Scenes.LoadNow("Guides");
        // Set after loading and before the run, so all three frames are drawn in the same state.
        engine.SimulationPaused = paused;
        string shot = Path.Combine(_dir, $"guides-{paused}.png");

        new WindowHost(engine, new WindowHostOptions { Frames = 3, FixedDt = 1f / 60f, ScreenshotPath = shot, Antialiasing = false }).Run();

        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        (byte r, byte g, byte b) At(int x, int y) => (img.Data[(y * img.Width + x) * 3], img.Data[(y * img.Width + x) * 3 + 1], img.Data[(y * img.Width + x) * 3 + 2]);
        // Half red over the blue background on both shapes; plain blue where nothing is, and everywhere when running.
        var (boxX, sphereX) = (640 - 125, 640 + 125);
        // The offset of 125 pixels is the shapes' 2 m at about 62 pixels a metre, so each sample
        // hits near a shape's middle.
        foreach (int x in new[] { boxX, sphereX })
        {
            var p = At(x, 360);
            // One layer of half red over blue gives about (127, 0, 127). If the back faces blended
            // in as well, red would reach about 191, well outside the tolerance of 20.
            if (paused) Assert.True(Distance(p, new Color(0.5f, 0, 0.5f)) < 20, $"at {x}: {p}");
            else Assert.Equal(((byte)0, (byte)0, (byte)255), p);
        }
        Assert.Equal(((byte)0, (byte)0, (byte)255), At(640, 100));
    }

    /// <summary>
    /// The largest difference in any one channel, on the 0 to 255 scale; the colour's 0 to 1 parts
    /// are scaled up to match the pixel and its alpha is ignored.
    /// </summary>
    private static float Distance((byte r, byte g, byte b) p, Color c) =>
        MathF.Max(MathF.Abs(p.r - c.R * 255f), MathF.Max(MathF.Abs(p.g - c.G * 255f), MathF.Abs(p.b - c.B * 255f)));

    public void Dispose()
    {
        // The check matters when a test fails before any screenshot is written, since deleting a
        // missing folder throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
