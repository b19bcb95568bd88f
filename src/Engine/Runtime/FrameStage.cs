namespace Mudlark.Engine.Runtime;

/// <summary>The part of a frame the engine is in, named in the log line of a fault.</summary>
public enum FrameStage
{
    /// <summary>Outside a frame: building or loading a scene, the host's own work.</summary>
    BetweenFrames,
    InputPoll,
    FirstFrameMoments,
    InterfaceEvents,
    PhysicsSteps,
    FrameMoments,
    Routines,
    LateFrameMoments,
    Render,
    Audio,
    Destroys,
    ResourceFinds,
    SceneLoading,
}
