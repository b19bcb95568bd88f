using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

public static partial class Quarn
{
    /// <summary>A declared value of the enumeration, drawn uniformly from the engine's generator.</summary>
    public static T GetRandomEnumOfType<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[GameEngine.Current.Random.Range(0, values.Length)];
    }

    /// <summary>
    /// One element, picked with probability weight / total weight; null when the weights add up to 0
    /// or the sequence is empty. The sequence is walked twice.
    /// </summary>
    public static WeightedElement<T>? GetWeightedElement<T>(this IEnumerable<WeightedElement<T>> list)
    {
        int total = 0;
        foreach (var e in list) total += e.weight;
        // A draw in [1, total], or 1 when total ≤ 0; drawn as [0, total) + 1 so total = int.MaxValue cannot overflow.
        int selected = GameEngine.Current.Random.Range(0, total) + 1;
        int running = 0;
        foreach (var e in list)
        {
            running += e.weight;
            if (running >= selected) return e;
        }
        return null;
    }
}
