/*
 * Lays out the stick's surface, body and knob from the player's side and size settings. Place runs
 * once at creation and again on each settings change, computing every rectangle afresh, so
 * repeated calls add nothing up.
 */
using System.Numerics;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.UI;
using Mudlark.Game.Settings;

namespace Mudlark.Game.Input;

/// <summary>
/// Puts the on-screen stick on the player's side and at the player's size, at once when either setting
/// changes.
/// </summary>
public sealed class StickPlacement : Component
{
    public const float BaseSize = 230f;
    public const float KnobSize = 104f;
    /// <summary>
    /// Offset from the corner on the player's side, written for the left; Place turns X into -190
    /// for the right.
    /// </summary>
    private static readonly Vector2 Centre = new(190f, 180f);

    public UIRect? surface;
    public UIRect? stick;
    public UIRect? knob;

    private PlayerSettings? _settings;

    protected override void OnCreate()
    {
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += Place;
        Place();
    }

    protected override void OnDestroyed()
    {
        if (_settings != null) _settings.Changed -= Place;
    }

    private void Place()
    {
        bool right = _settings!.StickOnRight;
        float scale = _settings.StickSize.Value;
        float side = right ? 1f : 0f;
        float outward = right ? -1f : 1f;
        // Covers 45% of the width on either side, 0 to 0.45 or 0.55 to 1, leaving the middle tenth
        // free.
        surface?.Set(new Vector2(right ? 0.55f : 0f, 0f), new Vector2(right ? 1f : 0.45f, 0.65f), new Vector2(side, 0f), Vector2.Zero, Vector2.Zero);
        // Only the size scales: at 1.2 the stick measures 276 while its centre stays 190 from the
        // side.
        stick?.Set(new Vector2(side, 0f), new Vector2(side, 0f), new Vector2(0.5f), Centre with { X = Centre.X * outward }, new Vector2(BaseSize * scale));
        knob?.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(KnobSize * scale));
    }
}
