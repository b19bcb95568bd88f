using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>
/// The root of a UI tree. Each frame it sizes its rectangle to the screen (in canvas units) and places itself:
/// on the screen for an overlay canvas, in front of its camera for a camera canvas. Its UI elements are drawn
/// in hierarchy order, canvases in sort order (overlay canvases above camera canvases).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.Overlay;
    public SceneCamera? ViewCamera;
    public float ViewDistance = 100f;
    /// <summary>Higher draws later, in front, and is hit first.</summary>
    public int Order;
    /// <summary>Drawn after the overlay too, for what must cover everything (a full-screen ad).</summary>
    public bool AboveOverlay;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.FixedPixels;
    /// <summary>Screen pixels per canvas unit; recomputed each frame when scaling with the screen size.</summary>
    public float ScaleFactor = 1f;
    public Vector2 DesignResolution = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height, in between a geometric blend of both.</summary>
    public float WidthHeightBalance = 0.5f;

    internal readonly DrawList2D DrawList = new();
    internal readonly List<UIVisual> Graphics = new();

    /// <summary>The camera positions go through; none for an overlay canvas (or a camera canvas without a camera).</summary>
    public SceneCamera? DrawCamera => RenderMode == CanvasRenderMode.Camera ? ViewCamera : null;

    /// <summary>The outermost canvas above or at this one: it is the one that draws.</summary>
    public Canvas Outermost
    {
        get
        {
            var root = this;
            for (var n = Node.Parent; n != null; n = n.Parent)
                if (n.Get<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsOutermost => Outermost == this;

    public UIRect Area => Get<UIRect>() ?? Node.Add<UIRect>();

    /// <summary>The scale factor for a screen size under the current scale mode.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.FixedPixels || DesignResolution.X <= 0 || DesignResolution.Y <= 0)
            return ScaleFactor;
        float w = MathF.Log2(MathF.Max(1, screenWidth) / DesignResolution.X);
        float h = MathF.Log2(MathF.Max(1, screenHeight) / DesignResolution.Y);
        return MathF.Pow(2f, w + (h - w) * MathExtF.Clamp01(WidthHeightBalance));
    }

    /// <summary>Sizes and places the canvas for the screen.</summary>
    internal void Layout(int screenWidth, int screenHeight)
    {
        ScaleFactor = ScaleFor(screenWidth, screenHeight);
        float sf = ScaleFactor > 0 ? ScaleFactor : 1f;
        var rt = Area;
        rt.SizeBeyondAnchors = new Vector2(screenWidth / sf, screenHeight / sf);
        var cam = DrawCamera;
        Vector3 pos, scale;
        Quaternion rot;
        if (cam == null)
        {
            pos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
            rot = Quaternion.Identity;
            scale = new Vector3(sf, sf, 1f);
        }
        else
        {
            var eye = cam.Node;
            rot = eye.Rotation;
            pos = eye.Position + eye.Forward * ViewDistance;
            // One canvas unit covers the view height at the plane divided by the canvas height in units.
            float viewHeight = 2f * ViewDistance * MathF.Tan(cam.FieldOfView * 0.5f * MathExtF.RadiansPerDegree);
            float s = viewHeight * sf / MathF.Max(1, screenHeight);
            scale = new Vector3(s);
        }
        var n = Node;
        if (n.LocalScale != scale) n.LocalScale = scale;
        if (n.Rotation != rot) n.Rotation = rot;
        if (n.Position != pos) n.Position = pos;
    }

    /// <summary>Lists the live UI elements below this canvas in drawing order (parents before children).</summary>
    internal void CollectGraphics()
    {
        Graphics.Clear();
        Collect(Node, Graphics);
    }

    private static void Collect(Node n, List<UIVisual> into)
    {
        if (!n.IsLive) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIVisual g && g.IsLive) into.Add(g);
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    protected internal override void OnEnabled()
    {
        var device = Engine.Device;
        if (IsOutermost) Layout(device.ScreenWidth, device.ScreenHeight);
        Engine.UI.Register(this);
    }

    protected internal override void OnDisabled() => Engine.UI.Unregister(this);
}
