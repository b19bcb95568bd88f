using System.Buffers.Binary;
using Mudlark.Engine.Rendering;

namespace Mudlark.Game.Tests;

/// <summary>The Windows executable's icon resource is the window's icon, pixel for pixel.</summary>
public sealed class GameIconFileTests
{
    public static readonly string IconPath = Path.Combine(AppContext.BaseDirectory, "../../../../../assets/Mudlark.ico");

    /// <summary>One 32-bit image: the directory, its entry, the bitmap header, the colours bottom-up and a clear mask.</summary>
    public static byte[] IconFile(Texture icon)
    {
        int w = icon.Width, h = icon.Height, maskRow = (w + 31) / 32 * 4;
        int image = 40 + w * h * 4 + maskRow * h;
        var bytes = new byte[6 + 16 + image];
        var s = bytes.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1);      // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], 1);      // one image
        s[6] = (byte)w;
        s[7] = (byte)h;
        BinaryPrimitives.WriteUInt16LittleEndian(s[10..], 1);     // planes
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 32);    // bits per pixel
        BinaryPrimitives.WriteInt32LittleEndian(s[14..], image);
        BinaryPrimitives.WriteInt32LittleEndian(s[18..], 22);
        var dib = s[22..];
        BinaryPrimitives.WriteInt32LittleEndian(dib, 40);
        BinaryPrimitives.WriteInt32LittleEndian(dib[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(dib[8..], h * 2); // colours and mask
        BinaryPrimitives.WriteUInt16LittleEndian(dib[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(dib[14..], 32);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = icon.GetPixel(x, h - 1 - y);
                int at = 40 + (y * w + x) * 4;
                (dib[at], dib[at + 1], dib[at + 2], dib[at + 3]) = (c.B, c.G, c.R, c.A);
            }
        return bytes;
    }

    [Fact]
    public void The_executables_icon_is_the_window_icon()
    {
        Assert.True(File.Exists(IconPath), $"{Path.GetFullPath(IconPath)} is missing");
        Assert.Equal(IconFile(GameIcon.Build()), File.ReadAllBytes(IconPath));
    }
}
