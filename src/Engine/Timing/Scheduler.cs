/*
 * Keeps a countdown list of delayed calls and a list of coroutines for each host, and advances
 * both from the frame loop. Tick counts delayed calls down first and then resumes coroutines whose
 * wait is over, while EndOfFrame resumes just those flagged as waiting for it. Both walk the lists
 * by index with Ticking set, so new entries go to the Add lists and are merged later, and stopping
 * or cancelling merely sets a flag that a later sweep acts on. Step runs a coroutine to its next
 * wait, and Ready decides in later ticks whether that wait has ended.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SoleSalon.Engine;

/// <summary>
/// Delayed calls by method name and coroutines, both owned by a component and run under the time scale.
/// Starting or stopping either from inside a step is safe.
/// </summary>
public static class Scheduler
{
    private sealed class Pending
    {
        public Component? Owner;
        public string Name = "";
        public Action Action = null!;
        /// <summary>
        /// Scaled seconds until the call is due. It can drop below zero, and a repeating call
        /// carries that overshoot into its next interval.
        /// </summary>
        public float Left;
        /// <summary>
        /// Zero is also a repeat: the call then comes due on every tick.
        /// </summary>
        public float Rate; // < 0: once
        public bool Cancelled;
    }

    // each host runs its own delayed calls and coroutines
    private sealed class State
    {
        public readonly List<Pending> Pending = new();
        public readonly List<Pending> PendingAdd = new();
        public readonly List<Coroutine> Routines = new();
        public readonly List<Coroutine> RoutinesAdd = new();
        /// <summary>
        /// True while Tick or EndOfFrame walks the lists; it sends new entries to the Add lists so
        /// that the walked lists don't grow midway.
        /// </summary>
        public bool Ticking;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;
    // methods found by name, shared by every host (types do not change while the process runs)
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _methods = new();

    internal static void Invoke(Component owner, string methodName, float delay, float rate)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method == null)
        {
            Log.Warning($"Trying to invoke method {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var p = new Pending { Owner = owner, Name = methodName, Left = delay, Rate = rate };
        p.Action = () => method.Invoke(owner, null);
        var s = S;
        (s.Ticking ? s.PendingAdd : s.Pending).Add(p);
    }

    /// <summary>Runs an action after a delay in scaled seconds, owned by nobody (engine use).</summary>
    public static void After(float delay, Action action)
    {
        var p = new Pending { Owner = null, Name = "", Left = delay, Rate = -1f, Action = action };
        var s = S;
        (s.Ticking ? s.PendingAdd : s.Pending).Add(p);
    }

    /// <summary>
    /// Searches from the most derived type upwards, one type at a time, because reflection on a
    /// derived type does not return private methods of its bases. Only an overload without
    /// parameters matches. A failed search is cached as null too, so it is not repeated.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        return _methods.GetOrAdd((type, name), static key =>
        {
            MethodInfo? m = null;
            for (var t = key.Item1; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            return m;
        });
    }

    internal static void CancelInvoke(Component owner, string methodName)
    {
        var s = S;
        foreach (var p in s.Pending) if (p.Owner == owner && p.Name == methodName) p.Cancelled = true;
        foreach (var p in s.PendingAdd) if (p.Owner == owner && p.Name == methodName) p.Cancelled = true;
    }

    internal static void CancelInvokesOf(Component owner)
    {
        var s = S;
        foreach (var p in s.Pending) if (p.Owner == owner) p.Cancelled = true;
        foreach (var p in s.PendingAdd) if (p.Owner == owner) p.Cancelled = true;
    }

    /// <summary>
    /// Must skip cancelled entries, since they stay in the lists until the next sweep.
    /// </summary>
    internal static bool IsInvoking(Component owner, string methodName)
    {
        var s = S;
        foreach (var p in s.Pending) if (!p.Cancelled && p.Owner == owner && p.Name == methodName) return true;
        foreach (var p in s.PendingAdd) if (!p.Cancelled && p.Owner == owner && p.Name == methodName) return true;
        return false;
    }

    internal static Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        // Refuses only if the component is not active and enabled and its node is inactive as
        // well, so a disabled component on an active node can still start one. The refused
        // coroutine comes back already done, so another coroutine that yields it is not held up.
        if (!owner.IsActiveAndEnabled && !(owner.NodeOrNull?.ActiveInHierarchy ?? false))
        {
            Log.Warning($"Coroutine couldn't be started because the node '{owner.NodeOrNull?.Name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        // The coroutine is listed before its first step, so that StopCoroutinesOf called from
        // within that step finds it.
        co.Stack.Push(routine);
        var s = S;
        (s.Ticking ? s.RoutinesAdd : s.Routines).Add(co);
        // like the mainstream engines: the routine runs at once up to its first wait
        Step(co);
        return co;
    }

    internal static void StopCoroutine(Coroutine co) => co.IsDone = true;

    internal static void StopCoroutinesOf(Component owner)
    {
        var s = S;
        foreach (var co in s.Routines) if (co.Owner == owner) co.IsDone = true;
        foreach (var co in s.RoutinesAdd) if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Advances delayed calls and coroutines by one frame (after Update).</summary>
    internal static void Tick()
    {
        float dt = Time.DeltaTime;
        float udt = Time.UnscaledDeltaTime;
        var s = S;
        var pending = s.Pending;
        var routines = s.Routines;
        s.Ticking = true;
        try
        {
            // delayed calls: a call that comes due runs; a repeating one re-arms
            for (int i = 0; i < pending.Count; i++)
            {
                var p = pending[i];
                if (p.Cancelled) continue;
                if (p.Owner != null && p.Owner.IsDestroyed) { p.Cancelled = true; continue; }
                p.Left -= dt;
                if (p.Left > 0f) continue;
                // State is settled before the action runs: a one-time call no longer counts as
                // invoking inside its own method, and a repeating call can cancel itself. With
                // Left 0.01, dt 0.03 and Rate 0.5, Left goes to -0.02 and re-arms at 0.48, so the
                // rhythm does not drift. Rate 0 adds dt back, which makes the call due again next
                // tick. A call runs at most once per tick, even if dt spans several intervals.
                if (p.Rate < 0f) p.Cancelled = true;
                else p.Left += p.Rate > 0f ? p.Rate : dt;
                RunSafely(p.Action);
            }
            pending.RemoveAll(p => p.Cancelled);

            int frame = Time.FrameCount;
            for (int i = 0; i < routines.Count; i++)
            {
                var co = routines[i];
                if (co.IsDone || co.WaitingEndOfFrame) continue;
                if (co.Owner.IsDestroyed) { co.IsDone = true; continue; }
                // started (or resumed) earlier in this frame, e.g. from Start: its wait begins next frame
                if (co.LastStepFrame == frame) continue;
                if (!Ready(co, dt, udt)) continue;
                Step(co);
            }
        }
        finally
        {
            // New entries join only after the walk, so their countdown starts with a later tick.
            s.Ticking = false;
            pending.AddRange(s.PendingAdd); s.PendingAdd.Clear();
            routines.AddRange(s.RoutinesAdd); s.RoutinesAdd.Clear();
            routines.RemoveAll(c => c.IsDone);
        }
    }

    /// <summary>Resumes the coroutines that wait for the end of the frame.</summary>
    internal static void EndOfFrame()
    {
        var s = S;
        var routines = s.Routines;
        s.Ticking = true;
        try
        {
            for (int i = 0; i < routines.Count; i++)
            {
                var co = routines[i];
                if (co.IsDone || !co.WaitingEndOfFrame) continue;
                // Cleared before Step, because the routine may yield another end-of-frame wait and
                // set it again; the index has then moved past it, so it resumes in the next
                // EndOfFrame.
                co.WaitingEndOfFrame = false;
                co.Waiting = null;
                Step(co);
            }
        }
        finally
        {
            s.Ticking = false;
            routines.AddRange(s.RoutinesAdd); s.RoutinesAdd.Clear();
            routines.RemoveAll(c => c.IsDone);
        }
    }

    /// <summary>
    /// Not a pure test: timed waits are reduced here, so call it once per coroutine and tick. A
    /// wait of 0.05 with dt 0.02 goes 0.03, 0.01, -0.01 and ends on the third tick; the overshoot
    /// is dropped. A null or unrecognised yield value waits just until the next tick.
    /// </summary>
    private static bool Ready(Coroutine co, float dt, float udt)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds:
                co.WaitLeft -= dt;
                return co.WaitLeft <= 0f;
            case WaitForSecondsRealtime:
                co.WaitLeft -= udt;
                return co.WaitLeft <= 0f;
            case WaitUntil wu: return wu.Condition();
            case WaitWhile ww: return !ww.Condition();
            case CustomYieldInstruction cy: return !cy.KeepWaiting;
            case Coroutine other: return other.IsDone;
            default: return true;
        }
    }

    /// <summary>
    /// The stack holds the nested enumerators, innermost on top. Yielding an enumerator pushes it
    /// and runs it at once, and when it ends its parent continues in the same call, so nesting
    /// alone costs no frame. An exception ends the whole coroutine, parents included.
    /// </summary>
    private static void Step(Coroutine co)
    {
        co.LastStepFrame = Time.FrameCount;
        while (!co.IsDone)
        {
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            co.Waiting = y;
            switch (y)
            {
                case IEnumerator nested: co.Stack.Push(nested); co.Waiting = null; continue;
                case WaitForSeconds w: co.WaitLeft = w.Seconds; break;
                case WaitForSecondsRealtime w: co.WaitLeft = w.Seconds; break;
                case WaitForEndOfFrame: co.WaitingEndOfFrame = true; break;
            }
            return;
        }
    }

    /// <summary>
    /// Reflection wraps an exception thrown by the called method, so the inner one is logged.
    /// Nothing is rethrown, which lets the remaining delayed calls of the tick run.
    /// </summary>
    private static void RunSafely(Action a)
    {
        try { a(); }
        catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        catch (Exception e) { Log.Exception(e); }
    }
}
