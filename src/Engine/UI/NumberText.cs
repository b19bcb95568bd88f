/*
 * Fills one array per sign on first request, indexed by magnitude; from 2048 or -2048 outward each
 * call formats anew.
 */
using System.Globalization;

namespace Mudlark.Engine.UI;

/// <summary>Decimal texts of small integers, made once, so per-frame read-outs format nothing.</summary>
public static class NumberText
{
    private const int Limit = 2048;
    private static readonly string?[] Positive = new string?[Limit];
    private static readonly string?[] Negative = new string?[Limit];

    public static string Of(int value)
    {
        if (value >= 0 && value < Limit) return Positive[value] ??= value.ToString(CultureInfo.InvariantCulture);
        // -5 sits at index 5; the strict bound keeps the index at most 2047.
        if (value < 0 && value > -Limit) return Negative[-value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }
}
