/*
 * Runs the game scene in a real window and checks that the camera key passes the main view from
 * the chase camera to the rig, to the overhead camera and back. ViewScript sits in the scene and
 * does the work frame by frame: it notes the current view, has a picture saved and presses the key
 * through a scripted input source. When the window has closed, the test compares the noted views
 * with the scene's cameras and then judges the saved pictures by their colours.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Camera;
using Mudlark.Game.Vehicle;
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Game.Tests.Camera;

[Collection(WindowTests.Name)]
public sealed class CameraViewWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-views").FullName;

    /// <summary>Photographs the settled view, presses the camera key, and again, once per view.</summary>
    private sealed class ViewScript : Component
    {
        /// <summary>
        /// At the fixed step of 0.02 s this gives a view 1.8 s to settle before the next one.
        /// </summary>
        public const int FramesPerView = 90;
        public ScriptedInputSource Keyboard = null!;
        public string Dir = null!;
        public readonly List<(CameraView View, SceneCamera? Main)> Seen = new();
        private int _frame;

        protected override void OnFrame()
        {
            _frame++;
            int inView = _frame % FramesPerView;
            // The order at the end of a view is fixed: record and ask for the picture, press the
            // key one frame later, release it one frame after that. A key pressed earlier could
            // put the next view into this one's picture.
            if (inView == FramesPerView - 2)
            {
                var modes = Engine.Scenes.FindFirst<CameraModes>()!;
                // Added before the file is named, so the count minus one numbers the pictures from
                // 0 in the order of the views.
                Seen.Add((modes.view, SceneCamera.Primary));
                ((RaylibRenderer)Engine.Renderer!).CaptureNextFrame(Path.Combine(Dir, $"{Seen.Count - 1}.png"));
            }
            if (inView == FramesPerView - 1) Keyboard.HoldKey(CameraModes.CycleKey);
            if (inView == 0) Keyboard.ReleaseKey(CameraModes.CycleKey);
        }
    }

    [WindowFact]
    public void The_camera_key_hands_the_main_view_to_each_camera_in_turn()
    {
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Deterministic = true });
        var input = new ScriptedInputSource();
        engine.Input.Source = input;
        engine.Scenes.Catalog = MudlarkGame.Catalog(autopilot: false, seed: 1);
        var scene = engine.Scenes.LoadNow("Game");
        var script = new Node("View Script").Add<ViewScript>();
        // The script's fields have no usable value until they are set here, so this has to happen
        // before the window runs its first frame.
        script.Keyboard = input;
        script.Dir = _dir;
        // 360 frames hold four rounds, with pictures asked for in frames 88, 178, 268 and 358. The
        // fourth round is the chase view again.
        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = ViewScript.FramesPerView * 4, FixedDt = 0.02f }).Run());

        var lenses = (
            chase: scene.FindFirst<VehicleCamera>()!.Get<SceneCamera>(),
            rig: scene.FindFirst<CameraManager>()!.Get<SceneCamera>(),
            overhead: scene.FindFirst<SimpleCamera>()!.Get<SceneCamera>());
        Assert.Equal(
            [(CameraView.Chase, lenses.chase), (CameraView.Checkpoint, lenses.rig), (CameraView.Overhead, lenses.overhead), (CameraView.Chase, lenses.chase)],
            script.Seen);

        var shots = Enumerable.Range(0, 4).Select(i => ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_dir, $"{i}.png")), ColorComponents.RedGreenBlueAlpha)).ToArray();
        // The chase view looks along the ground with sky above; the other two look down on the ground.
        Assert.True(SkyLike(TopBand(shots[0])), $"chase view top {TopBand(shots[0])}");
        Assert.False(SkyLike(TopBand(shots[1])), $"rig view top {TopBand(shots[1])}");
        Assert.False(SkyLike(TopBand(shots[2])), $"overhead view top {TopBand(shots[2])}");
        // The differences are on the 0 to 255 scale of a colour channel. The rig and overhead
        // views both show ground, so they are told apart by their overall difference.
        Assert.True(Difference(shots[1], shots[2]) > 6f, $"rig and overhead views differ by {Difference(shots[1], shots[2]):0.0}");
        // The buggy's surroundings need not be identical on the return, so a small difference is
        // allowed.
        Assert.True(Difference(shots[0], shots[3]) < 3f, $"back in the chase view it differs by {Difference(shots[0], shots[3]):0.0}");
    }

    /// <summary>
    /// Averages red, green and blue over the top twelfth of the picture, taking one pixel in four
    /// along a row. The picture has to be at least 12 rows high, or no pixel is counted and the
    /// means become NaN.
    /// </summary>
    private static (float r, float g, float b) TopBand(ImageResult img)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < img.Height / 12; y++)
            for (int x = 0; x < img.Width; x += 4)
            {
                int i = (y * img.Width + x) * 4;
                r += img.Data[i];
                g += img.Data[i + 1];
                b += img.Data[i + 2];
                n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Blue has to be bright and also clearly ahead of red: (100, 150, 200) passes, while a light
    /// grey of (200, 200, 200) fails on the first condition.
    /// </summary>
    private static bool SkyLike((float r, float g, float b) c) => c.b > c.r + 25f && c.b > 120f;

    /// <summary>Mean absolute channel difference of two images.</summary>
    private static float Difference(ImageResult a, ImageResult b)
    {
        double sum = 0;
        long n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
            {
                // One index serves both pictures, so they must have the same size. Four bytes make
                // a pixel, and the loop below leaves out the fourth, alpha.
                int i = (y * a.Width + x) * 4;
                for (int k = 0; k < 3; k++) sum += Math.Abs(a.Data[i + k] - b.Data[i + k]);
                n += 3;
            }
        return (float)(sum / n);
    }

    /// <summary>
    /// The directory holds the pictures by now, so it can only be removed together with its
    /// contents.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
