namespace Mudlark.Engine.Runtime;

/// <summary>Wait a number of seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
