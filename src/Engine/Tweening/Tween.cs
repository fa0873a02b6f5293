namespace SoleSalon.Engine;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopKind
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards (there and back is two loops).</summary>
    Yoyo,
    /// <summary>Every loop starts where the last one ended and adds the same change again.</summary>
    Incremental,
}

/// <summary>
/// One running animation of a value from where it is when the tween starts (after its delay) to an end value.
/// Configure it with chained calls right after creating it; it advances once per frame after coroutines,
/// under the time scale unless told otherwise, and is dropped when it completes or is killed.
/// </summary>
public abstract class Tween
{
    // tolerance on times so that 30 frames of 1/60 s make exactly half a second
    internal const float Epsilon = 1e-5f;

    private enum State { Waiting, Playing, Done, Killed }

    private readonly Node? _node;
    private readonly Component? _component;
    private State _state;
    private float _delayLeft;
    private float _loopTime;
    private int _loop;
    private int _loops = 1;
    private Action? _onComplete;

    /// <summary>Creates a tween of <paramref name="duration"/> seconds; <see cref="Tweens"/> registers it.</summary>
    private protected Tween(object? target, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be a finite number of seconds, 0 or more");
        Target = target;
        Duration = duration;
        Ease = Tweens.DefaultEase;
        switch (target)
        {
            case Node n: _node = n; break;
            case Transform t: _node = t.Node; break;
            case Component c: _component = c; break;
        }
    }

    /// <summary>The object the tween animates (what <see cref="Tweens.Kill"/> matches), or null.</summary>
    public object? Target { get; }
    /// <summary>Seconds one loop lasts.</summary>
    public float Duration { get; }
    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }
    /// <summary>The ease of each loop (<see cref="Ease.OutQuad"/> unless set).</summary>
    public Ease Ease { get; private set; }
    /// <summary>Number of loops; −1 loops without end.</summary>
    public int Loops => _loops;
    /// <summary>How loops after the first play.</summary>
    public LoopKind LoopKind { get; private set; }
    /// <summary>True when it runs on unscaled time (ignores the time scale).</summary>
    public bool UsesUnscaledTime { get; private set; }
    /// <summary>True while waiting for its delay or playing.</summary>
    public bool IsActive => _state is State.Waiting or State.Playing;
    /// <summary>True once past its delay (it has read its start value).</summary>
    public bool IsPlaying => _state == State.Playing;
    /// <summary>True once it reached its end (played out or completed by a kill).</summary>
    public bool IsComplete => _state == State.Done;
    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _loop;

    /// <summary>Sets the ease of each loop.</summary>
    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a tween's delay must be a finite number of seconds, 0 or more");
        if (_state != State.Waiting) throw new InvalidOperationException("the delay of a tween that has started cannot change");
        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1: without end) of the given kind; two yoyo loops go there and back.</summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be 1 or more, or −1 for endless");
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind), kind, "unknown loop kind");
        _loops = loops;
        LoopKind = kind;
        return this;
    }

    /// <summary>Runs on unscaled time, so a time scale of 0 does not pause it.</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    /// <summary>Adds a callback that runs once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else _state = State.Killed;
    }

    /// <summary>
    /// Jumps to the end (an endless tween to the end of its current loop), runs the completion callbacks and stops.
    /// A tween whose target is destroyed just stops.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetDestroyed) { _state = State.Killed; return; }
        try
        {
            if (_state == State.Waiting) Begin();
            Finish();
        }
        catch (Exception e)
        {
            _state = State.Killed;
            Log.Exception(e);
        }
    }

    internal bool TargetDestroyed => (_component != null && _component.IsDestroyed) || (_node != null && _node.IsDestroyed);

    internal bool Matches(object target)
    {
        if (ReferenceEquals(Target, target)) return true;
        // a node and its transform name the same thing to anyone stopping tweens
        return (target is Node n && ReferenceEquals(Target, n.Transform)) || (target is Transform t && ReferenceEquals(Target, t.Node));
    }

    /// <summary>One frame; exceptions from getters and setters reach the caller, which logs them.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (TargetDestroyed) { _state = State.Killed; return; }
        float dt = UsesUnscaledTime ? unscaledDelta : scaledDelta;
        if (_state == State.Waiting)
        {
            _delayLeft -= dt;
            if (_delayLeft > Epsilon) return;
            // the part of the frame beyond the delay already plays
            dt = MathF.Max(0f, -_delayLeft);
            _delayLeft = 0f;
            Begin();
            if (_state != State.Playing) return;
        }
        else if (dt <= 0f) return; // paused: leave the value to whoever else writes it

        if (Duration <= Epsilon) { Finish(); return; }
        _loopTime += dt;
        if (_loopTime >= Duration - Epsilon)
        {
            int passed = Math.Max(1, (int)((_loopTime + Epsilon) / Duration));
            if (_loops > 0 && _loop + passed >= _loops) { Finish(); return; }
            _loop += passed;
            _loopTime = MathF.Max(0f, _loopTime - passed * Duration);
        }
        Apply(_loopTime / Duration, _loop);
    }

    private void Begin()
    {
        _state = State.Playing;
        OnStart();
    }

    private void Apply(float progress, int loop)
    {
        if (LoopKind == LoopKind.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        Evaluate(Easing.Evaluate(Ease, progress), progress, LoopKind == LoopKind.Incremental ? loop : 0);
    }

    private void Finish()
    {
        int last = _loops > 0 ? _loops - 1 : _loop;
        bool back = LoopKind == LoopKind.Yoyo && (last & 1) == 1;
        _loop = last + 1;
        // the exact end, not the ease's value at 1, which may be off by a rounding
        float end = back ? 0f : 1f;
        Evaluate(end, end, LoopKind == LoopKind.Incremental ? last : 0);
        if (_state != State.Playing) return; // the setter killed it
        _state = State.Done;
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { Log.Exception(e); }
    }


    /// <summary>Reads the start value; runs once, when the delay ends.</summary>
    private protected abstract void OnStart();

    /// <summary>
    /// Writes the value at eased progress <paramref name="eased"/> of a loop whose linear progress is
    /// <paramref name="linear"/>; <paramref name="cycle"/> is how many whole changes an incremental tween has added.
    /// </summary>
    private protected abstract void Evaluate(float eased, float linear, int cycle);
}
