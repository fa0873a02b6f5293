using SoleSalon.Engine;

namespace Vexa.Extend;

/// <summary>The node path ("Services/ADManager") under which a single-instance component lives.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SceneSingletonPath : Attribute
{
    /// <summary>Names the node path.</summary>
    public SceneSingletonPath(string pathInHierarchy) { PathInHierarchy = pathInHierarchy; }

    /// <summary>Slash-separated node path from a root node.</summary>
    public string PathInHierarchy { get; }
}

/// <summary>
/// A service component with one instance, kept across scene loads, plus the platform implementation of
/// <typeparamref name="TBase"/> found for its tag. <see cref="Instance"/> finds the component in the loaded
/// scenes, or creates it at its <see cref="SceneSingletonPath"/> (else on a root node named after the class).
/// Each host has its own instance, tag, implementation and quitting flag, so a new host starts afresh.
/// </summary>
public abstract class SceneSingleton<T, TBase> : Component, ISingleton
    where T : SceneSingleton<T, TBase>, new()
    where TBase : class
{
    private sealed class State
    {
        public T? Instance;
        public string Tag = "";
        public TBase? Interface;
        public bool Quitting;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The host's single instance.</summary>
    protected static T? mInstance { get => S.Instance; set => S.Instance = value; }
    /// <summary>The tag that names the platform implementation ("AD" finds "Vexa.ADDesktop").</summary>
    protected static string mTag { get => S.Tag; set => S.Tag = value; }
    /// <summary>The platform implementation, or null when the platform has none.</summary>
    protected static TBase? mInterface { get => S.Interface; set => S.Interface = value; }
    /// <summary>Set while the host's application quits: no instance is created any more.</summary>
    protected static bool applicationIsQuitting { get => S.Quitting; set => S.Quitting = value; }

    /// <summary>The single instance, created on first use (null only while the application quits and none exists).</summary>
    public static T Instance
    {
        get
        {
            var s = S;
            if (s.Instance != null && !s.Instance.IsDestroyed) return s.Instance;
            s.Instance = null;
            if (s.Quitting)
            {
                Log.Warning($"{typeof(T).Name} is asked for while the application quits: none is created");
                return null!;
            }
            var found = FindInLoadedScenes() ?? CreateAtPath();
            // Awake stored it unless the node was inactive
            s.Instance ??= found;
            return s.Instance;
        }
    }

    /// <summary>The platform implementation of this service (null when the platform has none).</summary>
    public static TBase? Interface
    {
        get
        {
            _ = Instance;
            return mInterface;
        }
    }

    /// <summary>The tag; by default the class name without a trailing "Manager".</summary>
    protected virtual string SingletonTag
    {
        get
        {
            var n = typeof(T).Name;
            return n.EndsWith("Manager", StringComparison.Ordinal) && n.Length > 7 ? n[..^7] : n;
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (mInstance != null && mInstance != this && !mInstance.IsDestroyed)
        {
            Log.Warning($"a second {typeof(T).Name} on {Node.GetPath()} is ignored");
            return;
        }
        var s = S;
        s.Instance = (T)this;
        s.Tag = SingletonTag;
        this.AssemblyCreate(s.Tag, out s.Interface);
        OnSingletonInit();
    }

    /// <summary>Called once after the instance and its platform implementation exist.</summary>
    public virtual void OnSingletonInit() { }

    /// <inheritdoc />
    protected override void OnApplicationQuit() => applicationIsQuitting = true;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (mInstance != this) return;
        mInstance = null;
        mInterface = null;
    }

    private static T? FindInLoadedScenes()
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.Roots)
            {
                var c = root.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    private static T CreateAtPath()
    {
        var attr = (SceneSingletonPath?)Attribute.GetCustomAttribute(typeof(T), typeof(SceneSingletonPath));
        var parts = (attr?.PathInHierarchy ?? typeof(T).Name).Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) parts = new[] { typeof(T).Name };
        Node? node = null;
        foreach (var scene in SceneManager.LoadedScenes)
        {
            node = scene.FindRoot(parts[0]);
            if (node != null) break;
        }
        if (node == null)
        {
            node = new Node(parts[0]);
            SceneManager.DontDestroyOnLoad(node);
        }
        for (int i = 1; i < parts.Length; i++) node = node.Find(parts[i]) ?? new Node(parts[i], node);
        return node.GetComponent<T>() ?? node.AddComponent<T>();
    }
}
