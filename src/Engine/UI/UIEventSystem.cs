using System.Numerics;

namespace Mudlark.Engine;

/// <summary>
/// Routes pointers to UI elements once per frame and draws the canvases. For every pointer (the mouse, each
/// touch, the virtual finger): a press goes to the frontmost element under it that takes ray casts, or the
/// nearest of its parents that handles presses; drags and the release go to the element that got the press,
/// wherever the pointer is then; leaving that element while pressed sends one exit; a release over it also
/// clicks it. Handlers on inactive nodes or disabled components get nothing.
/// </summary>
public sealed class UIEventSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();

    internal UIEventSystem(Engine engine) => _engine = engine;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// All UI elements that take ray casts under a screen point, front to back: canvases from the top one
    /// down, inside a canvas from the last drawn element back. The list is cleared first.
    /// </summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        SortCanvases();
        for (int ci = _sorted.Count - 1; ci >= 0; ci--)
        {
            var canvas = _sorted[ci];
            var cam = canvas.drawCamera;
            canvas.CollectGraphics();
            var graphics = canvas.graphics;
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (g.raycastTarget && g.rectTransform.ContainsScreenPoint(screenPosition, cam))
                    results.Add(new RaycastResult(g, canvas, screenPosition));
            }
        }
    }

    internal void Dispatch()
    {
        LayoutCanvases();
        var input = _engine.Input;

        var mouse = Pointer(PointerEventData.MouseId);
        Process(mouse, input.mousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0));

        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            Process(Pointer(t.fingerId), t.position, t.phase == TouchPhase.Began, t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        }

        var finger = input.virtualFinger;
        if (finger.isDown || finger.wasDown)
        {
            var e = Pointer(PointerEventData.VirtualFingerId);
            bool pressed = finger.isDown && !finger.wasDown;
            // The finger lands on the target's centre, then moves out by the axes in the same frame, so the
            // press cannot miss a target whose rim lies on its rectangle's edge.
            if (pressed) Process(e, finger.pressPosition, pressed: true, released: false);
            Process(e, finger.position, pressed: false, released: !finger.isDown && finger.wasDown);
        }
    }

    /// <summary>Lays out and draws every root canvas into the renderer's canvas layers, back to front.</summary>
    internal void BuildCanvasLayers(Rendering rendering)
    {
        LayoutCanvases();
        SortCanvases();
        var layers = rendering.CanvasLayers;
        layers.Clear();
        for (int ci = 0; ci < _sorted.Count; ci++)
        {
            var canvas = _sorted[ci];
            var list = canvas.drawList;
            list.Clear();
            var cam = canvas.drawCamera;
            canvas.CollectGraphics();
            var graphics = canvas.graphics;
            for (int gi = 0; gi < graphics.Count; gi++)
            {
                var g = graphics[gi];
                var rt = g.rectTransform;
                if (cam != null && cam.WorldToScreenPoint(rt.node.position).Z <= 0f) continue;
                var screen = rt.GetScreenRect(cam);
                var local = rt.rect;
                float ppu = local.height > 0f ? screen.height / local.height : rt.node.lossyScale.Y;
                g.Draw(list, screen, ppu);
            }
            layers.Add(list);
        }
    }

    private void LayoutCanvases()
    {
        var device = _engine.Device;
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isRootCanvas) _canvases[i].Layout(device.screenWidth, device.screenHeight);
    }

    /// <summary>Root canvases back to front: camera canvases, then overlay ones, each by sort order (stable).</summary>
    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].isRootCanvas) _sorted.Add(_canvases[i]);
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
        bool aOverlay = a.drawCamera == null, bOverlay = b.drawCamera == null;
        if (aOverlay != bOverlay) return aOverlay;
        return a.sortingOrder > b.sortingOrder;
    }

    private PointerEventData Pointer(int id)
    {
        PointerEventData? idle = null;
        for (int i = 0; i < _pointers.Count; i++)
        {
            var p = _pointers[i];
            if (p.pointerId == id) return p;
            if (idle == null && !p.isPressed && p.pointerId >= 0) idle = p;
        }
        // Touch ids come and go; an idle touch record is reused rather than growing the list.
        if (idle != null && id >= 0)
        {
            idle.pointerId = id;
            return idle;
        }
        var fresh = new PointerEventData { pointerId = id };
        _pointers.Add(fresh);
        return fresh;
    }

    private void Process(PointerEventData e, Vector2 position, bool pressed, bool released)
    {
        e.delta = pressed ? Vector2.Zero : position - e.position;
        e.position = position;
        if (pressed) Press(e);
        else if (e.isPressed && !released)
        {
            if (e.delta != Vector2.Zero) Send<IDragHandler>(e.pointerPress!, e, static (h, d) => h.OnDrag(d));
            if (!e.exited && !IsOver(e.pointerPress!, position))
            {
                e.exited = true;
                Send<IPointerExitHandler>(e.pointerPress!, e, static (h, d) => h.OnPointerExit(d));
            }
        }
        if (released) Release(e);
    }

    private void Press(PointerEventData e)
    {
        e.pressPosition = e.position;
        e.exited = false;
        Raycast(e.position, _hits);
        e.pointerPress = _hits.Count > 0 ? HandlerAbove<IPointerDownHandler>(_hits[0].node) : null;
        if (e.pointerPress != null) Send<IPointerDownHandler>(e.pointerPress, e, static (h, d) => h.OnPointerDown(d));
    }

    private void Release(PointerEventData e)
    {
        var target = e.pointerPress;
        if (target == null) return;
        Send<IPointerUpHandler>(target, e, static (h, d) => h.OnPointerUp(d));
        if (IsOver(target, e.position)) Send<IPointerClickHandler>(target, e, static (h, d) => h.OnPointerClick(d));
        e.pointerPress = null;
    }

    /// <summary>Whether the frontmost element under the point is the node or one of its descendants.</summary>
    private bool IsOver(Node target, Vector2 position)
    {
        Raycast(position, _hits);
        return _hits.Count > 0 && _hits[0].node.IsChildOf(target);
    }

    private static Node? HandlerAbove<T>(Node from) where T : class
    {
        for (var n = from; n != null; n = n.parent)
            if (HasLive<T>(n)) return n;
        return null;
    }

    private static bool HasLive<T>(Node n) where T : class
    {
        var comps = n.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    private void Send<T>(Node target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.isActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { _engine.Log.Exception(ex, c); }
        }
    }
}
