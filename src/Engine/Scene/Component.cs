using System.Collections;
using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Base of everything attached to a node. Hooks run in the order Awake, OnEnable, Start (once, before the
/// first Update), Update, LateUpdate, OnDisable, OnDestroy. Coroutines stop when the node is deactivated or
/// destroyed; delayed calls stop when the component is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private Node? _node;
    internal bool Awoken;
    internal bool Started;
    internal bool IsEnabledNow; // OnEnable has run and OnDisable not since
    internal int RegistryIndex = -1;
    internal int TickIndex = -1;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
    internal Node? NodeOrNull => _node;
    /// <summary>The node's transform.</summary>
    public Transform Transform => Node.Transform;
    /// <summary>The node's name.</summary>
    public string Name => Node.Name;
    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes part in updates; disabling runs OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_node == null) return;
            if (value) { if (_node.ActiveInHierarchy && Awoken) DoEnable(); }
            else if (IsEnabledNow) DoDisable();
        }
    }

    /// <summary>True when enabled and its node is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _node is { ActiveInHierarchy: true } && !IsDestroyed;

    // ---- hooks ----
    /// <summary>Runs once, when the component first becomes part of an active node in a loaded scene.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Runs once before the component's first Update.</summary>
    protected internal virtual void Start() { }
    /// <summary>Runs every frame while enabled and active.</summary>
    protected internal virtual void Update() { }
    /// <summary>Runs every frame after the tweens, while enabled and active.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Runs when the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Runs once when the component or its node is destroyed (only if it had awoken).</summary>
    protected internal virtual void OnDestroy() { }
    /// <summary>Runs when a trigger collider on this node starts touching another collider, or the reverse.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Runs when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }
    /// <summary>Runs when the application loses (true) or regains (false) focus/visibility.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on each clone right after it is made from a template, before it awakes; deep-copy per-instance state here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    internal void Attach(Node node) => _node = node;

    // whether the type has a Start, Update or LateUpdate of its own: the frame walks only those that do
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> _hooksByType = new();

    internal bool HasFrameHooks => _hooksByType.GetOrAdd(GetType(), static t =>
    {
        const System.Reflection.BindingFlags Flags =
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var name in new[] { nameof(Start), nameof(Update), nameof(LateUpdate) })
            if (t.GetMethod(name, Flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) return true;
        return false;
    });

    internal void ResetForClone()
    {
        _node = null;
        Awoken = Started = IsEnabledNow = false;
        RegistryIndex = TickIndex = -1;
        IsDestroyed = false;
    }

    internal void Activate()
    {
        if (IsDestroyed || _node == null) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (IsDestroyed || !_node.ActiveInHierarchy) return;
        }
        if (_enabled && !IsEnabledNow) DoEnable();
    }

    internal void Deactivate()
    {
        if (IsEnabledNow) DoDisable();
        // coroutines belong to the node's activity
        Scheduler.StopCoroutinesOf(this);
    }

    private void DoEnable()
    {
        IsEnabledNow = true;
        OnEnable();
    }

    private void DoDisable()
    {
        IsEnabledNow = false;
        OnDisable();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (IsEnabledNow) DoDisable();
        Scheduler.StopCoroutinesOf(this);
        Scheduler.CancelInvokesOf(this);
        if (Awoken) OnDestroy();
        IsDestroyed = true;
    }

    internal void DestroyComponentOnly()
    {
        if (IsDestroyed || _node == null) return;
        DestroyNow();
        _node.Scene?.Unregister(this);
        _node.RemoveComponent(this);
    }

    // ---- conveniences ----
    /// <summary>The first component of type T on the same node.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    /// <summary>The first component of type T on the node or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of type T on the node and below it.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of type T on the node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    // ---- delayed calls ----
    /// <summary>Calls this component's parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Invoke(this, methodName, delay, -1f);
    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) => Scheduler.Invoke(this, methodName, delay, rate);
    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Scheduler.CancelInvokesOf(this);
    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelInvoke(string methodName) => Scheduler.CancelInvoke(this, methodName);
    /// <summary>True while a delayed call of the method is pending.</summary>
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);

    // ---- coroutines ----
    /// <summary>Starts a coroutine owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.StartCoroutine(this, routine);
    /// <summary>Stops one coroutine of this component.</summary>
    public void StopCoroutine(Coroutine? routine) { if (routine != null) Scheduler.StopCoroutine(routine); }
    /// <summary>Stops every coroutine of this component.</summary>
    public void StopAllCoroutines() => Scheduler.StopCoroutinesOf(this);

    /// <summary>The type name and node path.</summary>
    public override string ToString() => $"{GetType().Name} on {_node?.GetPath() ?? "(detached)"}";

    /// <summary>Shortcut for the node's world position.</summary>
    protected Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
