using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Engine.Raylib;

/// <summary>
/// Splits what a mesh spans into bands by distance from the camera, each drawn with the cheapest terrain shader that
/// looks the same there: textures and shadows near, then whichever of the two still reaches, then neither. Software
/// GL shades a pixel with every part of its shader, so leaving work out means drawing with a shader without it.
/// </summary>
internal static class ShadingBands
{
    /// <summary>Neighbouring bands overlap by this much on each side, so no pixel falls between two clipped edges.</summary>
    public const float Overlap = 0.05f;

    /// <summary>Written for a side that needs no clipping.</summary>
    public const float Open = float.MaxValue;

    public const int Most = 3;

    /// <summary>
    /// The bands a terrain chunk with <paramref name="bounds"/> (in the world) is drawn in, seen from
    /// <paramref name="eye"/>; its textures end where the shader's blend to the layers' mean colours ends.
    /// </summary>
    public static int Terrain(SplatSurface surface, in Bounds bounds, Vector3 eye, float shadowEnd, bool clipping, Span<ShadingBand> bands) =>
        Split(shadowEnd, surface.TextureDistance * 1.1f + 1f, Nearest(bounds, eye), Farthest(bounds, eye), clipping, bands);

    /// <summary>Whether a mesh with <paramref name="bounds"/> (in the world) needs the lit shader with the shadow look-up.</summary>
    public static bool Shadowed(in Bounds bounds, Vector3 eye, float shadowEnd) => Nearest(bounds, eye) < shadowEnd;

    /// <summary>
    /// Whether one instance of a mesh whose bounds have <paramref name="centre"/> and <paramref name="radius"/> reaches
    /// into the shadow distance when placed by <paramref name="model"/>.
    /// </summary>
    public static bool Shadowed(Vector3 centre, float radius, in Matrix4x4 model, Vector3 eye, float shadowEnd)
    {
        float scale = MathF.Sqrt(MathF.Max(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
                                           model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23));
        return Vector3.Distance(Vector3.Transform(centre, model), eye) - radius * scale < shadowEnd;
    }

    /// <summary>
    /// The bands a mesh from <paramref name="nearest"/> to <paramref name="farthest"/> metres away is drawn in, near to
    /// far; shadows reach <paramref name="shadowEnd"/> (0: none), textures <paramref name="textureEnd"/>. Without
    /// <paramref name="clipping"/> the mesh is one band with whatever its nearest point needs.
    /// </summary>
    public static int Split(float shadowEnd, float textureEnd, float nearest, float farthest, bool clipping, Span<ShadingBand> bands)
    {
        if (!clipping)
        {
            bands[0] = new ShadingBand(-Open, Open, nearest < textureEnd, nearest < shadowEnd);
            return 1;
        }
        float first = MathF.Max(0f, MathF.Min(shadowEnd, textureEnd)), second = MathF.Max(0f, MathF.Max(shadowEnd, textureEnd));
        int n = 0;
        Add(bands, ref n, 0f, first, true, true, nearest, farthest);
        Add(bands, ref n, first, second, textureEnd > shadowEnd, shadowEnd > textureEnd, nearest, farthest);
        Add(bands, ref n, second, float.PositiveInfinity, false, false, nearest, farthest);
        return n;
    }

    private static float Nearest(in Bounds b, Vector3 eye) => Vector3.Distance(eye, Vector3.Clamp(eye, b.Min, b.Max));

    private static float Farthest(in Bounds b, Vector3 eye) => Vector3.Max(Vector3.Abs(eye - b.Min), Vector3.Abs(eye - b.Max)).Length();

    private static void Add(Span<ShadingBand> bands, ref int n, float from, float to, bool textures, bool shadows, float nearest, float farthest)
    {
        if (to <= from || farthest < from || nearest > to) return;
        float near = nearest < from ? from - Overlap : -Open;
        float far = farthest > to ? to + Overlap : Open;
        bands[n++] = new ShadingBand(near, far, textures, shadows);
    }
}
