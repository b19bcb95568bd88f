namespace Mudlark.Engine.Display;

/// <summary>
/// The engine's rendering load: the quality level and the values it set, plus the render scale. Anything may
/// read these every frame; setting a level overwrites every value of its preset at once.
/// </summary>
public sealed class RenderQuality
{
    /// <summary>Lowest render scale the backend draws at; below this the view is mostly blur.</summary>
    public const float MinimumRenderScale = 0.1f;

    /// <summary>
    /// The level an engine starts at: "medium", shadows on out to 50 m, edges smoothed by a pass rather than
    /// multisampled and the terrain two steps coarser than the full look: the first level whose shadow map is sharp
    /// enough to read, so that a desktop with only software GL comes as near to 60 frames a second at 1280×720 as it
    /// can with shadows on. A device component or the player may change it.
    /// </summary>
    public static readonly int DefaultLevel = 2;

    private float _renderScale = 1f;
    private float _shadowDistance;

    public RenderQuality() => SetLevel(DefaultLevel);

    public int Level { get; private set; }

    public QualityPreset Preset => QualityPresets.Levels[Level];

    /// <summary>Fraction of the screen resolution the 3D view is drawn at; UI and overlay stay at full resolution.</summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, MinimumRenderScale, 1f) : 1f;
    }

    /// <summary>Metres around the camera in which objects cast real-time shadows; 0 switches shadows off.</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public int ShadowMapSize { get; private set; }
    public int MsaaSamples { get; private set; }
    /// <summary>The 3D view is drawn through the backend's edge-smoothing pass.</summary>
    public bool EdgeSmoothing { get; private set; }
    public float TerrainPixelError { get; private set; }
    /// <summary>Metres within which a terrain's layer textures are drawn at most; the terrain's own distance may be shorter.</summary>
    public float GroundTextureDistance { get; private set; }
    public float TreeDistance { get; private set; }
    public float TreeDensity { get; private set; }
    public float ParticleShare { get; private set; }
    public float FogDistance { get; private set; }

    /// <summary>Shadows are drawn when the level has a shadow map and the shadow distance is above 0.</summary>
    public bool ShadowsOn => ShadowMapSize > 0 && _shadowDistance > 0f;

    /// <summary>
    /// The player chose the level (the menu, the command line, a stored setting): a device's own pick for itself,
    /// <see cref="SuggestLevel"/>, leaves it, since a player who asked for a level expects to get it.
    /// </summary>
    public bool LevelChosen { get; private set; }

    /// <summary>The player's level: applied, and held against a device's pick from then on.</summary>
    public void ChooseLevel(int level)
    {
        LevelChosen = true;
        SetLevel(level);
    }

    /// <summary>A device's pick for itself: applied unless the player chose a level; false when it was not.</summary>
    public bool SuggestLevel(int level)
    {
        if (LevelChosen) return false;
        SetLevel(level);
        return true;
    }

    /// <summary>Applies a level's preset; levels outside 0 to 5 are clamped to the nearest one.</summary>
    public void SetLevel(int level)
    {
        Level = Math.Clamp(level, 0, QualityPresets.Highest);
        var p = Preset;
        ShadowMapSize = p.ShadowMapSize;
        ShadowDistance = p.ShadowDistance;
        MsaaSamples = p.MsaaSamples;
        EdgeSmoothing = p.EdgeSmoothing;
        TerrainPixelError = p.TerrainPixelError;
        GroundTextureDistance = p.GroundTextureDistance;
        TreeDistance = p.TreeDistance;
        TreeDensity = p.TreeDensity;
        ParticleShare = p.ParticleShare;
        FogDistance = p.FogDistance;
    }

    /// <summary>How many of a system's <paramref name="limit"/> particles this level allows (at least one where any are).</summary>
    public int ParticleLimit(int limit) => limit <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(limit * ParticleShare));
}
