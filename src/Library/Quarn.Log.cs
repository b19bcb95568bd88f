using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

public static partial class Quarn
{
    /// <summary>
    /// Writes an information line wrapped in a colour tag ("&lt;color=#RRGGBB&gt;…&lt;/color&gt;", white by default),
    /// with <paramref name="highlight"/> as the entry's context.
    /// </summary>
    public static void Log(string message, Color? color = null, object? highlight = null)
    {
        var c = color ?? Color.White;
        GameEngine.Current.Log.Info($"<color=#{ChannelByte(c.R):X2}{ChannelByte(c.G):X2}{ChannelByte(c.B):X2}>{message}</color>", highlight);
    }

    // Truncated toward zero and kept to the low 8 bits, so out-of-range channels wrap rather than clamp.
    private static byte ChannelByte(float channel) => unchecked((byte)(int)(channel * 255f));
}
