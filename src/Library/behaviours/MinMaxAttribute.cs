namespace QuarnLibrary;

/// <summary>Marks a range setting with its limits. An annotation only: nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinMaxAttribute(float min, float max, bool editRange = false, bool debug = false) : Attribute
{
    public float MinLimit { get; } = min;
    public float MaxLimit { get; } = max;
    public bool ShowEditRange { get; } = editRange;
    public bool ShowDebugValues { get; } = debug;
}
