namespace SoleSalon.Engine;

/// <summary>A background scene load; yielding it in a coroutine waits until it is done.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName) { SceneName = sceneName; }
    internal string SceneName { get; }
    internal Scene? Staged;
    // a stepped build under way: its scene and the steps left
    internal Scene? Building;
    internal IEnumerator<object?>? Steps;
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
/// builds the new scene without waking it, waits for activation, then replaces the current scene. Each host
/// has its own builders, scenes and loads; its scenes go away with it.
/// </summary>
public static class SceneManager
{
    private sealed class State
    {
        public readonly Dictionary<string, Func<IEnumerable<object?>>> Builders = new();
        public readonly List<AsyncOperation> Loads = new();
        public readonly List<object> DestroyQueue = new();
        public Scene? Persistent;
        public Scene? ActiveScene;
        public Scene? BuildTarget;
        public Action<Scene>? SceneLoaded;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The current scene, or null before the first load.</summary>
    public static Scene? ActiveScene => S.ActiveScene;
    /// <summary>The scene that new parentless nodes join (the one being built, else the active one).</summary>
    public static Scene? BuildTarget { get => S.BuildTarget; internal set => S.BuildTarget = value; }
    /// <summary>Raised after a scene has become the active one.</summary>
    public static event Action<Scene>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }

    // the host is taken when asked: the sequence is that host's wherever it is enumerated
    /// <summary>The scenes whose nodes can be active: the active one and the scene kept across loads.</summary>
    public static IEnumerable<Scene> LoadedScenes => Loaded(S);

    /// <summary>The loaded scenes without an enumerator: the active one and the one kept across loads (either may be null).</summary>
    internal static (Scene? Active, Scene? Persistent) LoadedPair()
    {
        var s = S;
        return (s.ActiveScene, s.Persistent);
    }

    private static IEnumerable<Scene> Loaded(State s)
    {
        if (s.ActiveScene != null) yield return s.ActiveScene;
        if (s.Persistent != null) yield return s.Persistent;
    }

    /// <summary>Registers the builder of a scene; it creates the scene's nodes (parentless nodes become its roots).</summary>
    public static void Register(string name, Action build) => S.Builders[name] = () => Once(build);

    /// <summary>
    /// Registers a builder that makes the scene in steps: each item it yields ends a step. A load now runs every
    /// step at once; a background load runs steps at the end of each drawn frame until about
    /// <see cref="StepBudgetMs"/> is spent (at least one a frame), so that no frame carries the whole build.
    /// </summary>
    public static void RegisterSteps(string name, Func<IEnumerable<object?>> steps) => S.Builders[name] = steps;

    /// <summary>How many milliseconds of a frame a background load spends on build steps (one step at least).</summary>
    public const double StepBudgetMs = 8.0;

    private static IEnumerable<object?> Once(Action build)
    {
        build();
        yield break;
    }

    /// <summary>True when a builder of that name is registered.</summary>
    public static bool Has(string name) => S.Builders.ContainsKey(name);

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
        var s = S;
        if (!s.Builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        var op = new AsyncOperation(name);
        s.Loads.Add(op);
        return op;
    }

    /// <summary>Moves a root node into the scene kept across loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        if (node.Parent != null) { Log.Warning("DontDestroyOnLoad only works for root nodes"); return; }
        var s = S;
        var persistent = s.Persistent ??= new Scene("DontDestroyOnLoad") { IsLoaded = true };
        if (node.Scene == persistent) return;
        node.Scene?.RemoveRoot(node);
        persistent.AddRoot(node);
        node.RefreshActive();
    }

    private static Scene Build(string name)
    {
        var scene = new Scene(name);
        using var steps = S.Builders[name]().GetEnumerator();
        while (Step(scene, steps)) { }
        return scene;
    }

    // runs one step of a scene's build with the scene as the build target; false once no step is left
    private static bool Step(Scene scene, IEnumerator<object?> steps)
    {
        var s = S;
        var saved = s.BuildTarget;
        s.BuildTarget = scene;
        try { return steps.MoveNext(); }
        finally { s.BuildTarget = saved; }
    }

    // a background load's steps for this frame: false while steps are left for later frames
    private static bool BuildSome(AsyncOperation op)
    {
        if (op.Building == null)
        {
            op.Building = new Scene(op.SceneName);
            op.Steps = S.Builders[op.SceneName]().GetEnumerator();
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            bool more;
            try { more = Step(op.Building, op.Steps!); }
            catch
            {
                op.Steps!.Dispose();
                op.Steps = null;
                op.Building = null;
                throw;
            }
            if (!more) break;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= StepBudgetMs) return false;
        }
        op.Steps!.Dispose();
        op.Staged = op.Building;
        op.Steps = null;
        op.Building = null;
        return true;
    }

    private static void Swap(Scene scene)
    {
        var s = S;
        var old = s.ActiveScene;
        old?.Unload();
        s.ActiveScene = scene;
        s.BuildTarget = scene;
        scene.Activate();
        s.SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// Advances loads: builds staged scenes, then activates those allowed (end of frame). Build steps run only on
    /// drawn frames (<paramref name="drawn"/>), so a window catching up on game steps does not add up their budgets.
    /// </summary>
    internal static void ProcessLoads(bool drawn = true)
    {
        var loads = S.Loads;
        if (loads.Count == 0) return;
        var op = loads[0];
        if (op.Staged == null)
        {
            if (!drawn || !BuildSome(op)) return;
            op.Progress = 0.9f;
            if (!op.AllowSceneActivation) return;
        }
        if (!op.AllowSceneActivation) return;
        loads.RemoveAt(0);
        Swap(op.Staged!);
        op.Progress = 1f;
        op.IsDone = true;
    }

    internal static void QueueDestroy(object nodeOrComponent) => S.DestroyQueue.Add(nodeOrComponent);

    /// <summary>Destroys what was queued during the frame.</summary>
    internal static void FlushDestroyQueue()
    {
        var queue = S.DestroyQueue;
        for (int i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case Node n: Node.DestroyImmediate(n); break;
                case Component c: c.DestroyComponentOnly(); break;
            }
        }
        queue.Clear();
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
}
