using Mudlark.Engine.Runtime;

namespace QuarnLibrary;

/// <summary>
/// Random picks from lists, sequences, dictionaries and enumerations, and an in-place shuffle.
/// Picks that draw from the engine's generator repeat with its seed; shuffles and dictionary picks do not.
/// </summary>
public static class Collections
{
    /// <summary>A random element of the list; fails on an empty list.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[GameEngine.Current.Random.Range(0, list.Count)];
    }

    /// <summary>A random element of the sequence, which is walked twice; an empty one fails in positional access.</summary>
    public static T RandomItem<T>(this IEnumerable<T> list) =>
        list.ElementAt(GameEngine.Current.Random.Range(0, list.Count()));

    /// <summary>A random declared value of the enumeration type of <paramref name="enumType"/>.</summary>
    public static T RandomItem<T>(this T enumType) where T : struct, Enum => Quarn.GetRandomEnumOfType<T>();

    /// <summary>Reorders the list in place (Fisher–Yates from the back).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = Random.Shared;
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Removes and returns a random element; fails on an empty list.</summary>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        int i = GameEngine.Current.Random.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>A random element of <paramref name="items"/> that <paramref name="usedItems"/> does not hold.</summary>
    public static T GetUniqueItemFromList<T>(this IEnumerable<T> items, IEnumerable<T> usedItems) =>
        items.Where(item => !usedItems.Contains(item)).RandomItem();

    public static TKey RandomKey<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        if (dict.Count == 0) throw new IndexOutOfRangeException("Cannot select a random key from an empty dictionary");
        var keys = new List<TKey>(dict.Keys);
        return keys[Random.Shared.Next(keys.Count)];
    }

    public static TValue RandomValue<TKey, TValue>(this IDictionary<TKey, TValue> dict)
    {
        if (dict.Count == 0) throw new IndexOutOfRangeException("Cannot select a random value from an empty dictionary");
        var values = new List<TValue>(dict.Values);
        return values[Random.Shared.Next(values.Count)];
    }
}
