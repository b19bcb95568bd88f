namespace Mudlark.Engine.Display;

/// <summary>
/// The engine's quality levels, 0 (lowest) to 5. Each row is applied at once when the level is set:
/// <code>
/// level  name      shadow map  shadow dist  MSAA  smoothing  terrain error  texture dist  tree dist  tree density  particles  fog end
///   0    lowest         0           0        0      no          12             40          120         0.4         0.25       350
///   1    low          512          30        0      no           9             60          180         0.6         0.4        450
///   2    medium      1024          50        0      yes          7             80          250         0.75        0.6        600
///   3    good        1024          70        0      yes          6            100          320         0.9         0.8        750
///   4    high        2048         100        0      yes          5            130          400         1           1          900
///   5    highest     2048         150        4      no           5            160          500         1           1         1100
/// </code>
/// TerrainSurface error is the pixel error that picks the terrain's detail levels (higher drops detail nearer the camera;
/// 5 draws the terrain as it is set up); texture dist caps the terrain's own distance within which the ground's layer
/// textures are drawn (beyond, their mean colours);
/// tree density is the share of a terrain's trees drawn; particles is the share of each system's particle limit;
/// fog end caps the scene's fog and hides the terrain beyond it. MSAA is the window's sample count, which the
/// backend can only choose when the window opens. Smoothing draws the 3D view through a pass that blends its
/// staircase edges along their length instead: on software GL it costs about 3 ms a frame at 1280×720, where 4×
/// multisampling costs about 16 (it multiplies the cost of every ground pixel), so only the highest level, meant for
/// a real GPU, multisamples. The two lowest, meant for weak phones, do without either.
/// </summary>
public static class QualityPresets
{
    public static readonly IReadOnlyList<QualityPreset> Levels =
    [
        new("lowest", 0, 0f, 0, false, 12f, 40f, 120f, 0.4f, 0.25f, 350f),
        new("low", 512, 30f, 0, false, 9f, 60f, 180f, 0.6f, 0.4f, 450f),
        new("medium", 1024, 50f, 0, true, 7f, 80f, 250f, 0.75f, 0.6f, 600f),
        new("good", 1024, 70f, 0, true, 6f, 100f, 320f, 0.9f, 0.8f, 750f),
        new("high", 2048, 100f, 0, true, 5f, 130f, 400f, 1f, 1f, 900f),
        new("highest", 2048, 150f, 4, false, 5f, 160f, 500f, 1f, 1f, 1100f),
    ];

    public static int Highest => Levels.Count - 1;
}
