using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Game.Input;

/// <summary>
/// The pedal scheme's on-screen controls for a touch screen, standing on the dashboard (so in the corner away from the
/// stick, wherever that is): the throttle and the brake as two tall pedals, the hand brake and the boost as buttons
/// above them. They show only in the pedal scheme, where a finger can press them.
/// </summary>
public static class PedalPanel
{
    public const string NodeName = "Pedals";
    /// <summary>The panel's size in canvas units.</summary>
    public static readonly Vector2 Size = new(250f, 210f);
    /// <summary>Its gap above the dashboard, clear of the boost gauge along the dashboard's top.</summary>
    private const float AboveDashboard = 28f;

    /// <summary>Builds the panel on top of <paramref name="dashboard"/>, right-aligned with it.</summary>
    public static Node Build(Node dashboard)
    {
        var panel = new Node(NodeName, dashboard);
        panel.Add<UIRect>().Set(Vector2.One, Vector2.One, new Vector2(1f, 0f), new Vector2(0f, AboveDashboard), Size);
        Pedal(panel, "Throttle", "GO", ScreenPedals.Throttle, new Vector2(1f, 0f), new Vector2(120f, 140f), new Color(0.1f, 0.45f, 0.15f, 0.6f));
        Pedal(panel, "Brake", "BRAKE", ScreenPedals.Brake, new Vector2(0f, 0f), new Vector2(120f, 140f), new Color(0.5f, 0.1f, 0.08f, 0.6f));
        Pedal(panel, "Boost", "BOOST", ScreenPedals.Boost, new Vector2(1f, 1f), new Vector2(120f, 60f), new Color(0.15f, 0.3f, 0.6f, 0.6f));
        Pedal(panel, "Hand Brake", "HAND BRAKE", ScreenPedals.HandBrake, new Vector2(0f, 1f), new Vector2(120f, 60f), new Color(0.35f, 0.3f, 0.1f, 0.6f));
        panel.Add<SchemeSwitch>().pedals = panel;
        return panel;
    }

    private static void Pedal(Node panel, string name, string caption, ScreenPedals kind, Vector2 corner, Vector2 size, Color color)
    {
        var node = new Node(name, panel);
        node.Add<UIRect>().Set(corner, corner, corner, Vector2.Zero, size);
        var image = node.Add<UIImage>();
        image.Color = color;
        var pedal = node.Add<ScreenPedal>();
        pedal.Target = image;
        pedal.pedal = kind;
        var label = new Node("Caption", node);
        label.Add<UIRect>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var text = label.Add<Text>();
        text.Content = caption;
        text.FontSize = 18f;
        text.Alignment = TextAlignment.Center;
        text.Color = new Color(1f, 1f, 1f, 0.9f);
        text.CatchesPointer = false;
    }
}
