/*
 * Steps coroutine-style enumerators and runs delayed method calls by name. Start runs a body up to
 * its first wait; after that, Resume checks each routine with IsReady, advances the ready ones
 * with Step, drops the ended ones and then runs the due calls. Stopping only clears IsRunning, so
 * the running list keeps its indexes until Resume cleans it up.
 */
using System.Collections;
using System.Reflection;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// Runs timed routines after the per-frame moments. A routine yields null (next frame), a wait object,
/// another IEnumerator (runs it to completion first) or a Routine (waits for it to end).
/// Routines belong to their component's node: they stop when it is deactivated or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Invocation> _invocations = new();
    /// <summary>
    /// Missing methods are cached as null too, so a failed lookup is not repeated. The dictionary
    /// is shared by all instances, hence the lock in FindMethod.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private sealed record Invocation(Component Target, string Method, double DueTime, bool EvenWhenOff);

    internal Routines(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.Node.IsLive)
        {
            // The node is inactive: nothing to run, as the owner could never resume it.
            _engine.Log.Warning($"Routine not started: node '{owner.Node.Name}' is inactive.", owner);
            r.IsRunning = false;
            return r;
        }
        // Listed before the first step, so a stop issued from inside the body already finds it.
        // That step runs before Start returns.
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsRunning = false;

    internal void StopAllOf(Component c)
    {
        foreach (var r in _running)
            if (r.Owner == c) r.IsRunning = false;
        _invocations.RemoveAll(i => i.Target == c);
    }

    internal void StopAllOwnedBy(Node n)
    {
        foreach (var r in _running)
            if (r.Owner.Node == n) r.IsRunning = false;
        // Calls marked EvenWhenOff survive deactivation. If their target has been destroyed,
        // RunInvocations drops them when they fall due.
        _invocations.RemoveAll(i => i.Target.Node == n && !i.EvenWhenOff);
    }

    /// <summary>
    /// Due times use the game clock, and a negative delay counts as zero.
    /// </summary>
    internal void CallLater(Component target, string method, float delay, bool evenWhenOff = false) =>
        _invocations.Add(new Invocation(target, method, _engine.Time.ElapsedPrecise + MathF.Max(0f, delay), evenWhenOff));

    internal void CancelCall(Component target, string method) =>
        _invocations.RemoveAll(i => i.Target == target && i.Method == method);

    internal bool IsCallPending(Component target, string method) =>
        _invocations.Exists(i => i.Target == target && i.Method == method);

    /// <summary>Resumes every routine whose wait is over; called once per frame.</summary>
    internal void Resume()
    {
        // Routines started during this loop are appended past n and are not visited in this pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            // A routine steps at most once per frame: one started or resumed this frame waits for the next.
            if (r.IsRunning && r.LastStepFrame != _engine.Time.FrameCount && IsReady(r)) Step(r);
        }
        _running.RemoveAll(static r => !r.IsRunning);
        RunInvocations();
    }

    private void RunInvocations()
    {
        if (_invocations.Count == 0) return;
        double now = _engine.Time.ElapsedPrecise;
        for (int i = 0; i < _invocations.Count; i++)
        {
            var inv = _invocations[i];
            if (inv.DueTime > now) continue;
            // Removed before the call, so the method can schedule itself again and is no longer
            // pending while it runs. The decrement makes up for the shift: after removing index 0,
            // the next entry is now at 0 and is read next.
            _invocations.RemoveAt(i--);
            // A due call whose node is not live is dropped, not put off until the node returns.
            if (inv.Target.IsDestroyed || (!inv.EvenWhenOff && !inv.Target.Node.IsLive)) continue;
            var mi = FindMethod(inv.Target.GetType(), inv.Method);
            if (mi == null)
            {
                _engine.Log.Error($"Delayed call: {inv.Target.GetType().Name} has no parameterless method '{inv.Method}'.", inv.Target);
                continue;
            }
            // DoNotWrapExceptions lets the method's own exception through instead of a
            // TargetInvocationException around it.
            _engine.Safely(inv.Target, mi, static (c, m) => m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null));
        }
    }

    private static MethodInfo? FindMethod(Type t, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((t, name), out var mi))
            {
                // Asking for an empty parameter list picks the parameterless overload, where a
                // search by name alone would be ambiguous among several.
                mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                MethodCache[(t, name)] = mi;
            }
            return mi;
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitGameSeconds: return _engine.Time.ElapsedPrecise >= r.ResumeAt;
            case WaitRealSeconds: return _engine.Time.WallClockPrecise >= r.ResumeAt;
            case WaitCondition w:
                // The condition is user code: if it throws, the error is logged and the routine
                // ends, so it does not throw again each frame.
                try { return w.Condition(); }
                catch (Exception e)
                {
                    _engine.Log.Exception(e, r.Owner);
                    r.IsRunning = false;
                    return false;
                }
            // Ready however the other routine ended: finished, stopped or failed.
            case Routine other: return !other.IsRunning;
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        r.Waiting = null;
        r.LastStepFrame = _engine.Time.FrameCount;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception at any depth ends the whole routine, and the outer enumerators on
                // the stack are not resumed.
                _engine.Log.Exception(e, r.Owner);
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                // A finished nested enumerator hands control back to the one below it in the same
                // step, so nesting itself costs no frame.
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitGameSeconds w:
                    r.Waiting = w;
                    // At a game time of 10.0, a wait of 0.5 resumes on the first frame at or after
                    // 10.5.
                    r.ResumeAt = _engine.Time.ElapsedPrecise + w.Seconds;
                    return;
                case WaitRealSeconds w:
                    r.Waiting = w;
                    r.ResumeAt = _engine.Time.WallClockPrecise + w.Seconds;
                    return;
                case WaitCondition w:
                    r.Waiting = w;
                    // A condition that already holds lets the body go on within this step.
                    if (IsReady(r)) continue;
                    return;
                case Routine other:
                    r.Waiting = other;
                    if (!other.IsRunning) continue;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        // The loop also ends when the body stops its own routine; an empty stack means it ran to
        // completion.
        if (r.Stack.Count == 0) r.IsRunning = false;
    }
}
