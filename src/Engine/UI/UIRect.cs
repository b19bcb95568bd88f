using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.UI;

/// <summary>
/// The rectangle of a UI node, laid out inside its parent's rectangle. The anchors are fractions of the
/// parent rectangle; the pivot is the fraction of this rectangle that sits at the node's position; the
/// anchored position is the pivot's offset from the anchor point; the size is the anchors' span plus the
/// size delta. All in the parent's local units (canvas units below a canvas). The node's local position is
/// the single source of truth for the place, so writing either the position or the anchored position works.
/// </summary>
public sealed class UIRect : Component
{
    [Stored] private Vector2 _anchorMin = new(0.5f);
    [Stored] private Vector2 _anchorMax = new(0.5f);
    [Stored] private Vector2 _pivot = new(0.5f);
    [Stored] private Vector2 _sizeDelta = new(100f);

    public Vector2 AnchorFrom
    {
        get => _anchorMin;
        set => Relayout(ref _anchorMin, value);
    }

    public Vector2 AnchorTo
    {
        get => _anchorMax;
        set => Relayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Relayout(ref _pivot, value);
    }

    public Vector2 SizeBeyondAnchors
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            var old = LocalRect;
            _sizeDelta = value;
            ChildrenFollow(old);
        }
    }

    public Vector2 PositionFromAnchor
    {
        get
        {
            var lp = Node.LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorPoint(ParentRect);
        }
        set
        {
            var a = AnchorPoint(ParentRect) + value;
            Node.LocalPosition = new Vector3(a.X, a.Y, Node.LocalPosition.Z);
        }
    }

    /// <summary>The rectangle in this node's local units, around the pivot.</summary>
    public Rect LocalRect => RectWithin(ParentRect);

    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    /// <summary>Anchors and size in one go, e.g. stretch to the parent with (0,0), (1,1), size delta 0.</summary>
    public void Set(Vector2 anchorFrom, Vector2 anchorTo, Vector2 pivot, Vector2 positionFromAnchor, Vector2 sizeBeyondAnchors)
    {
        this.AnchorFrom = anchorFrom;
        this.AnchorTo = anchorTo;
        this.Pivot = pivot;
        this.SizeBeyondAnchors = sizeBeyondAnchors;
        this.PositionFromAnchor = positionFromAnchor;
    }

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCornersInWorld(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = LocalRect;
        var m = Node.WorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>
    /// Whether a screen point (pixels, origin bottom-left) falls on the rectangle. With a camera the point is
    /// cast as a ray through that camera; without one (overlay canvases) the screen point is the world point.
    /// </summary>
    public bool Contains(Vector2 screenPoint, SceneCamera? cam)
    {
        Vector3 origin, direction;
        if (cam == null)
        {
            origin = new Vector3(screenPoint, 0f);
            direction = Vector3.UnitZ;
        }
        else (origin, direction) = cam.RayThroughScreen(screenPoint);
        var normal = Node.Forward;
        float facing = Vector3.Dot(direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        float t = Vector3.Dot(Node.Position - origin, normal) / facing;
        if (cam != null && t < 0f) return false;
        var local = Node.PointToLocal(origin + direction * t);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) covered by the corners, through a camera or none.</summary>
    public Rect GetScreenRect(SceneCamera? cam)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetCornersInWorld(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = cam == null ? c[i] : cam.WorldToScreen(c[i]);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Rect.MinMax(min, max);
    }

    /// <summary>The screen rectangle through the camera of the canvas this node is on.</summary>
    public Rect GetScreenRect() => GetScreenRect(Node.FindInAncestors<Canvas>()?.Outermost.DrawCamera);

    private Rect ParentRect => Node.Parent?.Get<UIRect>()?.LocalRect ?? default;

    private Vector2 AnchorPoint(Rect parent)
    {
        var a0 = parent.Min + parent.Size * _anchorMin;
        var a1 = parent.Min + parent.Size * _anchorMax;
        return Vector2.Lerp(a0, a1, _pivot);
    }

    private Rect RectWithin(Rect parent)
    {
        var size = parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
    }

    /// <summary>Changes an anchor or the pivot while the anchored position stays.</summary>
    private void Relayout(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        var keep = PositionFromAnchor;
        var old = LocalRect;
        field = value;
        PositionFromAnchor = keep;
        ChildrenFollow(old);
    }

    /// <summary>After this rectangle changed, children keep their anchored positions against the new one.</summary>
    private void ChildrenFollow(Rect oldRect)
    {
        var newRect = LocalRect;
        if (newRect == oldRect) return;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Get<UIRect>()?.ParentResized(oldRect, newRect);
    }

    private void ParentResized(Rect oldParent, Rect newParent)
    {
        var shift = AnchorPoint(newParent) - AnchorPoint(oldParent);
        var oldOwn = RectWithin(oldParent);
        if (shift != Vector2.Zero) Node.LocalPosition += new Vector3(shift, 0f);
        ChildrenFollow(oldOwn);
    }
}
