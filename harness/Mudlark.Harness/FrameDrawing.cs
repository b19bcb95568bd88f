using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace Mudlark.Harness;

/// <summary>
/// The 2D drawing of the last frame, command by command, each with the UI node that made it: the canvases back to
/// front, the overlay (whose commands have no node), then the canvases drawn above the overlay. It is what the
/// backend is handed, in its order, so a headless test can check what a player would see.
/// </summary>
public static class FrameDrawing
{
    /// <summary>One drawing command and where it came from.</summary>
    /// <param name="Node">The UI node that drew it; null for the overlay's commands.</param>
    /// <param name="Draw">The command, in screen pixels from the bottom-left.</param>
    /// <param name="Layer">Its place in the drawing order: a later layer draws over an earlier one.</param>
    public readonly record struct Piece(Node? Node, Draw2D Draw, int Layer);

    /// <summary>The pieces of the frame the engine last rendered.</summary>
    public static List<Piece> Of(GameEngine engine)
    {
        var pieces = new List<Piece>();
        var scratch = new DrawList2D();
        int layer = 0;
        var canvases = engine.UI.DrawnCanvases;
        void Canvases(bool aboveOverlay)
        {
            foreach (var canvas in canvases)
            {
                if (canvas.AboveOverlay != aboveOverlay) continue;
                canvas.CollectGraphics();
                foreach (var g in canvas.Graphics)
                {
                    scratch.Clear();
                    UIEventSystem.Draw(g, canvas.DrawCamera, scratch);
                    foreach (var d in scratch.Items) pieces.Add(new Piece(g.Node, d, layer));
                }
                layer++;
            }
        }
        Canvases(aboveOverlay: false);
        foreach (var d in engine.Overlay.Items) pieces.Add(new Piece(null, d, layer));
        layer++;
        Canvases(aboveOverlay: true);
        return pieces;
    }
}
