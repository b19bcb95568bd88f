using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary.Tests.Input;

public class OnscreenJoyStickTests
{
    [Theory]
    // Game time starts at 0 and so does the previous press: a press in the first 0.35 s is a double tap.
    [InlineData("P0.125", "double")]
    // Presses at 0.125 and 0.475: exactly 0.35 s apart in single precision, which is a tap again.
    [InlineData("P0.125 R0.25 P0.1", "double,tap")]
    [InlineData("P0.125 R0.25 P0.09", "double,double")]
    // Each press restarts the interval.
    [InlineData("W1 P0.25 R0.1 P0.1 R0.1 P0.1", "tap,double,double")]
    [InlineData("W1 P0.25 R0.2 P0.2", "tap,tap")]
    public void Tap_or_double_tap_follows_the_time_since_the_previous_press(string script, string expected)
    {
        using var rig = new StickRig();
        rig.Run(script);
        Assert.Equal(expected, rig.Presses);
    }

    [Theory]
    // dead zone, finger offset from the centre -> reported direction and magnitude, knob offset
    [InlineData(0.25f, 25f, 0f, 1f, 0f, 0.25f, 25f, 0f)]    // exactly on the dead zone: reported
    [InlineData(0.25f, 24f, 0f, 0f, 0f, 0f, 24f, 0f)]       // inside it: zero, the knob still moves
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]            // on the centre
    [InlineData(0f, 0f, -40f, 0f, -1f, 0.4f, 0f, -40f)]     // 0.4 of the radius: the limit
    [InlineData(0f, 0f, 60f, 0f, 1f, 0.4f, 0f, 60f)]        // beyond it the magnitude stays, the knob goes on
    [InlineData(0f, 300f, 400f, 0.6f, 0.8f, 0.4f, 60f, 80f)] // far outside: the knob sits on the rim
    public void The_reading_and_the_knob_follow_the_finger(float deadZone, float dx, float dy, float dirX, float dirY, float m, float knobX, float knobY)
    {
        using var rig = new StickRig(s => s.deadZone = deadZone);
        var moves = new List<(Vector2 dir, float m)>();
        rig.Stick.OnJoyStickMoved += (d, mag) => moves.Add((d, mag));
        rig.Input.PressMouse(200, 200);
        rig.Frame();
        Assert.Single(moves); // from the per-frame step; the press itself raises none
        rig.Input.MoveMouse(200 + dx, 200 + dy); // the finger may leave the surface
        rig.Frame();
        var (dir, mag) = moves[^1];
        Assert.Equal(dirX, dir.X, 4);
        Assert.Equal(dirY, dir.Y, 4);
        Assert.Equal(m, mag, 4);
        Assert.Equal(knobX, rig.Knob.PositionFromAnchor.X, 3);
        Assert.Equal(knobY, rig.Knob.PositionFromAnchor.Y, 3);
    }

    [Fact]
    public void Release_reports_the_release_before_the_zero_move_once_and_recentres_the_knob()
    {
        using var rig = new StickRig();
        rig.Frame(1f);
        // Two fingers on the surface: the second press and the first lift reach the stick; the second lift finds it released.
        rig.Input.Touch(1, 230, 200);
        rig.Frame();
        rig.Input.Touch(2, 500, 300);
        rig.Frame(0.5f);
        rig.Input.Lift(1);
        rig.Frame();
        rig.Frame();
        rig.Input.Lift(2);
        rig.Frame();
        rig.Frame();
        Assert.Equal(new[] { "tap(230,200)", "move(1,0,0.3)", "tap(500,300)", "move(1,0,0.3)", "release", "move(0,0,0)" }, rig.Log);
        Assert.Equal(rig.Base.Node.Position, rig.Knob.Node.Position);
    }

    [Fact]
    public void Deactivate_silences_a_press_until_activated_and_the_press_then_runs_on_until_a_release_arrives()
    {
        using var rig = new StickRig();
        rig.Frame(1f);
        rig.Input.PressMouse(250, 200);
        rig.Frame();
        rig.Stick.Deactivate();
        rig.Log.Clear();
        rig.Frame();
        rig.Input.ReleaseMouse(); // lands while the surface is inactive
        rig.Frame();
        rig.Input.MoveMouse(200, 170);
        rig.Frame();
        Assert.Empty(rig.Log);

        rig.Stick.Activate();
        rig.Frame();
        rig.Frame();
        Assert.Equal(new[] { "move(0,-1,0.3)", "move(0,-1,0.3)" }, rig.Log);

        rig.Log.Clear();
        rig.Input.PressMouse(200, 170);
        rig.Frame(1f);
        rig.Input.ReleaseMouse();
        rig.Frame();
        rig.Frame();
        Assert.Equal(new[] { "tap(200,170)", "move(0,-1,0.3)", "release", "move(0,0,0)" }, rig.Log);
    }

    [Fact]
    public void Reset_on_release_restores_the_world_position_from_before_the_first_frame()
    {
        using var rig = new StickRig(s =>
        {
            s.moveOnTouch = true;
            s.resetOnRelease = true;
        });
        rig.Frame();
        var start = rig.Stick.Node.Position;
        rig.Surface.Get<UIRect>()!.PositionFromAnchor = new Vector2(40, 30); // the parent moves
        rig.Input.PressMouse(400, 300);
        rig.Frame();
        Assert.Equal(new Vector3(400, 300, 0), rig.Stick.Node.Position);
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal(start, rig.Stick.Node.Position);
    }

    [Fact]
    public void Move_on_drag_takes_the_centre_to_the_finger_inside_the_surface_only()
    {
        using var rig = new StickRig(s => s.moveOnDrag = true);
        var moves = new List<float>();
        rig.Stick.OnJoyStickMoved += (_, m) => moves.Add(m);
        rig.Input.PressMouse(200, 200); // on the centre: zero reading, still moved
        rig.Frame();
        rig.Input.MoveMouse(230, 200);
        rig.Frame();
        // Read against the old centre, then the centre jumps under the finger and the knob recentres.
        Assert.Equal(0.3f, moves[^1], 4);
        Assert.Equal(new Vector3(230, 200, 0), rig.Stick.Node.Position);
        Assert.Equal(Vector2.Zero, rig.Knob.PositionFromAnchor);
        rig.Input.MoveMouse(700, 200); // outside the surface
        rig.Frame();
        Assert.Equal(new Vector3(230, 200, 0), rig.Stick.Node.Position);
        Assert.Equal(new Vector2(100, 0), rig.Knob.PositionFromAnchor);
    }

    [Theory]
    [InlineData(false)]
    // An inner canvas is drawn by the outer camera canvas, whatever its own mode says.
    [InlineData(true)]
    public void On_a_camera_canvas_positions_go_to_the_canvas_plane_and_offsets_are_scaled_by_100(bool nestedCanvas)
    {
        using var rig = new StickRig(cameraCanvas: true, nestedCanvas: nestedCanvas);
        rig.Frame(1f);
        // SceneCamera at the origin looking along +z, canvas plane 10 ahead: one canvas unit (one pixel here)
        // is this many world units on the plane.
        float unit = 2f * 10f * MathF.Tan(30f * MathF.PI / 180f) / 720f;
        // The base shows at pixel (200, 200); press 20 px right of and 5 px below it.
        rig.Input.PressMouse(220, 195);
        rig.Frame();
        rig.Frame();

        var world = rig.Cam!.ScreenToWorld(new Vector3(220, 195, 10f));
        Assert.Equal(10f, world.Z, 4);
        Assert.Equal($"tap({world.X:0.###},{world.Y:0.###})", rig.Log[0]);
        var offset = new Vector2(20, -5) * unit * 100f;
        var (dir, m) = (Vector2.Normalize(offset), offset.Length() / 100f);
        Assert.Equal(0.3306f, m, 3);
        Assert.Equal(FormattableString.Invariant($"move({dir.X:0.###},{dir.Y:0.###},{m:0.###})"), rig.Log[^1]);
        Assert.Equal(offset.X, rig.Knob.PositionFromAnchor.X, 3);
        Assert.Equal(offset.Y, rig.Knob.PositionFromAnchor.Y, 3);
    }

    [Fact]
    public void A_removed_stick_no_longer_answers_its_surface()
    {
        using var rig = new StickRig();
        rig.Frame(1f);
        Node.DestroyAtOnce(rig.Stick.Node);
        rig.Input.PressMouse(100, 100); // still on the surface
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Empty(rig.Log);
    }
}
