namespace SoleSalon.Engine;

/// <summary>
/// Everything one running game keeps: its clock, input, scenes, physics, audio, haptics, scheduler, canvas,
/// store, log, and the single instances the game names. Each <see cref="GameHost"/> owns one; the static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/> …) read the context of the
/// host running on this thread, so two hosts in one process never see each other's state, and everything a
/// host kept goes away with it.
/// <para>
/// The current context flows with the code that runs: it is set on the thread that creates a host and
/// again at the start of each of its frames, and work started from there (a task, a timer, an awaited
/// continuation) carries it along. A raw thread or a native callback starts without one and must be handed
/// its host's context explicitly (<see cref="Enter"/>). Code that runs without any host (a unit test
/// building a mesh, a content tool) gets a context of its own on first use.
/// </para>
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> _current = new();
    private static int _slotCount;

    private object?[] _slots = new object?[64];
    // creation order, so that disposal runs the other way round (the log outlives what logs into it)
    private readonly List<IDisposable> _owned = new();
    private readonly object _gate = new();
    private bool _disposed;

    /// <summary>The context of the code running now; one is made for code that runs without a host.</summary>
    public static EngineContext Current
    {
        get
        {
            var c = _current.Value;
            if (c != null) return c;
            c = new EngineContext();
            _current.Value = c;
            return c;
        }
    }

    /// <summary>The current context, or null when the running code has none yet.</summary>
    public static EngineContext? CurrentOrNull => _current.Value;

    /// <summary>
    /// A context that no host runs yet: a program prepares in it what its host will need (the data folder,
    /// the log, the store) and hands it to the host it creates; the program then disposes it when done.
    /// </summary>
    public EngineContext() { }

    private EngineConfig? _config;

    /// <summary>
    /// The game's configuration this context runs with: the one set here, else the one the game gave the
    /// whole process (<see cref="EngineConfig.Use"/>). Set it before the context's state is first used.
    /// </summary>
    public EngineConfig Config
    {
        get => _config ?? EngineConfig.Required();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _config = value;
        }
    }

    /// <summary>The host running this context; null before one takes it, and for code that runs without a host.</summary>
    public GameHost? Host { get; private set; }

    internal void AttachTo(GameHost host)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (Host != null && !ReferenceEquals(Host, host)) throw new InvalidOperationException("this engine context is already run by another host");
            Host = host;
        }
    }

    /// <summary>True once the owning host has been disposed.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>Makes this context the current one for the running code until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current.Value;
        _current.Value = this;
        return new Scope(previous, this);
    }

    /// <summary>Makes this context the current one for the running code (hosts call it at creation and each frame).</summary>
    public void MakeCurrent() => _current.Value = this;

    /// <summary>Restores the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;
        private readonly EngineContext _entered;
        internal Scope(EngineContext? previous, EngineContext entered) { _previous = previous; _entered = entered; }
        /// <inheritdoc />
        public void Dispose()
        {
            if (ReferenceEquals(_current.Value, _entered)) _current.Value = _previous;
        }
    }

    internal static int NewSlot() => Interlocked.Increment(ref _slotCount) - 1;

    internal T Get<T>(int slot, Func<T> make) where T : class
    {
        var slots = _slots;
        if (slot < slots.Length && slots[slot] is T found) return found;
        lock (_gate)
        {
            if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
            if (_slots[slot] is T again) return again;
            var made = make();
            _slots[slot] = made;
            if (made is IDisposable d) _owned.Add(d);
            return made;
        }
    }

    internal bool TryPeek<T>(int slot, out T? value) where T : class
    {
        var slots = _slots;
        value = slot < slots.Length ? slots[slot] as T : null;
        return value != null;
    }

    /// <summary>Disposes what the context made (latest first) and forgets it; the host calls this when it goes.</summary>
    public void Dispose()
    {
        IDisposable[] owned;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            owned = _owned.ToArray();
            _owned.Clear();
        }
        for (int i = owned.Length - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"engine: disposing {owned[i].GetType().Name} failed: {e.Message}"); }
        }
        lock (_gate) _slots = new object?[_slots.Length];
        if (ReferenceEquals(_current.Value, this)) _current.Value = null;
    }
}

/// <summary>
/// A value that each host keeps its own of: a subsystem's state or a game's single instance. Reading
/// <see cref="Value"/> gives the current host's object, made by the factory on first use; it goes away with
/// the host. Declare one as a static field beside the facade that uses it.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    private readonly int _slot = EngineContext.NewSlot();
    private readonly Func<T> _make;

    /// <summary>Creates the slot; <paramref name="make"/> builds a host's object the first time it reads it.</summary>
    public HostLocal(Func<T> make) => _make = make;

    /// <summary>The current host's object.</summary>
    public T Value => EngineContext.Current.Get(_slot, _make);

    /// <summary>The given context's object (for a worker or callback that carries its host's context).</summary>
    public T In(EngineContext context) => context.Get(_slot, _make);

    /// <summary>The current host's object if it was made already, else null (reading it makes nothing).</summary>
    public T? Peek() => EngineContext.CurrentOrNull is { } c && c.TryPeek<T>(_slot, out var v) ? v : null;
}

/// <summary>
/// A nullable single instance per host: the game's <c>Instance</c>-style fields read and write it, so the
/// object a component registers in its <c>Awake</c> belongs to the host that runs that component.
/// </summary>
public sealed class HostSingle<T> where T : class
{
    private sealed class Box { public T? Value; }
    private readonly HostLocal<Box> _box = new(() => new Box());

    /// <summary>The current host's instance, or null.</summary>
    public T? Value
    {
        get => _box.Peek()?.Value;
        set
        {
            if (value == null && _box.Peek() == null) return;
            _box.Value.Value = value;
        }
    }
}
