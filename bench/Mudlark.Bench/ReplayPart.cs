namespace Mudlark.Bench;

/// <summary>What the raw replay can leave out of its frames, to see what each kind of draw costs.</summary>
[Flags]
public enum ReplayPart
{
    None = 0,
    ShadowMap = 1,
    Terrain = 2,
    Meshes = 4,
    Batches = 8,
    Sky = 16,
    Blended = 32,
    Particles = 64,
    Overlay = 128,
    /// <summary>The hand-over of queued draws to the rasterizer, as the game does it (not a draw).</summary>
    HandOff = 256,
    /// <summary>The edge smoothing pass: the view is drawn straight to the screen.</summary>
    EdgeSmoothing = 512,
    /// <summary>The ghost of the best run: its one blended draw.</summary>
    Ghost = 1024,
}
