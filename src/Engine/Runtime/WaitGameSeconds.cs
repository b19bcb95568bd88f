namespace Mudlark.Engine.Runtime;

/// <summary>Wait a number of seconds of scaled game time.</summary>
public sealed class WaitGameSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
