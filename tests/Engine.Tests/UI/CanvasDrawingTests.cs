/*
 * Checks what canvases hand to the renderer and how a camera canvas is hit-tested. Each test
 * builds its scene in the callback given to UIRig and runs one frame before it asserts. The
 * drawing tests then read the draw items out of the engine's canvas layers, while the hit test
 * asks the rect itself through the camera. Expected rects are in screen pixels with the origin at
 * the bottom-left.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Engine.Tests.UI;

public class CanvasDrawingTests
{
    [Fact]
    public void Canvases_fill_the_layers_back_to_front_in_screen_pixels()
    {
        using var rig = new UIRig(_ =>
        {
            var cam = new Node("Cam").Add<SceneCamera>();
            // Order 50 is above the Hud's 1, yet this canvas must come out as layers[0]: camera
            // canvases are drawn behind overlay ones whatever their order.
            var world = UIRig.Canvas("World", CanvasRenderMode.Camera, order: 50);
            world.ViewCamera = cam;
            world.ViewDistance = 10f;
            var centred = new Node("Centred", world.Node);
            centred.Add<UIRect>().SizeBeyondAnchors = new Vector2(100, 100);
            centred.Add<UIImage>().Color = Color.Red;

            var hud = UIRig.Canvas("Hud", order: 1);
            hud.ScaleMode = CanvasScaleMode.FollowScreen;
            var panel = UIRig.Box(hud.Node, "Panel", 10, 20, 200, 100);
            // A fully clear image must yield no draw item, so the Hud layer below holds just the
            // panel and the text.
            UIRig.Box(panel, "Hidden", 0, 0, 10, 10).Get<UIImage>()!.Color = Color.Clear;
            var label = new Node("Label", panel);
            label.Add<UIRect>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var text = label.Add<Text>();
            text.Content = "Hi";
            text.FontSize = 20;
        }, width: 2560, height: 1440);
        rig.Frame();

        var layers = rig.Engine.Rendering.CanvasLayers;
        Assert.Equal(2, layers.Count);
        // The camera canvas sits at the plane in front of the camera; one unit there is one pixel at scale 1.
        var centredDraw = Assert.Single(layers[0].Items.ToArray());
        Assert.Equal(Color.Red, centredDraw.Color);
        // The screen centre is (1280, 720), and half of 100 off each axis gives (1230, 670).
        AssertRect(new Rect(1230, 670, 100, 100), centredDraw.Rect);

        var hud = layers[1].Items.ToArray();
        Assert.Equal(new[] { DrawKind.Rect, DrawKind.Text }, hud.Select(d => d.Kind));
        AssertRect(new Rect(20, 40, 400, 200), hud[0].Rect); // scale 2 at 2560 x 1440
        // The font size scales with the canvas too: 20 units at scale 2 make 40 pixels.
        Assert.Equal(40f, hud[1].FontSize, 3);
    }

    [Fact]
    public void A_canvas_above_the_overlay_fills_the_top_layers_even_with_a_lower_order()
    {
        using var rig = new UIRig(_ =>
        {
            var cover = UIRig.Canvas("Cover", order: -5);
            cover.AboveOverlay = true;
            UIRig.Box(cover.Node, "Backdrop", 0, 0, 50, 50);
            UIRig.Box(UIRig.Canvas("Hud", order: 1).Node, "Panel", 0, 0, 10, 10);
        });
        rig.Frame();

        var below = Assert.Single(rig.Engine.Rendering.CanvasLayers);
        var above = Assert.Single(rig.Engine.Rendering.TopCanvasLayers);
        // The widths tell the canvases apart: 10 is the Hud's panel, 50 the Cover's backdrop.
        Assert.Equal(10f, Assert.Single(below.Items.ToArray()).Rect.Width);
        Assert.Equal(50f, Assert.Single(above.Items.ToArray()).Rect.Width);
    }

    [Fact]
    public void A_camera_canvas_element_is_hit_through_its_camera()
    {
        UIRect box = null!;
        SceneCamera cam = null!;
        using var rig = new UIRig(_ =>
        {
            cam = new Node("Cam").Add<SceneCamera>();
            // Moved off the origin so that the test fails if the canvas does not follow its
            // camera.
            cam.Node.Position = new Vector3(3, 1, -2);
            var world = UIRig.Canvas("World", CanvasRenderMode.Camera);
            world.ViewCamera = cam;
            world.ViewDistance = 7f;
            var n = new Node("Box", world.Node);
            box = n.Add<UIRect>();
            box.SizeBeyondAnchors = new Vector2(100, 100);
            n.Add<UIImage>();
        });
        rig.Frame();
        Assert.True(box.Contains(new Vector2(640, 360), cam));
        // The 100-pixel box is centred on (640, 360), so it spans 590 to 690 across and 310 to 410
        // up. The probes lie one pixel inside or outside those edges.
        Assert.True(box.Contains(new Vector2(591, 311), cam));
        Assert.False(box.Contains(new Vector2(589, 360), cam));
        Assert.False(box.Contains(new Vector2(640, 411), cam));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
