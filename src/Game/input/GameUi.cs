using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Engine.UI;
using Mudlark.Game.Device;
using Mudlark.Game.Settings;
using QuarnLibrary;

namespace Mudlark.Game.Input;

/// <summary>
/// The Game scene's screen UI: an overlay canvas that scales with the screen and, inside its safe area, a touch
/// surface over the lower left with the on-screen stick (round base and knob) on it, and the F3 development block.
/// </summary>
public static class GameUi
{
    public const string CanvasName = "GameCanvas";
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);
    /// <summary>The F3 block's frame-rate line and the resolution controller's figures, by node name.</summary>
    public const string FrameRateName = "Frame Rate";
    public const string FiguresName = "Resolution Figures";

    private static Texture? _baseTexture;
    private static Texture? _knobTexture;

    /// <summary>The stick's round base and knob, made once per process (the splash's first-draw warm-up shows them too).</summary>
    internal static Texture BaseTexture => _baseTexture ??= Disc(256, fill: 0.22f, rim: 0.85f, rimWidth: 0.07f);
    internal static Texture KnobTexture => _knobTexture ??= Disc(128, fill: 0.9f, rim: 1f, rimWidth: 0.1f);

    /// <summary>Builds the UI into the scene that is being built; returns the canvas node.</summary>
    public static Node Build(Scene scene)
    {
        var canvasNode = new Node(CanvasName);
        if (canvasNode.Scene != scene) throw new InvalidOperationException("GameUi.Build runs inside the builder of the scene it fills.");
        canvasNode.Add<UIRect>();
        var canvas = canvasNode.Add<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.ScaleMode = CanvasScaleMode.FollowScreen;
        canvas.DesignResolution = ReferenceResolution;
        canvas.WidthHeightBalance = 0.5f;
        var hud = SafeHud.Build(canvasNode);

        var surfaceNode = new Node("TouchSurface", hud);
        var surfaceRect = surfaceNode.Add<UIRect>();
        var surfaceImage = surfaceNode.Add<UIImage>();
        surfaceImage.Color = Color.Clear; // invisible, but it takes the presses
        var tracker = surfaceNode.Add<UITouchTracker>();

        var stickNode = new Node("JoyStick", surfaceNode);
        var stickRect = stickNode.Add<UIRect>();
        var baseImage = stickNode.Add<UIImage>();
        baseImage.Texture = BaseTexture;
        baseImage.Color = new Color(1f, 1f, 1f, 0.75f);
        baseImage.CatchesPointer = false;

        var knobNode = new Node("Knob", stickNode);
        var knobRect = knobNode.Add<UIRect>();
        var knobImage = knobNode.Add<UIImage>();
        knobImage.Texture = KnobTexture;
        knobImage.Color = new Color(1f, 1f, 1f, 0.9f);
        knobImage.CatchesPointer = false;

        var stick = stickNode.Add<OnscreenJoyStick>();
        stick.touchTracker = tracker;
        stick.knob = knobRect;
        stick.rectTrans = stickRect;
        var placement = stickNode.Add<StickPlacement>();
        placement.surface = surfaceRect;
        placement.stick = stickRect;
        placement.knob = knobRect;
        var stickKeys = stickNode.Add<VirtualFingerTarget>();
        stickKeys.Keys = PlayerSettings.Of(scene.Engine).Keys.StickKeys;
        canvasNode.Add<SchemeSwitch>().stickKeys = stickKeys;

        // The F3 block at the top left: the stick's figures, the frame rate, the resolution controller's figures, one
        // under another. Held upright the screen has no room for it beside the run clock: it hangs below the top row.
        float top = SafeHud.IsUpright ? -180f : -16f;
        var text = DevLabel(hud, "DevReadout", top, new Vector2(520f, 36f), 16f, new Color(1f, 1f, 0.6f));
        var readout = text.Node.Add<JoyStickReadout>();
        readout.joystick = stick;
        readout.label = text;
        DevLabel(hud, FrameRateName, top - 40f, new Vector2(200f, 18f), 16f, Color.White);
        DevLabel(hud, FiguresName, top - 62f, new Vector2(480f, 48f), 14f, new Color(0.85f, 0.9f, 1f));
        return canvasNode;
    }

    private static Text DevLabel(Node hud, string name, float top, Vector2 size, float fontSize, Color color)
    {
        var node = new Node(name, hud);
        node.Add<UIRect>().Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, top), size);
        var text = node.Add<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAlignment.TopLeft;
        text.CatchesPointer = false;
        text.Enabled = false;
        return text;
    }

    /// <summary>A white disc with a brighter rim and a soft edge; the alpha carries the shape.</summary>
    private static Texture Disc(int size, float fill, float rim, float rimWidth)
    {
        var tex = new Texture(size, size) { Name = "UiDisc" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                float edge = MathExtF.Clamp01((1f - d) * r / 1.5f);
                float a = (d > 1f - rimWidth ? rim : fill) * edge;
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return tex;
    }
}
