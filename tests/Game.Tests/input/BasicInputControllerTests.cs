/*
 * Pins down, as exact strings, which events the cursor controller raises in a frame for mouse and
 * touch input. Rig runs one controller in a headless engine with a scripted input source; its
 * Frame advances the engine one step and returns the down, up and hover events of that step in the
 * order they came. Tests therefore set the input first and call Frame afterwards, and each
 * expected string depends on the frames before it.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Game.Input;

namespace Mudlark.Game.Tests.Input;

public class BasicInputControllerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameEngine Engine;
        public readonly ScriptedInputSource Input = new();
        public readonly HeadlessDeviceInfo Device;
        public readonly List<string> Log = new();
        /// <summary>
        /// Assigned by the scene's build callback, so it is null until LoadNow has run in the
        /// constructor; the event handlers can only be attached after that.
        /// </summary>
        public BasicInputController Controller = null!;

        public Rig(int width = 1280, int height = 720, bool touch = false)
        {
            Device = new HeadlessDeviceInfo(width, height) { TouchSupported = touch };
            Engine = new GameEngine(new EngineOptions { Seed = 1, LogToConsole = false, Device = Device });
            Engine.Scenes.Catalog.Add("T", _ => Controller = new Node("Cursor").Add<BasicInputController>());
            Engine.Scenes.LoadNow("T");
            Engine.Input.Source = Input;
            Controller.OnDown += p => Log.Add($"down{Fmt(p)}");
            Controller.OnUp += p => Log.Add($"up{Fmt(p)}");
            Controller.OnHover += p => Log.Add($"hover{Fmt(p)}");
        }

        /// <summary>
        /// Invariant formatting keeps the expected strings the same under any culture's number
        /// format.
        /// </summary>
        private static string Fmt(Vector3 p) => FormattableString.Invariant($"({p.X},{p.Y},{p.Z})");

        public string Frame()
        {
            Log.Clear();
            Engine.RunFrame(1f / 60f);
            return string.Join(" ", Log);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// 1081 and 1921 halve to 540 and 960 with the remainder dropped, and a side of 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1081, 1921, 540, 960)]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(1, 3, 0, 1)]
    public void Screen_centre_halves_each_side_by_integer_division(int width, int height, float x, float y)
    {
        using var rig = new Rig(width, height);
        Assert.Equal(new Vector2(x, y), rig.Controller.ScreenCenter());
    }

    [Fact]
    public void On_a_touch_device_a_held_mouse_goes_down_and_up_every_frame()
    {
        using var rig = new Rig(touch: true);
        Assert.Equal("hover(640,360,0)", rig.Frame()); // recentred before the first frame
        rig.Input.PressMouse(100, 50);
        Assert.Equal("down(100,50,0) up(100,50,0) hover(100,50,0)", rig.Frame());
        rig.Input.MoveMouse(120, 60);
        Assert.Equal("down(120,60,0) up(120,60,0) hover(120,60,0)", rig.Frame());
        rig.Input.ReleaseMouse();
        // The mouse has moved but its button is up, so the hover below stays at 120,60.
        rig.Input.MoveMouse(500, 500); // a free mouse does not move the cursor
        Assert.Equal("hover(120,60,0)", rig.Frame());
    }

    [Fact]
    public void The_first_touch_wins_over_the_mouse_and_the_cursor_stays_where_it_was_left()
    {
        using (var both = new Rig(touch: true))
        {
            both.Frame();
            both.Input.PressMouse(900, 700);
            both.Input.Touch(4, 30, 40);
            both.Input.Touch(5, 70, 80);
            // Mouse and two fingers arrive in the same frame, yet only finger 4, the first to
            // touch, is reported.
            Assert.Equal("down(30,40,0) hover(30,40,0)", both.Frame());
        }

        using var rig = new Rig(touch: true);
        rig.Frame();
        rig.Input.Touch(4, 30, 40);
        Assert.Equal("down(30,40,0) hover(30,40,0)", rig.Frame());
        // Touching again with the same id moves that finger, which gives a hover and no second
        // down.
        rig.Input.Touch(4, 35, 45);
        Assert.Equal("hover(35,45,0)", rig.Frame());
        rig.Input.Lift(4);
        // The lifted finger is still listed, with the phase Ended, in the frame it lifts.
        Assert.Equal("hover(35,45,0)", rig.Frame());
        // The up follows once the finger is no longer listed, at its last position, and is raised
        // a single time.
        Assert.Equal("up(35,45,0) hover(35,45,0)", rig.Frame());
        Assert.Equal("hover(35,45,0)", rig.Frame());
    }

    [Fact]
    public void Without_touch_support_the_mouse_button_drives_down_and_up()
    {
        using var rig = new Rig();
        rig.Frame();
        rig.Input.PressMouse(10, 20);
        Assert.Equal("down(10,20,0) hover(10,20,0)", rig.Frame());
        // A button that stays down raises no further down; compare the touch device, where the
        // pair repeats every frame.
        Assert.Equal("hover(10,20,0)", rig.Frame());
        rig.Input.ReleaseMouse();
        Assert.Equal("up(10,20,0) hover(10,20,0)", rig.Frame());
    }
}
