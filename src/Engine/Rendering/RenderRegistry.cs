using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace Mudlark.Engine.Rendering;

/// <summary>The cameras, lights and renderers that are live, and per-camera draw lists built from them.</summary>
public sealed class RenderRegistry
{
    private readonly List<SceneCamera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly Dictionary<SceneCamera, DrawList3D> _lists = new();

    /// <summary>The canvases of this frame, back to front, in screen pixels (origin bottom-left).</summary>
    public readonly List<DrawList2D> CanvasLayers = new();

    /// <summary>The canvases drawn after the overlay, back to front.</summary>
    public readonly List<DrawList2D> TopCanvasLayers = new();

    public IReadOnlyList<SceneCamera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The first live camera tagged <see cref="SceneCamera.PrimaryTag"/>, else the first live camera.</summary>
    public SceneCamera? PrimaryCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.Node.HasTag(SceneCamera.PrimaryTag)) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    internal void Register(SceneCamera c)
    {
        _cameras.Add(c);
    }

    internal void Unregister(SceneCamera c)
    {
        _cameras.Remove(c);
        _lists.Remove(c);
    }

    internal void Register(Light l) => _lights.Add(l);
    internal void Unregister(Light l) => _lights.Remove(l);
    internal void Register(Renderer r) => _renderers.Add(r);
    internal void Unregister(Renderer r) => _renderers.Remove(r);

    /// <summary>Cameras sorted by depth (re-sorted each call, depth may change at run time).</summary>
    public IReadOnlyList<SceneCamera> SortedCameras()
    {
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].DrawOrder > c.DrawOrder)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        return _cameras;
    }

    /// <summary>Fills the camera's draw list with what it sees.</summary>
    public DrawList3D Collect(SceneCamera camera)
    {
        if (!_lists.TryGetValue(camera, out var list)) _lists[camera] = list = new DrawList3D();
        list.Clear();
        Collect(camera, camera.Frustum, list);
        return list;
    }

    /// <summary>
    /// Adds what lies inside a frustum other than the camera's (the sun's, for shadow casters) to a list, with
    /// detail levels and distances still measured from the camera.
    /// </summary>
    public void Collect(SceneCamera camera, in Frustum frustum, DrawList3D list)
    {
        int mask = camera.VisibleLayers;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << r.Node.Layer)) == 0) continue;
            // A faulty renderer is logged and skipped; the rest of the frame still draws.
            try { r.Collect(frustum, camera, list); }
            catch (Exception e) { GameEngine.Current.Log.Exception(e, r); }
        }
    }
}
