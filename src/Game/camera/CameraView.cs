namespace Mudlark.Game.Camera;

/// <summary>The views the camera key cycles through, in order.</summary>
public enum CameraView
{
    /// <summary>The vehicle camera at the buggy's chase view point.</summary>
    Chase,
    /// <summary>The rig, high up, pulled back until the buggy and the current checkpoint are both in frame.</summary>
    Checkpoint,
    /// <summary>Straight down on the buggy from above, north up.</summary>
    Overhead,
}
