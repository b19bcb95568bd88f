/*
 * Holds one routine's state between steps, which Routines reads and writes.
 */
using System.Collections;

namespace Mudlark.Engine.Runtime;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    /// <summary>
    /// Counts on the game or wall clock, depending on the type of Waiting.
    /// </summary>
    internal double ResumeAt;
    internal int LastStepFrame = -1;
}
