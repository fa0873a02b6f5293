namespace SoleSalon.Engine;

/// <summary>The type of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number.</summary>
    Float,
    /// <summary>A whole number.</summary>
    Int,
    /// <summary>A flag that stays as set.</summary>
    Bool,
    /// <summary>A flag that a transition clears when it uses it.</summary>
    Trigger,
}

/// <summary>A declared parameter with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    /// <summary>The parameter's id (<see cref="Animator.StringToHash"/> of its name).</summary>
    public int Hash { get; } = Animator.StringToHash(Name);
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool or trigger is not set.</summary>
    IfNot,
    /// <summary>The number is above the threshold.</summary>
    Greater,
    /// <summary>The number is below the threshold.</summary>
    Less,
    /// <summary>The whole number equals the threshold.</summary>
    Equals,
    /// <summary>The whole number differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>A state: a pose over a duration in seconds, played once (held at its end) or looped.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, PoseFunction? pose, float duration, bool loop)
    {
        Name = name;
        Pose = pose;
        Duration = duration;
        Loop = loop;
    }

    /// <summary>The state's name.</summary>
    public string Name { get; }
    /// <summary>The pose over normalised time, or none (the animated nodes rest).</summary>
    public PoseFunction? Pose { get; }
    /// <summary>Seconds for normalised time to go from 0 to 1.</summary>
    public float Duration { get; }
    /// <summary>Whether the pose repeats.</summary>
    public bool Loop { get; }
    /// <summary>Playback speed factor of this state.</summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A move from one state (or any state) to another when all its conditions hold and, with an exit time, once
/// the state's normalised time reaches it; the poses crossfade over <see cref="BlendDuration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, string? from, string to)
    {
        _owner = owner;
        From = from;
        To = to;
    }

    /// <summary>The source state, or null for any state.</summary>
    public string? From { get; }
    /// <summary>The destination state.</summary>
    public string To { get; }
    /// <summary>Every condition must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    /// <summary>Whether the transition waits for <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised time of the source state at which the transition may fire (each loop, for a looping state).</summary>
    public float ExitTime { get; private set; }
    /// <summary>Seconds of crossfade (0: a cut).</summary>
    public float BlendDuration { get; private set; }
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; private set; }
    /// <summary>Whether a transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Adds a condition.</summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _owner.EnsureEditable();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Fires when the bool or trigger is set.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, ConditionMode.If);
    /// <summary>Fires when the bool has this value.</summary>
    public AnimatorTransition When(string parameter, bool value) => When(parameter, value ? ConditionMode.If : ConditionMode.IfNot);
    /// <summary>Fires when the bool is not set.</summary>
    public AnimatorTransition WhenNot(string parameter) => When(parameter, ConditionMode.IfNot);

    /// <summary>Waits until the source state reaches normalised time <paramref name="exitTime"/>.</summary>
    public AnimatorTransition AtExitTime(float exitTime = 1f)
    {
        _owner.EnsureEditable();
        if (!(exitTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "the exit time cannot be negative");
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    /// <summary>Crossfades the poses over <paramref name="seconds"/>.</summary>
    public AnimatorTransition Blend(float seconds)
    {
        _owner.EnsureEditable();
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "the blend cannot be negative");
        BlendDuration = seconds;
        return this;
    }

    /// <summary>Starts the destination at normalised time <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition StartAt(float normalizedTime)
    {
        _owner.EnsureEditable();
        Offset = Math.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>Lets a transition from any state restart its own destination.</summary>
    public AnimatorTransition AllowSelf()
    {
        _owner.EnsureEditable();
        CanTransitionToSelf = true;
        return this;
    }

    /// <summary>The transition as "From -> To".</summary>
    public override string ToString() => $"{From ?? "Any State"} -> {To}";
}

/// <summary>
/// States, transitions and parameters of an animator, built in code. The first state added is the default.
/// A controller is checked and frozen when it is first given to an animator; one controller serves any
/// number of animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private Dictionary<int, int>? _paramIndex;
    private Dictionary<string, int>? _stateIndex;
    private int[][]? _fromState;
    private int[]? _fromAny;
    private int[][]? _transitionTriggers;
    private int[][]? _conditionParams;
    private string? _defaultState;

    /// <summary>Creates an empty controller.</summary>
    public AnimatorController(string name = "") { Name = name; }

    /// <summary>The controller's name, for log lines.</summary>
    public string Name { get; }
    /// <summary>The declared parameters.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    /// <summary>The states.</summary>
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>The transitions.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    /// <summary>True once in use; it cannot change any more.</summary>
    public bool IsFrozen => _stateIndex != null;

    /// <summary>The state an animator starts in (the first state added unless set).</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set { EnsureEditable(); _defaultState = value; }
    }

    /// <summary>Declares a bool parameter.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    /// <summary>Declares a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    /// <summary>Declares a float parameter.</summary>
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    /// <summary>Declares an int parameter.</summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    /// <summary>Adds a state with its pose, duration in seconds and looping.</summary>
    public AnimatorState AddState(string name, PoseFunction? pose, float duration = 1f, bool loop = true)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(name);
        if (_states.Exists(s => s.Name == name)) throw new ArgumentException($"controller '{Name}': state '{name}' exists already", nameof(name));
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, $"controller '{Name}': state '{name}' needs a positive duration");
        var s = new AnimatorState(name, pose, duration, loop);
        _states.Add(s);
        return s;
    }

    /// <summary>Adds a transition between two states.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        return Add(from, to);
    }

    /// <summary>Adds a transition from whatever state is current (checked before the current state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(string to) => Add(null, to);

    private AnimatorTransition Add(string? from, string to)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorTransition(this, from, to);
        _transitions.Add(t);
        return t;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float dflt)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(name);
        if (_parameters.Exists(p => p.Name == name)) throw new ArgumentException($"controller '{Name}': parameter '{name}' exists already", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, dflt));
        return this;
    }

    internal void EnsureEditable()
    {
        if (IsFrozen) throw new InvalidOperationException($"controller '{Name}' is in use by an animator and cannot change");
    }

    // ---- what animators use ----

    internal int ParameterIndex(int hash) => _paramIndex!.TryGetValue(hash, out int i) ? i : -1;
    internal int StateIndex(string name) => _stateIndex!.TryGetValue(name, out int i) ? i : -1;
    internal int DefaultStateIndex => StateIndex(DefaultState!);
    internal int[] TransitionsFrom(int state) => _fromState![state];
    internal int[] AnyStateTransitions => _fromAny!;
    internal int[] TriggersOf(int transition) => _transitionTriggers![transition];
    internal int[] ConditionParameters(int transition) => _conditionParams![transition];

    /// <summary>Checks the controller and freezes it; throws with every problem found.</summary>
    internal void Freeze()
    {
        if (IsFrozen) return;
        var problems = new List<string>();
        if (_states.Count == 0) problems.Add("it has no state");
        var names = _states.Select(s => s.Name).ToHashSet();
        if (_defaultState != null && !names.Contains(_defaultState)) problems.Add($"the default state '{_defaultState}' does not exist");
        var hashes = new Dictionary<int, int>();
        for (int i = 0; i < _parameters.Count; i++)
            if (!hashes.TryAdd(_parameters[i].Hash, i)) problems.Add($"parameters '{_parameters[hashes[_parameters[i].Hash]].Name}' and '{_parameters[i].Name}' have the same id");
        var triggers = new int[_transitions.Count][];
        var condParams = new int[_transitions.Count][];
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From != null && !names.Contains(t.From)) problems.Add($"transition {t}: no state '{t.From}'");
            if (!names.Contains(t.To)) problems.Add($"transition {t}: no state '{t.To}'");
            if (t.Conditions.Count == 0 && !t.HasExitTime) problems.Add($"transition {t}: needs a condition or an exit time");
            var used = new List<int>();
            condParams[i] = new int[t.Conditions.Count];
            for (int k = 0; k < t.Conditions.Count; k++)
            {
                var c = t.Conditions[k];
                int pi = _parameters.FindIndex(p => p.Name == c.Parameter);
                condParams[i][k] = pi;
                if (pi < 0) { problems.Add($"transition {t}: no parameter '{c.Parameter}'"); continue; }
                var type = _parameters[pi].Type;
                bool fits = c.Mode switch
                {
                    ConditionMode.If or ConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    ConditionMode.Greater or ConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                    _ => type == AnimatorParameterType.Int,
                };
                if (!fits) problems.Add($"transition {t}: condition {c.Mode} does not apply to the {type} parameter '{c.Parameter}'");
                if (type == AnimatorParameterType.Trigger) used.Add(pi);
            }
            triggers[i] = used.ToArray();
        }
        if (problems.Count > 0)
            throw new InvalidOperationException($"animator controller '{Name}' is not valid: {string.Join("; ", problems)}");

        _paramIndex = hashes;
        _transitionTriggers = triggers;
        _conditionParams = condParams;
        _fromState = _states.Select(s => Enumerable.Range(0, _transitions.Count).Where(i => _transitions[i].From == s.Name).ToArray()).ToArray();
        _fromAny = Enumerable.Range(0, _transitions.Count).Where(i => _transitions[i].From == null).ToArray();
        _stateIndex = _states.Select((s, i) => (s.Name, i)).ToDictionary(x => x.Name, x => x.i);
    }
}
