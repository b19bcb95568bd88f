/*
 * Rounds seconds to whole tenths first, then uses that integer both as cache index and as the
 * source of the digits. The static arrays fill on first use, and longer times bypass them.
 */
using System.Globalization;

namespace Mudlark.Game.Trial;

/// <summary>The run clock's texts: "1:07.3", and splits "+1.2" or "−0.8". Each tenth's text is made once.</summary>
public static class TrialClockText
{
    /// <summary>
    /// One hour in tenths; from 60:00.0 on, a text is built on each call.
    /// </summary>
    private const int CachedTenths = 36_000;
    private static readonly string?[] Clock = new string?[CachedTenths];
    private static readonly string?[] Slower = new string?[CachedTenths];
    private static readonly string?[] Faster = new string?[CachedTenths];

    public const char Minus = '\u2212';

    public static string Of(float seconds)
    {
        int tenths = Tenths(seconds);
        return tenths < CachedTenths ? Clock[tenths] ??= Format(tenths) : Format(tenths);
    }

    /// <summary>A difference: "+1.2" slower, "−0.8" faster, "±0.0" level.</summary>
    public static string Difference(float seconds)
    {
        int tenths = Tenths(MathF.Abs(seconds));
        // Tested after rounding, so -0.04 reads as level, not as a signed zero.
        if (tenths == 0) return "\u00b10.0";
        bool faster = seconds < 0f;
        if (tenths >= CachedTenths) return Signed(tenths, faster);
        var cache = faster ? Faster : Slower;
        return cache[tenths] ??= Signed(tenths, faster);
    }

    /// <summary>
    /// NaN, infinities and negatives give 0, so an index is never negative; the 1e7 cap keeps the
    /// tenfold value within int.
    /// </summary>
    private static int Tenths(float seconds) => float.IsFinite(seconds) ? (int)MathF.Round(Math.Clamp(seconds, 0f, 1e7f) * 10f) : 0;

    private static string Format(int tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");

    private static string Signed(int tenths, bool faster)
    {
        string sign = faster ? Minus.ToString() : "+";
        // From a minute up the clock form takes over: 725 tenths slower gives "+1:12.5".
        string body = tenths >= 600 ? Format(tenths) : string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10}");
        return sign + body;
    }
}
