/*
 * Runs the on-screen joystick in a headless engine and checks what it reports and where its knob
 * sits as the mouse, the keys and F3 act on it. Rig builds the game UI, records the stick's moves
 * and its tap, double-tap and release events, and steps time by hand. Tests first measure the base
 * rectangle and derive their input from its centre and radius, so the same expected figures hold
 * at each screen size.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;
using Mudlark.Game.Settings;
using QuarnLibrary;

namespace Mudlark.Game.Tests.Input;

public class GameUiTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameEngine Engine;
        public readonly ScriptedInputSource Input = new();
        public readonly OnscreenJoyStick Stick;
        /// <summary>
        /// The newest reading is last, so tests read Moves[^1] after stepping a frame.
        /// </summary>
        public readonly List<(Vector2 dir, float m)> Moves = new();
        public readonly List<string> Events = new();

        public Rig(int width = 1280, int height = 720, string controls = "Stick")
        {
            Engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = new HeadlessDeviceInfo(width, height) });
            // The scheme is chosen before the UI is built. A value the setting rejects fails the
            // test with the reason TrySet gives.
            Assert.True(PlayerSettings.Of(Engine).Controls.TrySet(controls, out string problem), problem);
            Engine.Scenes.Catalog.Add("Game", s => GameUi.Build(s));
            var scene = Engine.Scenes.LoadNow("Game");
            Engine.Input.Source = Input;
            Stick = scene.FindFirst<OnscreenJoyStick>()!;
            Stick.OnJoyStickMoved += (d, m) => Moves.Add((d, m));
            Stick.OnTap += _ => Events.Add("tap");
            Stick.OnDoubleTapped += () => Events.Add("double");
            Stick.OnReleaseTap += () => Events.Add("release");
            Frame(1f); // past the double-tap window at the start
        }

        public Rect Base => Stick.rectTrans.GetScreenRect();
        public Vector2 KnobCentre => Stick.knob.GetScreenRect().Center;

        public void Frame(float dt = 1f / 60f) => Engine.RunFrame(dt);

        /// <summary>
        /// Returns the first text item found in the canvas layers, or null if none is drawn. This
        /// identifies the readout only because the UI draws no other text here, which the null
        /// check at the start of the F3 test confirms.
        /// </summary>
        public string? ReadoutText()
        {
            foreach (var layer in Engine.Rendering.CanvasLayers)
                foreach (var d in layer.Items)
                    if (d.Kind == DrawKind.Text) return d.Text;
            return null;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_knob_follows_a_dragged_finger_to_the_rim_at_any_screen_size(int width, int height)
    {
        using var rig = new Rig(width, height);
        var centre = rig.Base.Center;
        float radius = rig.Base.Width / 2;
        Assert.InRange(centre.X, radius, width * 0.45f); // on the lower left, wholly on the screen
        Assert.InRange(centre.Y, radius, height * 0.65f);

        // The press gets its own frame at the centre, so the move that follows is a drag and not a
        // press somewhere else.
        rig.Input.PressMouse(centre.X, centre.Y);
        rig.Frame();
        rig.Input.MoveMouse(centre.X + 0.3f * radius, centre.Y);
        rig.Frame();
        // Short of the limit, the magnitude is the dragged share of the radius: 0.3 of the radius
        // reads as 0.3.
        Assert.Equal(0.3f, rig.Moves[^1].m, 3);
        Assert.Equal(centre.X + 0.3f * radius, rig.KnobCentre.X, 2);

        rig.Input.MoveMouse(centre.X, centre.Y - 3 * radius); // well past the rim, off the surface
        rig.Frame();
        // With the finger three radii out, the direction still has length 1, the magnitude stops
        // at 0.4 and the knob stops one radius from the centre.
        Assert.Equal((new Vector2(0, -1), 0.4f), rig.Moves[^1]);
        Assert.Equal(centre.Y - radius, rig.KnobCentre.Y, 2);

        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal(new[] { "tap", "release" }, rig.Events);
        // Letting go reports a zero move and brings the knob back to the centre.
        Assert.Equal((Vector2.Zero, 0f), rig.Moves[^1]);
        Assert.Equal(centre.X, rig.KnobCentre.X, 2);
    }

    [Fact]
    public void In_the_stick_scheme_keys_drive_the_stick_through_the_virtual_finger()
    {
        using var rig = new Rig();
        var centre = rig.Base.Center;
        float radius = rig.Base.Width / 2;
        rig.Input.HoldKey(Key.Left);
        rig.Frame();
        Assert.Equal((new Vector2(-1, 0), 0.4f), rig.Moves[^1]);
        Assert.Equal(centre.X - radius, rig.KnobCentre.X, 2);
        rig.Input.HoldKey(Key.Up);
        rig.Frame();
        // Left and Up together give a diagonal of length 1, each part being the root of 0.5, about
        // 0.707, so two keys do not lengthen the direction.
        Assert.Equal(-MathF.Sqrt(0.5f), rig.Moves[^1].dir.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), rig.Moves[^1].dir.Y, 4);
        rig.Input.ReleaseAllKeys();
        rig.Frame();
        // Adding the second key continued the same press, so the whole sequence gives one tap and
        // one release.
        Assert.Equal(new[] { "tap", "release" }, rig.Events);
        Assert.Equal((Vector2.Zero, 0f), rig.Moves[^1]);
    }

    [Fact]
    public void F3_shows_the_readout_with_the_last_reading_and_the_counts()
    {
        using var rig = new Rig();
        Assert.Null(rig.ReadoutText());
        var centre = rig.Base.Center;
        rig.Input.PressMouse(centre.X, centre.Y);
        rig.Frame();
        // The radius is at most 576 on this 1280-wide screen, so 1000 pixels to the right is past
        // the rim and gives the full reading.
        rig.Input.MoveMouse(centre.X + 1000, centre.Y);
        rig.Frame();
        rig.Input.HoldKey(Key.F3);
        rig.Frame();
        // The press and the drag happened while the readout was hidden, so this shows that
        // readings and counts are kept whether or not it is visible.
        Assert.Equal("stick (1.00, 0.00)  magnitude 0.40\ntaps 1  double taps 0  releases 0", rig.ReadoutText());
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal("stick (0.00, 0.00)  magnitude 0.00\ntaps 1  double taps 0  releases 1", rig.ReadoutText());
        // F3 toggles on the press: holding it left the readout up, so the key has to be seen
        // released for a frame before a second press can hide it.
        rig.Input.ReleaseKey(Key.F3);
        rig.Frame();
        rig.Input.HoldKey(Key.F3);
        rig.Frame();
        Assert.Null(rig.ReadoutText());
    }
}
