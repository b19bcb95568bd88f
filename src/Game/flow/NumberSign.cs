using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Flow;

/// <summary>A checkpoint's number as seven-segment digits on a dark plate, read from the plate's +z side.</summary>
internal static class NumberSign
{
    private const float DigitHeight = 4f;
    private const float DigitWidth = 2.2f;
    private const float Stroke = 0.5f;

    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    private static readonly string[] Lit = ["abcdef", "bc", "abdeg", "abcdg", "bcfg", "acdfg", "acdefg", "abc", "abcdefg", "abcdfg"];

    private static readonly Mesh Across = Primitives.Box(new Vector3(DigitWidth, Stroke, Stroke));
    private static readonly Mesh Upright = Primitives.Box(new Vector3(Stroke, DigitHeight * 0.5f, Stroke));

    public static Node Build(Node parent, int number, Material digits, Material plate)
    {
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sign = new Node("Number Plate", parent);
        float pitch = DigitWidth + 0.8f;
        var back = new Node("Plate", sign) { LocalPosition = new Vector3(0f, 0f, -0.35f) }.Add<MeshDrawer>();
        back.Mesh = Primitives.Box(new Vector3(pitch * text.Length + 0.6f, DigitHeight + 1.2f, 0.2f));
        back.Material = plate;
        var joiner = new MeshJoiner();
        for (int i = 0; i < text.Length; i++)
        {
            // Seen from +z looking back, the viewer's right is the plate's −x: digits run and face that way.
            float x = -(i - (text.Length - 1) * 0.5f) * pitch;
            Digit(joiner, text[i] - '0', new Vector3(x, 0f, 0f));
        }
        var front = new Node("Digits", sign).Add<MeshDrawer>();
        front.Mesh = joiner.Build("Number " + text);
        front.Material = digits;
        return sign;
    }

    private static void Digit(MeshJoiner joiner, int digit, Vector3 at)
    {
        float h = DigitHeight * 0.5f, w = DigitWidth * 0.5f;
        foreach (char s in Lit[digit])
        {
            var (mesh, offset) = s switch
            {
                'a' => (Across, new Vector3(0f, h, 0f)),
                'b' => (Upright, new Vector3(-w, h * 0.5f, 0f)),
                'c' => (Upright, new Vector3(-w, -h * 0.5f, 0f)),
                'd' => (Across, new Vector3(0f, -h, 0f)),
                'e' => (Upright, new Vector3(w, -h * 0.5f, 0f)),
                'f' => (Upright, new Vector3(w, h * 0.5f, 0f)),
                _ => (Across, Vector3.Zero),
            };
            joiner.Add(mesh, at + offset, Color.White);
        }
    }
}
