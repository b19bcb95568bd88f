using System.Numerics;

namespace Mudlark.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn straight onto the screen: canvas world units are screen pixels, origin bottom-left.</summary>
    Overlay,
    /// <summary>Drawn through a camera on a plane at <see cref="Canvas.planeDistance"/> in front of it.</summary>
    Camera,
}

public enum CanvasScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="Canvas.scaleFactor"/> as set.</summary>
    ConstantPixelSize,
    /// <summary>The scale factor follows the screen against <see cref="Canvas.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI tree. Each frame it sizes its rectangle to the screen (in canvas units) and places itself:
/// on the screen for an overlay canvas, in front of its camera for a camera canvas. Its UI elements are drawn
/// in hierarchy order, canvases in sort order (overlay canvases above camera canvases).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;
    public Camera? worldCamera;
    public float planeDistance = 100f;
    /// <summary>Higher draws later, in front, and is hit first.</summary>
    public int sortingOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    /// <summary>Screen pixels per canvas unit; recomputed each frame when scaling with the screen size.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height, in between a geometric blend of both.</summary>
    public float matchWidthOrHeight = 0.5f;

    internal readonly DrawList2D drawList = new();
    internal readonly List<Graphic> graphics = new();

    /// <summary>The camera positions go through; none for an overlay canvas (or a camera canvas without a camera).</summary>
    public Camera? drawCamera => renderMode == CanvasRenderMode.Camera ? worldCamera : null;

    /// <summary>The outermost canvas above or at this one: it is the one that draws.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var n = node.parent; n != null; n = n.parent)
                if (n.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool isRootCanvas => rootCanvas == this;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>The scale factor for a screen size under the current scale mode.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return scaleFactor;
        float w = MathF.Log2(MathF.Max(1, screenWidth) / referenceResolution.X);
        float h = MathF.Log2(MathF.Max(1, screenHeight) / referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * MathExtF.Clamp01(matchWidthOrHeight));
    }

    /// <summary>Sizes and places the canvas for the screen.</summary>
    internal void Layout(int screenWidth, int screenHeight)
    {
        scaleFactor = ScaleFor(screenWidth, screenHeight);
        float sf = scaleFactor > 0 ? scaleFactor : 1f;
        var rt = rectTransform;
        rt.sizeDelta = new Vector2(screenWidth / sf, screenHeight / sf);
        var cam = drawCamera;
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
            var eye = cam.node;
            rot = eye.rotation;
            pos = eye.position + eye.forward * planeDistance;
            // One canvas unit covers the view height at the plane divided by the canvas height in units.
            float viewHeight = 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * MathExtF.Deg2Rad);
            float s = viewHeight * sf / MathF.Max(1, screenHeight);
            scale = new Vector3(s);
        }
        var n = node;
        if (n.localScale != scale) n.localScale = scale;
        if (n.rotation != rot) n.rotation = rot;
        if (n.position != pos) n.position = pos;
    }

    /// <summary>Lists the live UI elements below this canvas in drawing order (parents before children).</summary>
    internal void CollectGraphics()
    {
        graphics.Clear();
        Collect(node, graphics);
    }

    private static void Collect(Node n, List<Graphic> into)
    {
        if (!n.activeInHierarchy) return;
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.isActiveAndEnabled) into.Add(g);
        var children = n.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    protected internal override void OnEnabled()
    {
        var device = engine.Device;
        if (isRootCanvas) Layout(device.screenWidth, device.screenHeight);
        engine.UI.Register(this);
    }

    protected internal override void OnDisabled() => engine.UI.Unregister(this);
}
