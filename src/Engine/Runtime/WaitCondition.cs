namespace Mudlark.Engine.Runtime;

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed class WaitCondition(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
