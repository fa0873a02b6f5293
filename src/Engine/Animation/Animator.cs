namespace SoleSalon.Engine;

/// <summary>Facts about the state an animator is in.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True when the state has this name.</summary>
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Drives procedural poses of the nodes below it from an <see cref="AnimatorController"/>: one current
/// state, transitions chosen by parameters (bools, triggers, floats, ints) and exit times, crossfades
/// between poses. Runs in Update under scaled time. A trigger stays set until a transition uses it (or it is
/// reset). While a crossfade runs no other transition starts; the state being left is still the current one.
/// An animator on an inactive node holds where it is.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = Array.Empty<float>();
    private int _current = -1, _next = -1;
    private float _time, _nextTime; // seconds in the current and the next state
    private float _prevNorm;        // the current state's normalised time when transitions were last checked
    private float _blend, _blendLength;
    private PoseMixer? _mixer;

    // frame steps summed in floats land a hair short of exact times: exit times allow for it
    private const float ExitSlack = 1e-5f;

    /// <summary>The id of a parameter name, for the id overloads (a stable hash of the name).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    /// <summary>The controller; assigning one checks and freezes it and starts its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Freeze();
            _controller = value;
            Restart();
        }
    }

    /// <summary>Playback speed factor of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name (the one being left during a crossfade), or null without a controller.</summary>
    public string? CurrentStateName => _current >= 0 ? _controller!.States[_current].Name : null;
    /// <summary>The state being faded to, or null when no crossfade runs.</summary>
    public string? NextStateName => _next >= 0 ? _controller!.States[_next].Name : null;
    /// <summary>True while a crossfade runs.</summary>
    public bool IsInTransition => _next >= 0;
    /// <summary>The current state's normalised time (1 = one full play; above 1 after it ended or looped).</summary>
    public float NormalizedTime => _current >= 0 ? _time / _controller!.States[_current].Duration : 0f;

    /// <summary>True when the current state has this name.</summary>
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>The current state's name, normalised time, length and looping.</summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (_current < 0) return new AnimatorStateInfo("", 0f, 0f, false);
        var s = _controller!.States[_current];
        return new AnimatorStateInfo(s.Name, NormalizedTime, s.Duration, s.Loop);
    }

    // ---- parameters ----

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    /// <summary>Sets a bool parameter by id.</summary>
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    /// <summary>A bool (or trigger) parameter; false when unknown.</summary>
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    /// <summary>A bool (or trigger) parameter by id.</summary>
    public bool GetBool(int id) => Get(id, null, AnimatorParameterType.Bool) != 0f;
    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    /// <summary>Sets a trigger by id.</summary>
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f);
    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    /// <summary>Clears a trigger by id.</summary>
    public void ResetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 0f);
    /// <summary>Sets a float parameter.</summary>
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    /// <summary>Sets a float parameter by id.</summary>
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    /// <summary>A float parameter; 0 when unknown.</summary>
    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);
    /// <summary>A float parameter by id.</summary>
    public float GetFloat(int id) => Get(id, null, AnimatorParameterType.Float);
    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    /// <summary>Sets an int parameter by id.</summary>
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);
    /// <summary>An int parameter; 0 when unknown.</summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);
    /// <summary>An int parameter by id.</summary>
    public int GetInteger(int id) => (int)Get(id, null, AnimatorParameterType.Int);

    private void SetBool(int id, bool value, string? name) => Set(id, name, AnimatorParameterType.Bool, value ? 1f : 0f);

    private int Find(int id, string? name, AnimatorParameterType type, bool reading)
    {
        if (_controller == null) return -1;
        int i = _controller.ParameterIndex(id);
        var shown = name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (i < 0)
        {
            Log.Warning($"Animator on {Node.GetPath()}: parameter '{shown}' does not exist");
            return -1;
        }
        var actual = _controller.Parameters[i].Type;
        // a trigger reads like a bool; writing asks for the declared type
        bool ok = actual == type || (reading && type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger)
                  || (reading && type == AnimatorParameterType.Float && actual == AnimatorParameterType.Int);
        if (!ok)
        {
            Log.Warning($"Animator on {Node.GetPath()}: parameter '{shown}' is a {actual}, not a {type}");
            return -1;
        }
        return i;
    }

    private void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        int i = Find(id, name, type, reading: false);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int id, string? name, AnimatorParameterType type)
    {
        int i = Find(id, name, type, reading: true);
        return i >= 0 ? _values[i] : 0f;
    }

    // ---- direct control ----

    /// <summary>Jumps to a state at a normalised time, ending any crossfade.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        int s = StateOrWarn(state);
        if (s < 0) return;
        Enter(s, normalizedTime * _controller!.States[s].Duration);
        _next = -1;
    }

    /// <summary>Crossfades to a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds)
    {
        int s = StateOrWarn(state);
        if (s < 0) return;
        Begin(s, 0f, seconds);
    }

    private int StateOrWarn(string state)
    {
        int s = _controller?.StateIndex(state) ?? -1;
        if (s < 0) Log.Warning($"Animator on {Node.GetPath()}: no state '{state}'");
        return s;
    }

    // ---- running ----

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (_controller == null || _current < 0) return;
        var states = _controller.States;
        float dt = SoleSalon.Engine.Time.DeltaTime * Speed;

        _time += dt * states[_current].Speed;
        if (_next >= 0)
        {
            _nextTime += dt * states[_next].Speed;
            _blend += dt;
            if (_blend >= _blendLength)
            {
                // the crossfade is over: the next state becomes current and may move on from the next frame
                _current = _next;
                _time = _nextTime;
                _next = -1;
                _prevNorm = NormalizedTime + ExitSlack;
            }
        }
        else if (!ChooseTransition()) _prevNorm = NormalizedTime + ExitSlack;
        ApplyPose();
    }

    private bool ChooseTransition()
    {
        var c = _controller!;
        var cur = c.States[_current];
        float now = _time / cur.Duration;
        foreach (int ti in c.AnyStateTransitions)
        {
            var t = c.Transitions[ti];
            if (!t.CanTransitionToSelf && c.StateIndex(t.To) == _current) continue;
            if (Holds(ti, t, cur.Loop, now)) { Fire(ti, t); return true; }
        }
        foreach (int ti in c.TransitionsFrom(_current))
        {
            var t = c.Transitions[ti];
            if (Holds(ti, t, cur.Loop, now)) { Fire(ti, t); return true; }
        }
        return false;
    }

    private bool Holds(int ti, AnimatorTransition t, bool loop, float now)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, loop, now)) return false;
        var conditions = t.Conditions;
        var index = _controller!.ConditionParameters(ti);
        for (int k = 0; k < conditions.Count; k++)
        {
            var cond = conditions[k];
            float v = _values[index[k]];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => (int)v == (int)cond.Threshold,
                _ => (int)v != (int)cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // a looping state passes its exit time once per loop; a state played once stays past it
    private bool ExitReached(float exit, bool loop, float now)
    {
        now += ExitSlack;
        if (now < exit) return false;
        if (!loop) return true;
        float crossing = exit + MathF.Floor(now - exit);
        return crossing > _prevNorm;
    }

    private void Fire(int ti, AnimatorTransition t)
    {
        foreach (int pi in _controller!.TriggersOf(ti)) _values[pi] = 0f;
        int dest = _controller.StateIndex(t.To);
        Begin(dest, t.Offset * _controller.States[dest].Duration, t.BlendDuration);
    }

    private void Begin(int dest, float startSeconds, float blend)
    {
        if (blend <= 0f)
        {
            Enter(dest, startSeconds);
            _next = -1;
            return;
        }
        _next = dest;
        _nextTime = startSeconds;
        _blend = 0f;
        _blendLength = blend;
    }

    private void Enter(int state, float seconds)
    {
        _current = state;
        _time = seconds;
        // just below the start, so that an exit time of 0 counts as reached on the first frame
        _prevNorm = seconds / _controller!.States[state].Duration - 1e-6f;
    }

    private static float PoseTime(AnimatorState s, float seconds)
    {
        float n = seconds / s.Duration;
        return s.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
    }

    private void ApplyPose()
    {
        var states = _controller!.States;
        _mixer ??= new PoseMixer(Node);
        var cur = states[_current];
        if (_next < 0) _mixer.Apply(cur.Pose, PoseTime(cur, _time), null, 0f, 0f);
        else
        {
            var nx = states[_next];
            _mixer.Apply(cur.Pose, PoseTime(cur, _time), nx.Pose, PoseTime(nx, _nextTime), _blend / _blendLength);
        }
    }

    private void Restart()
    {
        _next = -1;
        _current = -1;
        _time = 0f;
        if (_controller == null) { _values = Array.Empty<float>(); return; }
        _values = _controller.Parameters.Select(p => p.DefaultValue).ToArray();
        Enter(_controller.DefaultStateIndex, 0f);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // a copy starts afresh on its own nodes
        _mixer = null;
        Restart();
    }
}
