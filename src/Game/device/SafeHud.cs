using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using QuarnLibrary;

namespace Mudlark.Game.Device;

/// <summary>
/// The part of a HUD canvas that notches and rounded corners leave free, scaled for the screen's shape: HUD
/// elements go below it instead of below the canvas.
/// </summary>
public static class SafeHud
{
    public const string NodeName = "Safe Area";

    // Held upright the screen is narrow in canvas units: a smaller HUD keeps the stick and the dashboard apart.
    private static readonly (AspectRatio ratio, float landscape, float portrait)[] Scales =
    [
        (AspectRatio._19_5x9, 1f, 0.8f),
        (AspectRatio._16x9, 1f, 0.85f),
        (AspectRatio._4x3, 1f, 0.9f),
    ];

    /// <summary>
    /// Whether the screen is held upright, for laying out the HUD being built. Templates may be built before any engine
    /// runs; they are laid out for a landscape screen.
    /// </summary>
    public static bool IsUpright => GameEngine.CurrentOrNull?.Device is { } device && device.ScreenHeight > device.ScreenWidth;

    /// <summary>Adds the safe region to a canvas node; returns it.</summary>
    public static Node Build(Node canvas)
    {
        var node = new Node(NodeName, canvas);
        var rect = node.Add<UIRect>();
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var area = node.Add<SafeArea>();
        area.rect = rect;
        node.Add<HudRegion>().area = area;
        var scaler = node.Add<ResolutionScaler>();
        scaler.isPortrait = IsUpright;
        foreach (var (ratio, landscape, portrait) in Scales)
            scaler.scalesByRatio.Add(new ResolutionScaler.ScaleByAspectRatio
            {
                ratio = ratio,
                scale = new Vector3(landscape, landscape, 1f),
                portraitScale = new Vector3(portrait, portrait, 1f),
            });
        return node;
    }
}
