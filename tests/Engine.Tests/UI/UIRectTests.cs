/*
 * Checks the layout arithmetic of UIRect on overlay canvases: scaling with the screen, anchors and
 * pivot, and which edges count as inside. The scene callback runs within the UIRig constructor, so
 * the rects it captures are set by the time the test body goes on. World positions on these
 * canvases are screen pixels, while local rects are in canvas units measured from the pivot.
 */
using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Engine.Tests.UI;

public class UIRectTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void A_bottom_strip_keeps_its_inset_in_canvas_units_at_any_screen_size(int width, int height)
    {
        UIRect strip = null!;
        Canvas canvas = null!;
        using var rig = new UIRig(_ =>
        {
            canvas = UIRig.Canvas("C");
            canvas.ScaleMode = CanvasScaleMode.FollowScreen;
            canvas.DesignResolution = new Vector2(1280, 720);
            var n = new Node("Strip", canvas.Node);
            strip = n.Add<UIRect>();
            // Stretched along the bottom, 10 units in from each side and up from the bottom, 100 units high.
            strip.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 100));
        });
        // Laid out at the first size, then the window changes.
        rig.Frame();
        rig.Device.ScreenWidth = width;
        rig.Device.ScreenHeight = height;
        rig.Frame();

        // The scale is the geometric mean of the two ratios to the design size. At 800 x 600 it is
        // sqrt(0.625 * 0.833), about 0.722, and at 2560 x 1440 it is 2.
        float sf = MathF.Sqrt(width / 1280f * (height / 720f));
        Assert.Equal(sf, canvas.ScaleFactor, 4);
        Span<Vector3> c = stackalloc Vector3[4];
        strip.GetCornersInWorld(c);
        // Corners run bottom-left, top-left, top-right, bottom-right.
        AssertNear(new Vector2(10 * sf, 10 * sf), c[0]);
        AssertNear(new Vector2(10 * sf, 110 * sf), c[1]);
        AssertNear(new Vector2(width - 10 * sf, 110 * sf), c[2]);
        AssertNear(new Vector2(width - 10 * sf, 10 * sf), c[3]);
        Assert.Equal(new Vector2(0, 10), strip.PositionFromAnchor);
        // At 800 x 600 the canvas is about 1108.5 units wide, so the strip is 1088.5.
        Assert.Equal(width / sf - 20, strip.LocalRect.Width, 2);
    }

    [Fact]
    public void Changing_the_pivot_or_anchors_keeps_the_anchored_position()
    {
        UIRect box = null!;
        using var rig = new UIRig(_ =>
        {
            var canvas = UIRig.Canvas("C");
            box = UIRig.Box(canvas.Node, "Box", 50, 60, 100, 40).Get<UIRect>()!;
        });
        box.Pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(50, 60), box.PositionFromAnchor);
        // The size stays and the rect is measured from the new pivot, so its minimum is minus half
        // the size. No frame is run here: the values must be current when read.
        Assert.Equal(new Rect(-50, -20, 100, 40), box.LocalRect);
        box.AnchorFrom = box.AnchorTo = new Vector2(1, 1);
        Assert.Equal(new Vector2(50, 60), box.PositionFromAnchor);
        // Pivot at the top-right corner of the screen plus the offset.
        Assert.Equal(new Vector3(1280 + 50, 720 + 60, 0), box.Node.Position);
    }

    [Theory]
    [InlineData(100f, 100f, true)]
    [InlineData(299.9f, 199.9f, true)]
    [InlineData(300f, 150f, false)]
    [InlineData(200f, 200f, false)]
    [InlineData(99.9f, 150f, false)]
    public void Overlay_containment_includes_the_minimum_edges_only(float x, float y, bool inside)
    {
        UIRect box = null!;
        using var rig = new UIRig(_ => box = UIRig.Box(UIRig.Canvas("C").Node, "Box", 100, 100, 200, 100).Get<UIRect>()!);
        // The box spans 100 to 300 across and 100 to 200 up. An overlay canvas has no camera,
        // hence the null.
        Assert.Equal(inside, box.Contains(new Vector2(x, y), null));
    }

    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        // Z is left out of the comparison.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}
