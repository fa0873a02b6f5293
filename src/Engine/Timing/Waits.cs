namespace SoleSalon.Engine;

/// <summary>Something a coroutine can yield to wait on.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given number of scaled seconds (paused while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; }
    /// <summary>Creates the wait.</summary>
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits the given number of unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; }
    /// <summary>Creates the wait.</summary>
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Waits until the end of the current frame (after drawing).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>Waits while a condition holds (checked once per frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
    /// <summary>Creates the wait.</summary>
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>A wait defined by the object itself: the coroutine resumes once <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    /// <summary>True while the coroutine should keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>A running coroutine; yielding it waits for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner) { Owner = owner; }
    internal Component Owner { get; }
    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WaitLeft;
    internal bool WaitingEndOfFrame;
    internal int LastStepFrame = -1; // a routine resumes at most once per frame tick
    /// <summary>True once it has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }
}
