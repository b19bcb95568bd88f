using System.Numerics;
using Mudlark.Engine.Animation;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// Mud thrown onto the screen: brown splats with drips that run down while the whole lot fades out.
/// Register <see cref="CreateState"/> on an animator and play <see cref="StateName"/>.
/// </summary>
public static class MudOnScreen
{
    public const string StateName = "WipeFade";

    private static readonly Color Mud = new(0.33f, 0.22f, 0.11f);
    private static readonly Color WetMud = new(0.22f, 0.14f, 0.07f);

    /// <summary>Seconds the mud stays fully opaque before it starts to fade.</summary>
    private const float Hold = 0.25f;

    /// <summary>One splat: centre as fractions of the screen, radius and drip as fractions of its shorter side.</summary>
    private readonly record struct Splat(float X, float Y, float Radius, float Drip, float Turn);

    private static readonly Splat[] Splats =
    [
        new(0.12f, 0.78f, 0.09f, 0.10f, 0.3f),
        new(0.30f, 0.62f, 0.05f, 0.06f, 1.9f),
        new(0.82f, 0.80f, 0.11f, 0.14f, 0.8f),
        new(0.68f, 0.45f, 0.06f, 0.05f, 2.7f),
        new(0.18f, 0.30f, 0.07f, 0.08f, 4.1f),
        new(0.90f, 0.22f, 0.08f, 0.09f, 5.2f),
        new(0.50f, 0.88f, 0.04f, 0.05f, 3.3f),
    ];

    /// <summary>Where the lobes sit round a splat's centre (unit circle) and their size relative to the splat.</summary>
    private static readonly Vector3[] Lobes = MakeLobes(6);

    /// <summary>The "WipeFade" state: mud that fades out over <paramref name="duration"/> seconds.</summary>
    /// <param name="layer">Its own layer by default, so it plays over whatever else the animator does.</param>
    public static AnimationState CreateState(float duration = 2f, int layer = 1) =>
        new(StateName, duration, loop: false, layer) { Overlay = (_, overlay, t) => Draw(overlay, t, duration) };

    /// <summary>Opacity at a time into the state: full, then an eased fade to nothing at the end.</summary>
    public static float Opacity(float t, float duration)
    {
        if (t <= Hold) return 1f;
        float u = MathExtF.BlendFactor(Hold, MathF.Max(duration, Hold + 1e-3f), t);
        return 1f - u * u * (3f - 2f * u);
    }

    private static void Draw(Overlay overlay, float t, float duration)
    {
        float alpha = Opacity(t, duration);
        if (alpha <= 0f) return;
        var device = GameEngine.Current.Device;
        float w = device.ScreenWidth, h = device.ScreenHeight, side = MathF.Min(w, h);
        float run = MathExtF.Clamp01(t / MathF.Max(duration, 1e-3f));
        var mud = Mud.WithAlpha(0.9f * alpha);
        var wet = WetMud.WithAlpha(0.6f * alpha);
        foreach (var s in Splats)
        {
            var centre = new Vector2(s.X * w, s.Y * h);
            float r = s.Radius * side;
            overlay.Circle(centre, r, mud);
            float c = MathF.Cos(s.Turn), sn = MathF.Sin(s.Turn);
            foreach (var lobe in Lobes)
            {
                var offset = new Vector2(lobe.X * c - lobe.Y * sn, lobe.X * sn + lobe.Y * c) * (r * 0.9f);
                overlay.Circle(centre + offset, r * lobe.Z, mud);
            }
            // The drip runs down the screen (y up, so toward smaller y) as the mud fades.
            float drip = s.Drip * side * (0.3f + 0.7f * run);
            float width = r * 0.28f;
            overlay.RoundedRect(new Rect(centre.X - width * 0.5f, centre.Y - r * 0.5f - drip, width, drip + r * 0.5f), width * 0.5f, mud);
            overlay.Circle(centre + new Vector2(-0.2f * r, 0.15f * r), r * 0.45f, wet);
        }
    }

    private static Vector3[] MakeLobes(int count)
    {
        var lobes = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.PI * 2f / count + 0.37f * MathF.Sin(i * 2.1f);
            float size = 0.32f + 0.16f * (0.5f + 0.5f * MathF.Sin(i * 4.7f + 1f));
            lobes[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), size);
        }
        return lobes;
    }
}
