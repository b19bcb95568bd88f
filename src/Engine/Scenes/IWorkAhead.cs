namespace Mudlark.Engine.Scenes;

/// <summary>
/// A component that has work to do before its scene goes live, while the scene's load is held and the scene is built
/// ahead, dormant (meshes handed to the upload queue, a collider's shapes put into the physics world, a navigation
/// build started). The scene loader knows no component kind, only this: it asks each such component that will be
/// live once, a few in a frame, and tells those it asked when the scene activates.
/// </summary>
public interface IWorkAhead
{
    /// <summary>Does this component's work ahead; true when it was heavy enough to end this frame's share.</summary>
    bool WorkAhead(Scene scene);

    /// <summary>The scene has activated (this component may or may not have gone live with it).</summary>
    void AheadActivated(Scene scene) { }
}
