namespace Mudlark.Engine.Runtime;

/// <summary>Screen sleep timeouts with a meaning of their own.</summary>
public static class ScreenSleep
{
    public const int Never = -1;
    public const int SystemDefault = -2;
}
