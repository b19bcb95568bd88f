/*
 * Shows a house ad in a real window and checks both the events it raises and the pixels it draws.
 * A small scene holds a camera with a blue backdrop and a Viewer, which works through a fixed list
 * of steps, one per frame at most, feeding scripted mouse input. The window host runs a set number
 * of frames and saves a screenshot, which must show the second ad still up.
 */
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Raylib;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Platform.Ads;
using Mudlark.TestSupport;
using StbImageSharp;

namespace Mudlark.Game.Tests.Services;

[Collection(WindowTests.Name)]
public sealed class HouseAdWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mudlark-house-ad-").FullName;

    /// <summary>Loads an interstitial, shows it, taps it, clicks its close button once it can close, then shows another.</summary>
    private sealed class Viewer : Component
    {
        public AdMediationStandIn Ads = null!;
        public ScriptedInputSource Input = null!;
        public readonly List<string> Heard = new();
        private int _step;

        /// <summary>
        /// The steps run 0 to 7: load, show, tap, release, press close, release, load, show. After
        /// that _step is 8 and no case matches, so the second ad stays open. A guarded step is
        /// tried again in the next frame until its condition holds.
        /// </summary>
        protected override void OnFrame()
        {
            var screen = Ads.Screen;
            switch (_step)
            {
                case 0 or 6 when Ads.IsStarted:
                    Ads.Interstitials.Load("i");
                    _step++;
                    break;
                case 1 or 7 when Ads.Interstitials.IsReady("i"):
                    Ads.Interstitials.Show("i");
                    _step++;
                    break;
                case 2 when screen is { IsFinished: true }:
                    Input.PressMouse(screen.AdBody.Get<UIRect>()!.GetScreenRect().Center.X, 200f);
                    _step++;
                    break;
                // No guard is needed: step 2 already waited for the countdown, and the tap must
                // leave the ad open for its close button to be found.
                case 4:
                    var close = screen!.CloseButton.Get<UIRect>()!.GetScreenRect().Center;
                    Input.PressMouse(close.X, close.Y);
                    _step++;
                    break;
                // The mouse must come up between the tap and the press on the close button, or the
                // second press would not be a new one.
                case 3 or 5:
                    Input.ReleaseMouse();
                    _step++;
                    break;
            }
        }
    }

    [WindowFact]
    public void An_interstitial_fills_the_window_and_closes_at_a_click_on_its_button()
    {
        string shot = Path.Combine(_dir, "ad.png");
        using var engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, DataDir = _dir });
        var input = new ScriptedInputSource();
        engine.Input.Source = input;
        // Start, two loads and one countdown take about 0.8 s, well within the 150 frames of 0.02
        // s, or 3 s, that the window runs.
        var ads = new AdMediationStandIn(_dir, engine.Log, new AdStandInSettings { StartSeconds = 0.1f, LoadSeconds = 0.1f, InterstitialSeconds = 0.5f });
        engine.Scenes.Catalog.Add("Empty", _ =>
        {
            var camera = new Node("Camera") { Tag = SceneCamera.PrimaryTag }.Add<SceneCamera>();
            camera.Background = CameraBackground.Color;
            camera.BackdropColor = new Color(0.2f, 0.5f, 0.9f);
            var viewer = new Node("Viewer").Add<Viewer>();
            viewer.Ads = ads;
            viewer.Input = input;
            ads.Interstitials.Shown += id => viewer.Heard.Add("shown " + id);
            ads.Interstitials.Tapped += id => viewer.Heard.Add("tapped " + id);
            ads.Interstitials.Closed += id => viewer.Heard.Add("closed " + id);
        });
        engine.Scenes.LoadNow("Empty");
        ads.Start();

        Assert.Equal(0, new WindowHost(engine, new WindowHostOptions { Frames = 150, FixedDt = 0.02f, ScreenshotPath = shot }).Run());

        var viewer = engine.Scenes.FindFirst<Viewer>()!;
        // One "closed" between two "shown" proves that the click closed the first ad and that
        // nothing closed the second.
        Assert.Equal(["shown i", "tapped i", "closed i", "shown i"], viewer.Heard);
        // The second ad is up in the last frame: the window shows the house ad's brown, not the scene's blue.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Three bytes per pixel, rows stored one after another: in an image 4 wide and 2 high the
        // centre is (1 * 4 + 2) * 3 = 18.
        int centre = (image.Height / 2 * image.Width + image.Width / 2) * 3;
        // The backdrop would give about 51 for red here and about 230 for blue two bytes on, so
        // neither range can match the bare scene.
        Assert.InRange(image.Data[centre], 80, 105);
        Assert.InRange(image.Data[centre + 2], 30, 55);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
