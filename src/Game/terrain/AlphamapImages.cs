using Mudlark.Engine.Terrain;
using StbImageSharp;
using StbImageWriteSharp;

namespace Mudlark.Game.Terrain;

/// <summary>
/// Splat weights as PNG images: image i holds layers 4i to 4i + 3 in its red, green, blue and alpha channels,
/// each weight as the nearest of 256 steps. The image's top row is the alphamap's last row (the far edge along z).
/// </summary>
public static class AlphamapImages
{
    public const int LayersPerImage = 4;

    public static int ImageCount(TerrainData data) => (data.AlphamapLayers + LayersPerImage - 1) / LayersPerImage;

    public static byte[] Encode(TerrainData data, int image)
    {
        int res = data.AlphamapResolution, layers = data.AlphamapLayers;
        var weights = data.GetAlphamaps(0, 0, res, res);
        var pixels = new byte[res * res * 4];
        for (int row = 0; row < res; row++)
        {
            int line = (res - 1 - row) * res * 4;
            for (int col = 0; col < res; col++)
                for (int ch = 0; ch < 4; ch++)
                {
                    int layer = image * LayersPerImage + ch;
                    if (layer < layers) pixels[line + col * 4 + ch] = (byte)MathF.Round(Math.Clamp(weights[row, col, layer], 0f, 1f) * 255f);
                }
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, res, res, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>The width and height a PNG says it has, read from its header without decoding it; null when it is no image.</summary>
    public static (int width, int height)? Size(ReadOnlySpan<byte> png)
    {
        using var stream = new MemoryStream(png.ToArray(), writable: false);
        var info = ImageInfo.FromStream(stream);
        return info is { } i ? (i.Width, i.Height) : null;
    }

    /// <summary>Decodes an RGBA image of the alphamap's size into the layers it holds.</summary>
    /// <exception cref="InvalidDataException">The bytes are no image of that size.</exception>
    public static void Decode(ReadOnlySpan<byte> png, TerrainData data, int image)
    {
        int res = data.AlphamapResolution, layers = data.AlphamapLayers;
        ImageResult decoded;
        try { decoded = ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        // The decoder reports damaged images with plain exceptions.
        catch (Exception e) { throw new InvalidDataException(e.Message, e); }
        if (decoded.Width != res || decoded.Height != res)
            throw new InvalidDataException($"a {res} x {res} image, not {decoded.Width} x {decoded.Height}");
        var weights = data.GetAlphamaps(0, 0, res, res);
        for (int row = 0; row < res; row++)
        {
            int line = (res - 1 - row) * res * 4;
            for (int col = 0; col < res; col++)
                for (int ch = 0; ch < 4; ch++)
                {
                    int layer = image * LayersPerImage + ch;
                    if (layer < layers) weights[row, col, layer] = decoded.Data[line + col * 4 + ch] / 255f;
                }
        }
        data.SetAlphamaps(0, 0, weights);
    }
}
