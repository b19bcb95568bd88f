using System.Numerics;
using Mudlark.Engine.Input;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.UI;

/// <summary>
/// Routes pointers to UI elements once per frame and draws the canvases. For every pointer (the mouse, each
/// touch, the virtual finger): a press goes to the frontmost element under it that takes ray casts, or the
/// nearest of its parents that handles presses; drags and the release go to the element that got the press,
/// wherever the pointer is then; leaving that element while pressed sends one exit; a release over it also
/// clicks it. Handlers on inactive nodes or disabled components get nothing.
/// </summary>
public sealed class UIEventSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<PointerState> _pointers = new();
    private readonly List<UIHit> _hits = new();

    internal UIEventSystem(GameEngine engine) => _engine = engine;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>The root canvases the last frame drew, back to front.</summary>
    internal IReadOnlyList<Canvas> DrawnCanvases => _sorted;

    /// <summary>
    /// All UI elements that take ray casts under a screen point, front to back: canvases from the top one
    /// down, inside a canvas from the last drawn element back. The list is cleared first.
    /// </summary>
    public void HitTest(Vector2 screenPosition, List<UIHit> results)
    {
        results.Clear();
        SortCanvases();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            var cam = canvas.DrawCamera;
            canvas.CollectGraphics();
            var graphics = canvas.Graphics;
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (g.CatchesPointer && g.Area.Contains(screenPosition, cam))
                    results.Add(new UIHit(g, canvas, screenPosition));
            }
        }
    }

    internal void Dispatch()
    {
        LayoutCanvases();
        var input = _engine.Input;

        var mouse = Pointer(PointerState.MouseId);
        Process(mouse, input.MousePosition, input.WasMousePressed(0), input.WasMouseReleased(0));

        for (int i = 0; i < input.FingerCount; i++)
        {
            var t = input.GetFinger(i);
            Process(Pointer(t.FingerId), t.Position, t.Phase == TouchStage.Down, t.Phase is TouchStage.Up or TouchStage.Lost);
        }

        var finger = input.VirtualFinger;
        if (finger.IsDown || finger.WasDown)
        {
            var e = Pointer(PointerState.VirtualFingerId);
            bool pressed = finger.IsDown && !finger.WasDown;
            // The finger lands on the target's centre, then moves out by the axes in the same frame, so the
            // press cannot miss a target whose rim lies on its rectangle's edge.
            if (pressed) Process(e, finger.PressPosition, pressed: true, released: false);
            Process(e, finger.Position, pressed: false, released: !finger.IsDown && finger.WasDown);
        }
    }

    /// <summary>Lays out and draws every root canvas into the renderer's canvas layers, back to front.</summary>
    internal void BuildCanvasLayers(RenderRegistry rendering)
    {
        LayoutCanvases();
        SortCanvases();
        rendering.CanvasLayers.Clear();
        rendering.TopCanvasLayers.Clear();
        for (int ci = 0; ci < _sorted.Count; ci++)
        {
            var canvas = _sorted[ci];
            var list = canvas.DrawList;
            list.Clear();
            var cam = canvas.DrawCamera;
            canvas.CollectGraphics();
            var graphics = canvas.Graphics;
            for (int gi = 0; gi < graphics.Count; gi++) Draw(graphics[gi], cam, list);
            (canvas.AboveOverlay ? rendering.TopCanvasLayers : rendering.CanvasLayers).Add(list);
        }
    }

    /// <summary>Adds one element's drawing at its place on the screen, through its canvas's camera or none.</summary>
    internal static void Draw(UIVisual g, SceneCamera? cam, DrawList2D list)
    {
        var rt = g.Area;
        if (cam != null && cam.WorldToScreen(rt.Node.Position).Z <= 0f) return;
        var screen = rt.GetScreenRect(cam);
        var local = rt.LocalRect;
        float ppu = local.Height > 0f ? screen.Height / local.Height : rt.Node.WorldScale.Y;
        g.Draw(list, screen, ppu);
    }

    private void LayoutCanvases()
    {
        var device = _engine.Device;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsOutermost) _canvases[i].Layout(device.ScreenWidth, device.ScreenHeight);
    }

    /// <summary>Root canvases back to front: camera canvases, then overlay ones, each by sort order (stable).</summary>
    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsOutermost) _sorted.Add(_canvases[i]);
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_sorted[j], c))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aOverlay = a.DrawCamera == null, bOverlay = b.DrawCamera == null;
        if (aOverlay != bOverlay) return aOverlay;
        return a.Order > b.Order;
    }

    private PointerState Pointer(int id)
    {
        PointerState? idle = null;
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.Id == id) return p;
            if (idle == null && !p.IsPressed && p.Id >= 0) idle = p;
        }
        // Touch ids come and go; an idle touch record is reused rather than growing the list.
        if (idle != null && id >= 0)
        {
            idle.Id = id;
            return idle;
        }
        var fresh = new PointerState { Id = id };
        _pointers.Add(fresh);
        return fresh;
    }

    private void Process(PointerState e, Vector2 position, bool pressed, bool released)
    {
        e.Delta = pressed ? Vector2.Zero : position - e.Position;
        e.Position = position;
        if (pressed) Press(e);
        else if (e.IsPressed && !released)
        {
            if (e.Delta != Vector2.Zero) Send<IDragReceiver>(e.PressedNode!, e, static (h, d) => h.OnDragMove(d));
            if (!e.HasLeft && !IsOver(e.PressedNode!, position))
            {
                e.HasLeft = true;
                Send<ILeaveHandler>(e.PressedNode!, e, static (h, d) => h.OnLeave(d));
            }
        }
        if (released) Release(e);
    }

    private void Press(PointerState e)
    {
        e.PressedAt = e.Position;
        e.HasLeft = false;
        HitTest(e.Position, _hits);
        e.PressedNode = _hits.Count > 0 ? HandlerAbove<IPressHandler>(_hits[0].Node) : null;
        if (e.PressedNode != null) Send<IPressHandler>(e.PressedNode, e, static (h, d) => h.OnPress(d));
    }

    private void Release(PointerState e)
    {
        var target = e.PressedNode;
        if (target == null) return;
        Send<IReleaseHandler>(target, e, static (h, d) => h.OnRelease(d));
        if (IsOver(target, e.Position)) Send<IClickHandler>(target, e, static (h, d) => h.OnClick(d));
        e.PressedNode = null;
    }

    /// <summary>Whether the frontmost element under the point is the node or one of its descendants.</summary>
    private bool IsOver(Node target, Vector2 position)
    {
        HitTest(position, _hits);
        return _hits.Count > 0 && _hits[0].Node.IsChildOf(target);
    }

    private static Node? HandlerAbove<T>(Node from) where T : class
    {
        for (var n = from; n != null; n = n.Parent)
            if (HasLive<T>(n)) return n;
        return null;
    }

    private static bool HasLive<T>(Node n) where T : class
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsLive) return true;
        return false;
    }

    private void Send<T>(Node target, PointerState e, Action<T, PointerState> call) where T : class
    {
        if (target.IsDestroyed || !target.IsLive) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsLive) continue;
            try { call(handler, e); }
            catch (Exception ex) { _engine.Log.Exception(ex, c); }
        }
    }
}
