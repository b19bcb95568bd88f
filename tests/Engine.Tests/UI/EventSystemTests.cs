/*
 * Drives scripted mouse, touch, key and stick input through the engine and checks which nodes are
 * notified, and in what order. A test sets the input, then runs a frame, which is when the input
 * is read and the notifications go out. Recorder components append to one shared list, so its
 * order shows the order of delivery across nodes. Other tests read finger state, hit lists or a
 * button's colour and click count directly.
 */
using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>A panel with a handler; on it an icon without one, and over that a label that takes no ray casts.</summary>
    private static (UIRig rig, List<string> log) PanelRig()
    {
        // The caller owns the returned rig and must dispose it. In pixels the panel spans (100,
        // 100) to (400, 300), and the icon and label both span (110, 110) to (160, 160).
        var log = new List<string>();
        var rig = new UIRig(_ =>
        {
            var canvas = UIRig.Canvas("C");
            var panel = UIRig.Box(canvas.Node, "Panel", 100, 100, 300, 200);
            panel.Add<Recorder>().Log = log;
            var icon = UIRig.Box(panel, "Icon", 10, 10, 50, 50);
            // The label has a recorder of its own, so if it wrongly caught the pointer, "Label:"
            // entries would show up in the log.
            UIRig.Box(icon, "Label", 0, 0, 50, 50, raycast: false).Add<Recorder>().Log = log;
        });
        return (rig, log);
    }

    [Fact]
    public void Press_bubbles_to_the_handler_and_drag_exit_release_follow_the_press_wherever_the_pointer_goes()
    {
        var (rig, log) = PanelRig();
        using var _ = rig;
        rig.Input.PressMouse(120, 120); // on the icon, under the label
        rig.Frame();
        rig.Frame(); // held still: nothing
        rig.Input.MoveMouse(130, 120);
        rig.Frame();
        // This one move gives two entries: the panel gets the drag first, then the exit.
        rig.Input.MoveMouse(900, 600); // off the panel
        rig.Frame();
        rig.Input.MoveMouse(910, 600);
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        // There is no click at the end, because the release came off the panel, but the up still
        // goes to the node that was pressed.
        Assert.Equal(new[] { "Panel:down", "Panel:drag", "Panel:drag", "Panel:exit", "Panel:drag", "Panel:up" }, log);

        log.Clear();
        rig.Input.PressMouse(300, 250);
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal(new[] { "Panel:down", "Panel:up", "Panel:click" }, log);

        log.Clear();
        rig.Input.PressMouse(20, 20); // empty screen
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Empty(log);
    }

    [Fact]
    public void A_release_while_the_pressed_node_is_inactive_is_not_delivered()
    {
        var (rig, log) = PanelRig();
        using var _ = rig;
        var panel = rig.Engine.Scenes.ActiveScene!.FindNode("Panel")!;
        rig.Input.PressMouse(300, 250);
        rig.Frame();
        panel.SetActivation(false);
        rig.Input.ReleaseMouse();
        rig.Frame();
        // Running a frame after the panel is active again shows that the missed release is
        // dropped, not delivered late.
        panel.SetActivation(true);
        rig.Frame();
        Assert.Equal(new[] { "Panel:down" }, log);
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_each_touch_gets_its_phases()
    {
        var log = new List<string>();
        using var rig = new UIRig(_ =>
        {
            var canvas = UIRig.Canvas("C");
            UIRig.Box(canvas.Node, "Left", 0, 0, 200, 200).Add<Recorder>().Log = log;
            UIRig.Box(canvas.Node, "Right", 1000, 0, 200, 200).Add<Recorder>().Log = log;
        });
        var input = rig.Engine.Input;
        // 3 and 8 are the source's touch ids, while GetFinger takes an index: the first finger
        // down is 0 and the second 1.
        rig.Input.Touch(3, 50, 50);
        rig.Frame();
        Assert.Equal(TouchStage.Down, input.GetFinger(0).Phase);
        rig.Input.Touch(8, 1100, 50);
        rig.Frame();
        Assert.Equal(TouchStage.Held, input.GetFinger(0).Phase);
        rig.Input.Touch(3, 60, 50);
        rig.Input.Lift(8);
        rig.Frame();
        Assert.Equal(new[] { TouchStage.Moved, TouchStage.Up }, new[] { input.GetFinger(0).Phase, input.GetFinger(1).Phase });
        rig.Frame();
        // A lifted finger stays listed for the frame that reports Up and is gone in the next.
        Assert.Equal(1, input.FingerCount);
        Assert.Equal(new[] { "Left:down", "Right:down", "Left:drag", "Right:up", "Right:click" }, log);
    }

    [Fact]
    public void Ray_casts_go_front_to_back_overlay_canvases_above_camera_canvases()
    {
        using var rig = new UIRig(_ =>
        {
            var camNode = new Node("Cam");
            var cam = camNode.Add<SceneCamera>();
            // The highest order of the three canvases, yet its image must come last, since order
            // ranks canvases just within their own kind.
            var world = UIRig.Canvas("World", CanvasRenderMode.Camera, order: 10);
            world.ViewCamera = cam;
            world.ViewDistance = 5f;
            Full(world, "WorldImage");
            var top = UIRig.Canvas("Top", order: 5);
            Full(top, "TopImage");
            // Added after TopImage under the same canvas, so it lies in front of it. It spans
            // (600, 300) to (680, 380), which holds the first point tested and not the second.
            UIRig.Box(top.Node, "TopSmall", 600, 300, 80, 80);
            Full(UIRig.Canvas("Low"), "LowImage");
        });
        rig.Frame();
        var hits = new List<UIHit>();
        rig.Engine.UI.HitTest(new Vector2(640, 360), hits);
        Assert.Equal(new[] { "TopSmall", "TopImage", "LowImage", "WorldImage" }, hits.Select(h => h.Node.Name));
        // The same list is passed again without clearing. The exact match below holds because
        // HitTest replaces the old contents.
        rig.Engine.UI.HitTest(new Vector2(10, 10), hits);
        Assert.Equal(new[] { "TopImage", "LowImage", "WorldImage" }, hits.Select(h => h.Node.Name));
    }

    [Fact]
    public void The_virtual_finger_presses_the_target_and_moves_by_the_keys_and_stick()
    {
        var log = new List<string>();
        using var rig = new UIRig(_ =>
        {
            var canvas = UIRig.Canvas("C");
            var pad = UIRig.Box(canvas.Node, "Pad", 540, 260, 200, 200); // centre (640, 360), reach 100
            pad.Add<Recorder>().Log = log;
            pad.Add<VirtualFingerTarget>().Keys = [new(Key.Right, Vector2.UnitX), new(Key.W, Vector2.UnitY)];
        });
        var input = rig.Engine.Input;
        rig.Frame();
        Assert.False(input.VirtualFinger.IsDown);

        rig.Input.HoldKey(Key.Right);
        rig.Frame();
        // The finger sits at the centre plus the key's direction times the reach: 640 + 100 = 740.
        Assert.Equal(new Vector2(740, 360), input.PointerPosition);
        rig.Input.HoldKey(Key.W);
        rig.Frame();
        // Two keys together are normalized, so the finger stays on the circle of radius 100, at
        // about (710.7, 430.7), instead of going out 141 pixels.
        var diagonal = new Vector2(640, 360) + Vector2.Normalize(new Vector2(1, 1)) * 100;
        Assert.Equal(diagonal, input.PointerPosition);
        rig.Input.ReleaseAllKeys();
        rig.Frame();
        Assert.False(input.VirtualFinger.IsDown);
        // The rim point on the right lies on the excluded right edge, so the finger leaves the pad there.
        Assert.Equal(new[] { "Pad:down", "Pad:drag", "Pad:exit", "Pad:drag", "Pad:up", "Pad:click" }, log);

        log.Clear();
        rig.Input.SetAxis(GamepadAxis.LeftX, -0.1f); // resting drift stays up
        rig.Frame();
        Assert.False(input.VirtualFinger.IsDown);
        rig.Input.SetAxis(GamepadAxis.LeftX, -0.5f);
        rig.Frame();
        // The stick works in proportion: half tilt gives half the reach, 640 - 50 = 590.
        Assert.Equal(new Vector2(590, 360), input.PointerPosition);
        // The stick is still tilted here, so it is the loss of the target that lifts the finger.
        // The inactive pad gets neither an up nor a click.
        rig.Engine.Scenes.ActiveScene!.FindNode("Pad")!.SetActivation(false);
        rig.Frame();
        Assert.False(input.VirtualFinger.IsDown);
        // One frame of tilt gives both entries: the finger goes down and is dragged to its place
        // in the same frame.
        Assert.Equal(new[] { "Pad:down", "Pad:drag" }, log);
    }

    [Fact]
    public void A_button_tints_while_pressed_and_clicks_only_on_a_release_over_it()
    {
        Button button = null!;
        using var rig = new UIRig(_ =>
        {
            var n = UIRig.Box(UIRig.Canvas("C").Node, "B", 100, 100, 100, 50);
            button = n.Add<Button>();
            // Without a fade the tint is complete in the frame that starts it, so the colours can
            // be compared right after one frame.
            button.TintSeconds = 0f;
        });
        int clicks = 0;
        button.Clicked.AddHandler(() => clicks++);
        var image = button.Get<UIImage>()!;

        rig.Input.PressMouse(150, 120);
        rig.Frame();
        Assert.Equal(button.PressedColor, image.DrawnColor);
        rig.Input.MoveMouse(500, 500);
        rig.Frame();
        // The button is still held, but the pressed tint goes as soon as the pointer leaves.
        Assert.Equal(button.IdleColor, image.DrawnColor);
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal(0, clicks);

        rig.Input.PressMouse(150, 120);
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        Assert.Equal(1, clicks);

        button.IsInteractive = false;
        rig.Input.PressMouse(150, 120);
        rig.Frame();
        rig.Input.ReleaseMouse();
        rig.Frame();
        // The count stays at 1 from the earlier click, as a button that is not interactive ignores
        // the press and shows its disabled colour.
        Assert.Equal(1, clicks);
        Assert.Equal(button.DisabledColor, image.DrawnColor);
    }

    private static void Full(Canvas canvas, string name)
    {
        var n = new Node(name, canvas.Node);
        // Anchors from (0, 0) to (1, 1) with no extra size stretch the image over the whole
        // canvas, so any point on the screen hits it.
        n.Add<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        n.Add<UIImage>();
    }
}
