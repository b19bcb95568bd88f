using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Flow;

/// <summary>
/// The sky and light of a level: the time of day its seed picks (a low warm sun in the morning and evening, a high
/// white one at noon) and the season (hazier in autumn, pale and overcast with a cool sun and snow-bright shade in
/// winter). The fog takes the horizon's colour, so the land fades into the sky.
/// </summary>
public static class Daylight
{
    private readonly record struct Hour(float Elevation, float Yaw, Color Sun, float Intensity, Color Top, Color Horizon, Color Ambient);

    private static Hour Of(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => new(28f, 70f, new Color(1f, 0.87f, 0.72f), 1.05f, new Color(0.34f, 0.53f, 0.84f), new Color(0.9f, 0.83f, 0.74f), new Color(0.42f, 0.43f, 0.5f)),
        TimeOfDay.Evening => new(22f, -115f, new Color(1f, 0.76f, 0.5f), 1.05f, new Color(0.3f, 0.42f, 0.72f), new Color(0.97f, 0.74f, 0.55f), new Color(0.45f, 0.41f, 0.47f)),
        _ => new(52f, -35f, new Color(1f, 0.96f, 0.88f), 1f, new Color(0.28f, 0.5f, 0.84f), new Color(0.76f, 0.84f, 0.92f), new Color(0.38f, 0.4f, 0.45f)),
    };

    /// <summary>The time of day a level's seed is played at: the same seed, the same hour.</summary>
    public static TimeOfDay For(int seed)
    {
        uint h = unchecked((uint)seed * 2654435761u);
        h ^= h >> 15;
        return (TimeOfDay)(int)(h % 3u);
    }

    public static void Apply(SceneAtmosphere sky, Light sun, TimeOfDay time, Season season)
    {
        var h = Of(time);
        var top = h.Top;
        var horizon = h.Horizon;
        var light = h.Sun;
        var ambient = h.Ambient;
        float cover = 0.32f, intensity = h.Intensity;
        var clouds = new Color(0.96f, 0.96f, 0.97f);
        if (season == Season.Autumn)
        {
            horizon = Mix(horizon, new Color(0.86f, 0.8f, 0.7f), 0.35f);
            light = Mix(light, new Color(1f, 0.82f, 0.6f), 0.3f);
            cover = 0.5f;
        }
        else if (season == Season.Winter)
        {
            top = Mix(top, new Color(0.58f, 0.66f, 0.78f), 0.45f);
            horizon = Mix(horizon, new Color(0.88f, 0.9f, 0.94f), 0.6f);
            light = Mix(light, new Color(0.9f, 0.94f, 1f), 0.6f);
            // Snow throws light back into the shade.
            ambient = Mix(ambient, new Color(0.5f, 0.53f, 0.6f), 0.6f);
            intensity *= 0.85f;
            cover = 0.68f;
            clouds = new Color(0.88f, 0.9f, 0.93f);
        }
        sky.SkyTopColor = top;
        sky.SkyHorizonColor = horizon;
        // A little darker than the horizon, so distant hills still read against it.
        sky.FogColor = Mix(horizon, top, 0.08f);
        sky.AmbientLight = ambient;
        sky.CloudCover = cover;
        sky.CloudColor = Mix(clouds, light, 0.15f);
        sun.Color = light;
        sun.Intensity = intensity;
        sun.Node.Rotation = MathExtF.FromEuler(h.Elevation, h.Yaw, 0f);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);
}
