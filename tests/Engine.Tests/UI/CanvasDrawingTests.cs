using System.Numerics;

namespace Mudlark.Engine.Tests.UI;

public class CanvasDrawingTests
{
    [Fact]
    public void Canvases_fill_the_layers_back_to_front_in_screen_pixels()
    {
        using var rig = new UiRig(_ =>
        {
            var cam = new Node("Cam").AddComponent<Camera>();
            var world = UiRig.Canvas("World", CanvasRenderMode.Camera, order: 50);
            world.worldCamera = cam;
            world.planeDistance = 10f;
            var centred = new Node("Centred", world.node);
            centred.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
            centred.AddComponent<UIImage>().color = Color.red;

            var hud = UiRig.Canvas("Hud", order: 1);
            hud.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
            var panel = UiRig.Box(hud.node, "Panel", 10, 20, 200, 100);
            UiRig.Box(panel, "Hidden", 0, 0, 10, 10).GetComponent<UIImage>()!.color = Color.clear;
            var label = new Node("Label", panel);
            label.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var text = label.AddComponent<Text>();
            text.text = "Hi";
            text.fontSize = 20;
        }, width: 2560, height: 1440);
        rig.Frame();

        var layers = rig.Engine.Rendering.CanvasLayers;
        Assert.Equal(2, layers.Count);
        // The camera canvas sits at the plane in front of the camera; one unit there is one pixel at scale 1.
        var centredDraw = Assert.Single(layers[0].Items.ToArray());
        Assert.Equal(Color.red, centredDraw.color);
        AssertRect(new Rect(1230, 670, 100, 100), centredDraw.rect);

        var hud = layers[1].Items.ToArray();
        Assert.Equal(new[] { DrawKind.Rect, DrawKind.Text }, hud.Select(d => d.kind));
        AssertRect(new Rect(20, 40, 400, 200), hud[0].rect); // scale 2 at 2560 x 1440
        Assert.Equal(40f, hud[1].fontSize, 3);
    }

    [Fact]
    public void A_camera_canvas_element_is_hit_through_its_camera()
    {
        RectTransform box = null!;
        Camera cam = null!;
        using var rig = new UiRig(_ =>
        {
            cam = new Node("Cam").AddComponent<Camera>();
            cam.node.position = new Vector3(3, 1, -2);
            var world = UiRig.Canvas("World", CanvasRenderMode.Camera);
            world.worldCamera = cam;
            world.planeDistance = 7f;
            var n = new Node("Box", world.node);
            box = n.AddComponent<RectTransform>();
            box.sizeDelta = new Vector2(100, 100);
            n.AddComponent<UIImage>();
        });
        rig.Frame();
        Assert.True(box.ContainsScreenPoint(new Vector2(640, 360), cam));
        Assert.True(box.ContainsScreenPoint(new Vector2(591, 311), cam));
        Assert.False(box.ContainsScreenPoint(new Vector2(589, 360), cam));
        Assert.False(box.ContainsScreenPoint(new Vector2(640, 411), cam));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
