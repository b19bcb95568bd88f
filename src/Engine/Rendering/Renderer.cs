using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Rendering;

/// <summary>A component that adds geometry to a camera's draw list.</summary>
public abstract class Renderer : Component, IWorkAhead
{
    /// <summary>Adds what this renderer draws for the camera; cull against the frustum here.</summary>
    public abstract void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list);

    /// <summary>The world-space box around what this renderer draws; a point at the node where it has no shape of its own.</summary>
    public virtual Bounds WorldBounds => new(Node.Position, Vector3.Zero);

    /// <summary>Queues the meshes and textures this draws, for a held scene's first frame to find on the GPU.</summary>
    public virtual void AddUploads(UploadQueue queue) { }

    bool IWorkAhead.WorkAhead(Scene scene)
    {
        AddUploads(scene.Engine.Uploads);
        return false;
    }

    protected internal override void OnEnabled() => GameEngine.Current.Rendering.Register(this);

    protected internal override void OnDisabled() => GameEngine.Current.Rendering.Unregister(this);
}
