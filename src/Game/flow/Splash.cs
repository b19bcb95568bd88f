/*
 * Draws a full-screen title card in the overlay pass, with positions and text sizes as fractions
 * of the current screen size, so no layout is stored.
 */
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Flow;

/// <summary>The boot scene's splash: the game's name on a coloured background, sized to the screen.</summary>
public sealed class Splash : Component
{
    public Color background = new(0.36f, 0.25f, 0.16f);
    public Color titleColor = new(0.96f, 0.86f, 0.62f);
    public string title = "MUDLARK";
    public string subtitle = "loading the mud...";

    protected override void OnOverlay(Overlay overlay)
    {
        var device = Engine.Device;
        float w = device.ScreenWidth, h = device.ScreenHeight;
        // Comes first because it covers the whole screen.
        overlay.Rect(new Rect(0, 0, w, h), background);
        // Spans 0.38 to 0.40 of the height: it starts where the subtitle's box ends (0.30 + 0.08)
        // and stops short of the title's at 0.45.
        overlay.Rect(new Rect(0, h * 0.38f, w, h * 0.02f), new Color(0.22f, 0.15f, 0.09f));
        overlay.Text(new Rect(0, h * 0.45f, w, h * 0.2f), title, h * 0.14f, titleColor, TextAlignment.Center);
        overlay.Text(new Rect(0, h * 0.3f, w, h * 0.08f), subtitle, h * 0.035f, titleColor.WithAlpha(0.8f), TextAlignment.Center);
    }
}
