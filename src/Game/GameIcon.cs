using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;

namespace Mudlark.Game;

/// <summary>The window's icon, drawn here so the game ships no image for it: a muddy wheel on a sandy disc.</summary>
public static class GameIcon
{
    public const int Size = 64;

    private static readonly Vector4 Sand = new(0.93f, 0.78f, 0.45f, 1f);
    private static readonly Vector4 Mud = new(0.36f, 0.24f, 0.14f, 1f);
    private static readonly Vector4 Tyre = new(0.12f, 0.11f, 0.10f, 1f);
    private static readonly Vector4 Hub = new(0.85f, 0.55f, 0.15f, 1f);

    public static Texture Build()
    {
        var icon = new Texture(Size, Size) { Name = "GameIcon" };
        float r = Size * 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(r);
                float d = p.Length() / r;
                // Mud splashed over the lower third of the disc.
                var ground = p.Y > r * 0.35f ? Mud : Sand;
                bool spoke = MathF.Abs(MathF.Sin(5f * MathF.Atan2(p.Y, p.X))) < 0.3f;
                var c = d < 0.18f ? Hub : d < 0.44f ? (spoke ? Hub : Tyre) : d < 0.7f ? Tyre : ground;
                float edge = Math.Clamp((1f - d) * r, 0f, 1f);
                icon.SetPixel(x, y, new ByteColor(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W * edge)));
            }
        }
        return icon;
    }

    private static byte Byte(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
