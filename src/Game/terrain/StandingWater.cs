using System.Numerics;
using Mudlark.Engine.Physics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Terrain;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Where the ground holds water, as the terrain's drawing shows it: the wet layers' low spots on the flat, found from
/// the layer weights under a point and the heights their textures carry in their alpha, the way the ground is shaded,
/// so a wheel splashes in the very hollows the player sees shining.
/// </summary>
public static class StandingWater
{
    private const int MostLayers = 8;

    /// <summary>How much water stands at a point of a terrain, 0 (dry or none) to about 1; any other ground holds none.</summary>
    public static float At(Collider? ground, Vector3 point, Vector3 normal)
    {
        if (ground is not TerrainCollider terrain) return 0f;
        var data = terrain.TerrainData ?? terrain.Get<TerrainSurface>()?.TerrainData;
        if (data == null) return 0f;
        var layers = data.TerrainLayers;
        int n = Math.Min(layers.Length, Math.Min(data.AlphamapLayers, MostLayers));
        if (n == 0) return 0f;
        // Standing water lies level: none on a slope.
        float flat = SmoothStep(0.94f, 0.985f, normal.Y);
        if (flat <= 0f) return 0f;

        var corner = ground.Node.Position;
        var size = data.Size;
        float u = (point.X - corner.X) / size.X, v = (point.Z - corner.Z) / size.Z;
        Span<float> weight = stackalloc float[MostLayers];
        Span<float> height = stackalloc float[MostLayers];
        Span<float> blend = stackalloc float[MostLayers];
        bool anyWet = false;
        for (int l = 0; l < n; l++)
        {
            weight[l] = Weight(data, u, v, l);
            anyWet |= weight[l] > 0.02f && layers[l].Smoothness > 0f;
        }
        if (!anyWet) return 0f;

        // The layer standing highest, its weight raised by its texture's height there, wins, as in the ground's shading.
        float top = float.MinValue;
        for (int l = 0; l < n; l++)
        {
            height[l] = weight[l] > 0.02f ? TextureHeight(layers[l], point) : 0f;
            blend[l] = weight[l] > 0.02f ? weight[l] + 0.5f * height[l] : -1f;
            top = MathF.Max(top, blend[l]);
        }
        top -= 0.12f;
        float sum = 0f, wet = 0f, raised = 0f;
        for (int l = 0; l < n; l++)
        {
            float f = MathF.Max(blend[l] - top, 0f);
            sum += f;
            wet += f * Math.Clamp(layers[l].Smoothness, 0f, 1f);
            raised += f * height[l];
        }
        if (sum <= 0f) return 0f;
        float low = 1f - raised / sum;
        return wet / sum * SmoothStep(0.68f, 0.8f, low) * flat;
    }

    /// <summary>A layer's weight between the splat map's samples, as the ground's vertices carry it.</summary>
    private static float Weight(TerrainData data, float u, float v, int layer)
    {
        int res = data.AlphamapResolution;
        if (res < 2) return data.GetAlphamapWeight(u, v, layer);
        float fx = Math.Clamp(u, 0f, 1f) * (res - 1), fz = Math.Clamp(v, 0f, 1f) * (res - 1);
        int x0 = Math.Min((int)fx, res - 2), z0 = Math.Min((int)fz, res - 2);
        float tx = fx - x0, tz = fz - z0;
        float step = 1f / (res - 1);
        float u0 = x0 * step, v0 = z0 * step;
        float w00 = data.GetAlphamapWeight(u0, v0, layer), w10 = data.GetAlphamapWeight(u0 + step, v0, layer);
        float w01 = data.GetAlphamapWeight(u0, v0 + step, layer), w11 = data.GetAlphamapWeight(u0 + step, v0 + step, layer);
        return (w00 * (1f - tx) + w10 * tx) * (1f - tz) + (w01 * (1f - tx) + w11 * tx) * tz;
    }

    /// <summary>The layer texture's alpha (the ground's height) at a world point, tiled in metres and read between texels.</summary>
    private static float TextureHeight(TerrainLayer layer, Vector3 point)
    {
        var t = layer.DiffuseTexture;
        if (t == null || t.Width == 0 || t.Height == 0) return 0.5f;
        float tu = layer.TileSize.X > 0f ? point.X / layer.TileSize.X : point.X;
        float tv = layer.TileSize.Y > 0f ? point.Z / layer.TileSize.Y : point.Z;
        float fx = (tu - MathF.Floor(tu)) * t.Width - 0.5f, fy = (tv - MathF.Floor(tv)) * t.Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        float A(int x, int y) => t.GetPixel(((x % t.Width) + t.Width) % t.Width, ((y % t.Height) + t.Height) % t.Height).A / 255f;
        return (A(x0, y0) * (1f - ax) + A(x0 + 1, y0) * ax) * (1f - ay) + (A(x0, y0 + 1) * (1f - ax) + A(x0 + 1, y0 + 1) * ax) * ay;
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
