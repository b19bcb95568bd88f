using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;

namespace QuarnLibrary;

/// <summary>
/// An on-screen stick: a base with a knob on a canvas, driven by the press and release of a touch surface.
/// While a finger is down it follows the pointer every frame, moves the knob up to the rim of the base and
/// raises <see cref="OnJoyStickMoved"/> with a unit direction (or zero) and a magnitude of 0 or between
/// <see cref="deadZone"/> and <see cref="maxMagnitude"/>. It also reports taps, double taps and releases.
/// On a camera canvas screen positions are first taken to the canvas plane through the canvas's camera.
/// </summary>
public sealed class OnscreenJoyStick : Component
{
    private const float DoubleTapSeconds = 0.35f;
    // Offsets on a camera canvas are world units; this takes them to canvas units.
    private const float CameraCanvasUnitsPerWorldUnit = 100f;

    /// <summary>The surface whose press and release drive the stick; its rectangle bounds <see cref="moveOnDrag"/>.</summary>
    public UITouchTracker touchTracker = null!;
    /// <summary>The movable handle; its anchored position is written.</summary>
    public UIRect knob = null!;
    /// <summary>The base: its position is the stick's centre and half its width the stick's radius.</summary>
    public UIRect rectTrans = null!;
    public bool moveOnTouch;
    public bool moveOnDrag;
    public bool invisible;
    public bool resetOnRelease;
    public float maxMagnitude = 0.4f;
    public float deadZone;

    public event Action<Vector2, float>? OnJoyStickMoved;
    public event Action<Vector2>? OnTap;
    public event Action? OnReleaseTap;
    public event Action? OnDoubleTapped;

    private Vector2 dir;
    private float percentage;
    private Vector3 originalPos;
    private float tapDelta;
    private bool pointerDown;
    private SceneCamera? cam;
    private UIRect safeArea = null!;
    private Canvas canvas = null!;

    // A canvas inside another one is drawn by the outer one, so its mode, camera and plane are the outer one's.
    private Canvas DrawingCanvas => canvas.Outermost;

    private bool IsCameraCanvas => DrawingCanvas.RenderMode == CanvasRenderMode.Camera;

    public void ClearAllSubscriptions()
    {
        OnJoyStickMoved = null;
        OnTap = null;
        OnReleaseTap = null;
        OnDoubleTapped = null;
    }

    public void ClearMoveSubscriptions() => OnJoyStickMoved = null;

    public void ClearTapSubscriptions() => OnTap = null;

    public void ClearReleaseSubscriptions() => OnReleaseTap = null;

    public void ClearDoubleTapSubscriptions() => OnDoubleTapped = null;

    public void Activate()
    {
        Node.SetActivation(true);
        safeArea.Node.SetActivation(true);
    }

    /// <summary>Hides the stick and its surface and zeroes the last reading; a press in progress stays in progress.</summary>
    public void Deactivate()
    {
        Node.SetActivation(false);
        safeArea.Node.SetActivation(false);
        dir = Vector2.Zero;
        percentage = 0f;
    }

    protected override void OnCreate()
    {
        // Scene values are not checked when they are set, so the dead zone is kept inside the range here.
        if (maxMagnitude < deadZone) deadZone = maxMagnitude;
        if (invisible)
            foreach (var image in Node.FindAllInSubtree<UIImage>())
                image.Color = new Color(0, 0, 0, 0);
        canvas = FindInAncestors<Canvas>()!;
        safeArea = touchTracker.Get<UIRect>()!;
        touchTracker.TouchDown += OnPointerDown;
        touchTracker.TouchUp += OnPointerUp;
        cam = IsCameraCanvas ? DrawingCanvas.ViewCamera : null;
    }

    // The surface may outlive the stick; a removed stick must not go on answering its presses.
    protected override void OnDestroyed()
    {
        if (touchTracker == null) return;
        touchTracker.TouchDown -= OnPointerDown;
        touchTracker.TouchUp -= OnPointerUp;
    }

    protected override void OnFirstFrame() => originalPos = Node.Position;

    /// <summary>The press: <paramref name="pos"/> in screen pixels.</summary>
    public void OnPointerDown(Vector2 pos)
    {
        if (IsCameraCanvas) pos = ToCanvasPlane(pos);
        if (moveOnTouch) MoveTo(pos);
        pointerDown = true;
        if (Engine.Time.Elapsed - tapDelta < DoubleTapSeconds) OnDoubleTapped?.Invoke();
        else OnTap?.Invoke(pos);
        tapDelta = Engine.Time.Elapsed;
        OnDrag(pos);
    }

    protected override void OnFrame()
    {
        if (!pointerDown) return;
        var p = Engine.Input.PointerPosition;
        OnDrag(IsCameraCanvas ? ToCanvasPlane(p) : p);
        OnJoyStickMoved?.Invoke(dir, percentage);
    }

    /// <summary>pos is screen pixels on an overlay canvas, world x and y on a camera canvas.</summary>
    private void OnDrag(Vector2 pos)
    {
        if (!pointerDown) return;
        float radius = rectTrans.LocalRect.Width / 2f;
        var centre = rectTrans.Node.Position;
        var delta = new Vector2(pos.X - centre.X, pos.Y - centre.Y);
        // Pixels and world units become canvas units, the units of the radius and the knob's offset.
        delta = IsCameraCanvas ? delta * CameraCanvasUnitsPerWorldUnit : delta / OverlayScale();
        float length = delta.Length();
        float m = MathF.Abs(Math.Clamp(length / radius, -maxMagnitude, maxMagnitude));
        knob.PositionFromAnchor = length > radius ? delta * (radius / length) : delta;
        if (m < deadZone)
        {
            dir = Vector2.Zero;
            percentage = 0f;
            return;
        }
        percentage = m;
        dir = length > 1e-5f ? delta / length : Vector2.Zero;
        if (!moveOnDrag) return;
        if (!InsideTouchSurface(pos)) return;
        MoveTo(pos);
        knob.PositionFromAnchor = Vector2.Zero;
    }

    private void OnPointerUp(Vector2 pos)
    {
        if (!pointerDown) return;
        pointerDown = false;
        knob.Node.Position = rectTrans.Node.Position;
        OnReleaseTap?.Invoke();
        OnJoyStickMoved?.Invoke(Vector2.Zero, 0f);
        if (resetOnRelease) Node.Position = originalPos;
    }

    private bool InsideTouchSurface(Vector2 pos)
    {
        if (!IsCameraCanvas) return safeArea.Contains(pos, cam);
        Span<Vector3> corners = stackalloc Vector3[4];
        safeArea.GetCornersInWorld(corners);
        var area = new Rect(corners[0].X, corners[0].Y, Vector3.Distance(corners[0], corners[3]), Vector3.Distance(corners[0], corners[1]));
        return area.Contains(pos);
    }

    /// <summary>Puts the stick's centre at pos while keeping it on its canvas plane.</summary>
    private void MoveTo(Vector2 pos)
    {
        Node.Position = pos.ToVector3XY();
        Node.LocalPosition = Node.LocalPosition.WithZ(0f);
    }

    /// <summary>A screen position taken onto the canvas plane through the canvas's camera; world x and y.</summary>
    private Vector2 ToCanvasPlane(Vector2 screen)
    {
        var world = cam!.ScreenToWorld(new Vector3(screen, DrawingCanvas.ViewDistance));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Screen pixels per canvas unit of an overlay canvas.</summary>
    private float OverlayScale()
    {
        float s = DrawingCanvas.ScaleFactor;
        return s > 0f ? s : 1f;
    }
}
