/*
 * Builds the driving overlay in code, as a node tree under the root it is given. Build works from
 * the outside in: canvas, safe-area panel, dial and texts, boost strip, pedals, and last the
 * animator. References run both ways: the needle, speed text, gear text and animator are stored in
 * the car's carRefs, while the gearbox label and boost gauge are handed the car. Label relies on
 * Element for its placed node, and BoostBar sets its own rectangles because they stretch with
 * their parent.
 */
using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The dashboard the buggy carries on its own overlay canvas: speed and gear read-outs, the rev counter and the
/// animator that throws mud on the screen. The vehicle camera fills them in.
/// </summary>
internal static class BuggyDashboard
{
    public static void Build(Node root, BuggyControl car)
    {
        var canvasNode = new Node("Dashboard", root);
        // The rectangle before the children that are placed in it: added later, its default size would shift them.
        canvasNode.Add<UIRect>();
        var canvas = canvasNode.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.Order = 5;
        canvas.ScaleMode = CanvasScaleMode.FollowScreen;

        // Anchor and pivot are both the (1, 0) corner, so the offset of (-24, 24) is a margin and
        // the panel grows inward from that corner.
        var panel = Element(SafeHud.Build(canvasNode), "Panel", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(300f, 150f), new Vector2(1f, 0f));
        panel.Add<Input.AwayFromStick>();
        var back = panel.Add<UIImage>();
        back.Color = new Color(0.05f, 0.06f, 0.08f, 0.55f);
        back.CatchesPointer = false;

        // Centred 75 from the panel's left edge and 124 wide, the dial covers 13 to 137; the gear
        // text, 50 wide around 168, starts at 143 and stays clear of it.
        var dial = Element(panel, "Rev Dial", new Vector2(0f, 0.5f), new Vector2(75f, 0f), new Vector2(124f, 124f));
        // Same size and centre as the dial, with the default middle pivot, so turning the node
        // about z sweeps the needle around the dial's centre.
        var needle = Element(dial, "Rev Needle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124f, 124f));
        needle.LocalRotation = MathExtF.FromEuler(0f, 0f, -175f);
        needle.Add<RevNeedle>();
        car.carRefs.rpmNeedle = needle;

        car.carRefs.speedText = Label(panel, "Speed Text", new Vector2(1f, 0.62f), new Vector2(-16f, 0f), 54f, "0");
        var unit = Label(panel, "Speed Unit", new Vector2(1f, 0.3f), new Vector2(-16f, 0f), 16f, "SPEED");
        unit.Color = new Color(0.8f, 0.82f, 0.85f, 0.8f);
        car.carRefs.gearText = Label(panel, "Gear Text", new Vector2(0f, 0.5f), new Vector2(168f, 0f), 40f, "N", 50f, TextAlignment.Center);
        var gearbox = Label(panel, "Gearbox Text", new Vector2(0f, 0.5f), new Vector2(168f, -44f), 13f, GearboxLabel.Automatic, 80f, TextAlignment.Center);
        gearbox.Color = new Color(0.8f, 0.82f, 0.85f, 0.8f);
        var gearboxLabel = gearbox.Node.Add<GearboxLabel>();
        gearboxLabel.car = car;
        gearboxLabel.label = gearbox;

        BoostBar(panel, car);
        Input.PedalPanel.Build(panel);

        var animator = canvasNode.Add<Animator>();
        animator.SolvesGoals = false;
        // Mud lands on the lens, under the read-outs.
        animator.DrawsBelowCanvases = true;
        animator.AddState(MudOnScreen.CreateState());
        car.carRefs.animator = animator;
    }

    /// <summary>The boost gauge: a strip along the top of the panel, labelled, filled from the left.</summary>
    private static void BoostBar(Node panel, BuggyControl car)
    {
        var bar = new Node("Boost Gauge", panel);
        // The anchors span the panel's full width, so the x size of 0 adds nothing to it; the
        // bottom pivot puts the strip 4 above the panel's top edge, 16 high.
        bar.Add<UIRect>().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(0f, 16f));
        var back = bar.Add<UIImage>();
        back.Color = new Color(0.05f, 0.06f, 0.08f, 0.55f);
        back.CatchesPointer = false;
        var fillNode = new Node("Boost Fill", bar);
        var fill = fillNode.Add<UIRect>();
        // Anchors from zero to one with no offset or extra size make the fill start out covering
        // the whole bar.
        fill.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var image = fillNode.Add<UIImage>();
        image.Color = BoostGauge.Ready;
        image.CatchesPointer = false;
        var caption = Label(bar, "Boost Caption", new Vector2(0f, 0.5f), new Vector2(6f, 0f), 12f, "BOOST", 80f, TextAlignment.Left);
        // Label centres the pivot for left-aligned text; without this the 80-wide box would run
        // from -34 to 46 instead of starting 6 inside the bar.
        caption.Node.Get<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
        caption.Color = new Color(1f, 1f, 1f, 0.9f);
        var gauge = bar.Add<BoostGauge>();
        gauge.car = car;
        gauge.fill = fill;
        gauge.fillImage = image;
    }

    /// <summary>
    /// Both anchors are the same point, so size is the element's actual size and position the
    /// offset of its pivot from that point; a null pivot means the middle.
    /// </summary>
    private static Node Element(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = new Node(name, parent);
        n.Add<UIRect>().Set(anchor, anchor, pivot ?? new Vector2(0.5f), position, size);
        return n;
    }

    private static Text Label(Node parent, string name, Vector2 anchor, Vector2 position, float size, string text,
        float width = 140f, TextAlignment alignment = TextAlignment.Right)
    {
        // Right-aligned text hangs from its right edge, so a longer number grows leftward and its
        // last digit stays put. Other alignments, left included, get a centred pivot.
        var pivot = alignment == TextAlignment.Right ? new Vector2(1f, 0.5f) : new Vector2(0.5f);
        var n = Element(parent, name, anchor, position, new Vector2(width, size * 1.2f), pivot);
        var t = n.Add<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Alignment = alignment;
        t.CatchesPointer = false;
        return t;
    }
}
