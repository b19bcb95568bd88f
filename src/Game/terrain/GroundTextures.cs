using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Game.Terrain;

/// <summary>
/// The tiling ground textures, made by code: one set of splat-layer textures per season, in layer order. Each
/// pixel's alpha is the height of the ground there (tufts, pebbles and clods high, hollows low), which the terrain
/// shader blends the layers by. Made once per process and shared, so reloads upload nothing new.
/// </summary>
public static class GroundTextures
{
    private const int Size = 128;
    /// <summary>
    /// Lazy's default mode lets one thread build the sets while others wait, so level generation
    /// may ask for them off the main thread.
    /// </summary>
    private static readonly Lazy<Texture[][]> Sets = new(() =>
        [Make(Season.Summer), Make(Season.Autumn), Make(Season.Winter)]);

    public static Texture[] For(Season season) => Sets.Value[(int)season];

    /// <summary>
    /// Cells is the number of coarse blotches per side, so a smaller count gives larger patches;
    /// Grain scales how far the per-pixel noise shifts the mix.
    /// </summary>
    private readonly record struct Look(Color Base, Color Speck, float Grain, int Cells);

    /// <summary>
    /// Rows follow the GroundLayers indices, because Make names row l with GroundLayers.Names[l]
    /// and LevelArea reads one texture per layer. Summer has no arm of its own and takes the
    /// default.
    /// </summary>
    private static Look[] Looks(Season season) => season switch
    {
        Season.Autumn =>
        [
            new(new Color(0.5f, 0.42f, 0.2f), new Color(0.62f, 0.35f, 0.12f), 0.25f, 16),
            new(new Color(0.42f, 0.31f, 0.2f), new Color(0.33f, 0.24f, 0.15f), 0.2f, 12),
            new(new Color(0.47f, 0.45f, 0.42f), new Color(0.36f, 0.34f, 0.31f), 0.3f, 6),
            new(new Color(0.22f, 0.15f, 0.09f), new Color(0.3f, 0.21f, 0.12f), 0.15f, 8),
            new(new Color(0.45f, 0.36f, 0.26f), new Color(0.36f, 0.28f, 0.2f), 0.22f, 4),
        ],
        Season.Winter =>
        [
            new(new Color(0.86f, 0.88f, 0.92f), new Color(0.74f, 0.78f, 0.86f), 0.12f, 10),
            new(new Color(0.68f, 0.66f, 0.65f), new Color(0.82f, 0.83f, 0.86f), 0.25f, 12),
            new(new Color(0.54f, 0.55f, 0.59f), new Color(0.8f, 0.82f, 0.86f), 0.3f, 6),
            new(new Color(0.33f, 0.29f, 0.25f), new Color(0.5f, 0.48f, 0.46f), 0.2f, 8),
            new(new Color(0.6f, 0.58f, 0.56f), new Color(0.45f, 0.42f, 0.4f), 0.2f, 4),
        ],
        _ =>
        [
            new(new Color(0.31f, 0.47f, 0.19f), new Color(0.42f, 0.56f, 0.22f), 0.25f, 16),
            new(new Color(0.45f, 0.35f, 0.24f), new Color(0.36f, 0.27f, 0.18f), 0.2f, 12),
            new(new Color(0.5f, 0.49f, 0.47f), new Color(0.38f, 0.37f, 0.35f), 0.3f, 6),
            new(new Color(0.25f, 0.17f, 0.1f), new Color(0.32f, 0.22f, 0.13f), 0.15f, 8),
            new(new Color(0.5f, 0.42f, 0.3f), new Color(0.4f, 0.33f, 0.23f), 0.22f, 4),
        ],
    };

    private static Texture[] Make(Season season)
    {
        var looks = Looks(season);
        var set = new Texture[looks.Length];
        for (int l = 0; l < looks.Length; l++)
        {
            var look = looks[l];
            var t = new Texture(Size, Size) { Name = $"{GroundLayers.Names[l]} ({season})" };
            int seed = l * 97 + (int)season * 13;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    // Blotches that wrap at the edges, so the tile repeats without seams, plus a per-pixel grain.
                    // A finer octave gives the ground detail a hand's width across near the wheels.
                    float blotch = Wrapped(seed, x, y, look.Cells) * 0.5f + Wrapped(seed + 1, x, y, look.Cells * 2) * 0.3f
                        + Wrapped(seed + 3, x, y, look.Cells * 6) * 0.2f;
                    float grain = Mudlark.Platform.Composition.Noise.Unit(seed + 2, x, y);
                    float k = Math.Clamp(blotch + (grain - 0.5f) * look.Grain, 0f, 1f);
                    var c = Lerp(look.Base, look.Speck, k);
                    float shade = 0.9f + 0.2f * grain;
                    float height = Math.Clamp((k - 0.5f) * 1.6f + 0.5f, 0f, 1f);
                    t.SetPixel(x, y, new ByteColor(Byte(c.R * shade), Byte(c.G * shade), Byte(c.B * shade), Byte(height)));
                }
            t.Apply();
            set[l] = t;
        }
        return set;
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="cells"/> per side that wraps around the texture.</summary>
    private static float Wrapped(int seed, int x, int y, int cells)
    {
        // Pixel to lattice position: with 16 cells, x = 20 gives 2.5, half way through cell 2.
        float fx = x * cells / (float)Size, fy = y * cells / (float)Size;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        // Eases the fraction so the slope is zero at lattice points, which hides the cell borders;
        // 0.25 becomes about 0.156.
        tx = tx * tx * (3f - 2f * tx);
        ty = ty * ty * (3f - 2f * ty);
        // The wrap makes the tile seamless: at 16 cells the last column blends point 15 with point
        // 16, which becomes point 0. Adding cells before the second remainder keeps negative
        // indices in range too.
        float V(int i, int j) => Mudlark.Platform.Composition.Noise.Unit(seed, (i % cells + cells) % cells, (j % cells + cells) % cells);
        return (V(ix, iy) * (1f - tx) + V(ix + 1, iy) * tx) * (1f - ty) + (V(ix, iy + 1) * (1f - tx) + V(ix + 1, iy + 1) * tx) * ty;
    }

    private static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>
    /// Shading can lift a channel above 1, such as 0.92 * 1.1, which rounds to 258; the clamp holds
    /// it at 255 before the cast.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
