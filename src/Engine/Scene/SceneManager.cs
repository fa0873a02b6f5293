namespace SoleSalon.Engine;

/// <summary>A background scene load; yielding it in a coroutine waits until it is done.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    internal string SceneName { get; }
    internal Scene? Staged;
    /// <summary>0 … 0.9 while loading; stays at 0.9 while activation is held back; 1 when done.</summary>
    public float Progress { get; internal set; }
    /// <summary>True once the scene has replaced the previous one.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>While false the loaded scene waits at 0.9 instead of replacing the current one.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    /// <inheritdoc />
    public override bool KeepWaiting => !IsDone;
}

/// <summary>
/// Scenes by name: each is built by a registered builder. Loads run at the end of the frame; an async load
/// builds the new scene without waking it, waits for activation, then replaces the current scene.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> _builders = new();
    private static readonly List<AsyncOperation> _loads = new();
    private static readonly List<object> _destroyQueue = new();
    private static Scene? _persistent;

    /// <summary>The current scene, or null before the first load.</summary>
    public static Scene? ActiveScene { get; private set; }
    /// <summary>The scene that new parentless nodes join (the one being built, else the active one).</summary>
    public static Scene? BuildTarget { get; internal set; }
    /// <summary>Raised after a scene has become the active one.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>The scenes whose nodes can be active: the active one and the scene kept across loads.</summary>
    public static IEnumerable<Scene> LoadedScenes
    {
        get
        {
            if (ActiveScene != null) yield return ActiveScene;
            if (_persistent != null) yield return _persistent;
        }
    }

    /// <summary>Registers the builder of a scene; it creates the scene's nodes (parentless nodes become its roots).</summary>
    public static void Register(string name, Action build) => _builders[name] = build;

    /// <summary>True when a builder of that name is registered.</summary>
    public static bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Builds and activates a scene at once, replacing the current one (used by hosts at start).</summary>
    public static Scene LoadNow(string name)
    {
        var scene = Build(name);
        Swap(scene);
        return scene;
    }

    /// <summary>Replaces the current scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.AllowSceneActivation = true;
    }

    /// <summary>Starts a background load; see <see cref="AsyncOperation"/>.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        var op = new AsyncOperation(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>Moves a root node into the scene kept across loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node.Parent != null) { Log.Warning("DontDestroyOnLoad only works for root nodes"); return; }
        _persistent ??= new Scene("DontDestroyOnLoad") { IsLoaded = true };
        if (node.Scene == _persistent) return;
        node.Scene?.RemoveRoot(node);
        _persistent.AddRoot(node);
        node.RefreshActive();
    }

    private static Scene Build(string name)
    {
        var scene = new Scene(name);
        var saved = BuildTarget;
        BuildTarget = scene;
        try { _builders[name](); }
        finally { BuildTarget = saved; }
        return scene;
    }

    private static void Swap(Scene scene)
    {
        var old = ActiveScene;
        old?.Unload();
        ActiveScene = scene;
        BuildTarget = scene;
        scene.Activate();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Advances loads: builds staged scenes, then activates those allowed (end of frame).</summary>
    internal static void ProcessLoads()
    {
        if (_loads.Count == 0) return;
        var op = _loads[0];
        if (op.Staged == null)
        {
            op.Staged = Build(op.SceneName);
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) return;
        }
        if (!op.AllowSceneActivation) return;
        _loads.RemoveAt(0);
        Swap(op.Staged);
        op.Progress = 1f;
        op.IsDone = true;
    }

    internal static void QueueDestroy(object nodeOrComponent) => _destroyQueue.Add(nodeOrComponent);

    /// <summary>Destroys what was queued during the frame.</summary>
    internal static void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case Node n: Node.DestroyImmediate(n); break;
                case Component c: c.DestroyComponentOnly(); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal static void QuitAll()
    {
        foreach (var scene in LoadedScenes.ToArray())
        {
            var list = new List<Component>();
            scene.Snapshot(list);
            foreach (var c in list)
            {
                if (c.IsDestroyed || !c.Awoken) continue;
                try { c.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    internal static void Reset()
    {
        ActiveScene?.Unload();
        _persistent?.Unload();
        ActiveScene = null;
        _persistent = null;
        BuildTarget = null;
        _builders.Clear();
        _loads.Clear();
        _destroyQueue.Clear();
        SceneLoaded = null;
    }
}
