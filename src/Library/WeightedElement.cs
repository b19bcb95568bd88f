using Mudlark.Engine.Scenes;

namespace QuarnLibrary;

/// <summary>An element offered to <see cref="Quarn.GetWeightedElement{T}"/> with its relative chance.</summary>
[SettingsRecord]
public sealed class WeightedElement<T>
{
    public T obj = default!;
    /// <summary>Relative chance; 0 is never picked.</summary>
    public int weight;

    public WeightedElement() { }

    public WeightedElement(T obj, int weight)
    {
        this.obj = obj;
        this.weight = weight;
    }
}
