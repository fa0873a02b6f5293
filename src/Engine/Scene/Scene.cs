namespace SoleSalon.Engine;

/// <summary>A loaded (or loading) scene: its root nodes and the live components that it ticks.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();
    private readonly List<Component?> _components = new();
    // the components that a frame walks (those with frame hooks of their own), a subset in the same order
    private readonly List<Component?> _ticked = new();
    private int _holes, _tickedHoles;
    private int _passes; // walks over the slots under way; the list is compacted only when none is

    internal Scene(string name) { Name = name; }

    /// <summary>The scene's name ("SampleScene").</summary>
    public string Name { get; }
    /// <summary>True once the scene is loaded and its nodes can be active.</summary>
    public bool IsLoaded { get; internal set; }
    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<Node> Roots => _roots;
    /// <summary>Number of live components (for benchmarks and tests).</summary>
    public int ComponentCount => _components.Count - _holes;

    internal void AddRoot(Node n)
    {
        _roots.Add(n);
        n.SetSceneRecursive(this);
    }

    internal void RemoveRoot(Node n) => _roots.Remove(n);

    internal void Register(Component c)
    {
        if (c.RegistryIndex >= 0) return;
        c.RegistryIndex = _components.Count;
        _components.Add(c);
        if (!c.HasFrameHooks) return;
        c.TickIndex = _ticked.Count;
        _ticked.Add(c);
    }

    internal void Unregister(Component c)
    {
        int i = c.RegistryIndex;
        if (i < 0 || i >= _components.Count || _components[i] != c) return;
        _components[i] = null;
        c.RegistryIndex = -1;
        _holes++;
        int t = c.TickIndex;
        if (t < 0 || t >= _ticked.Count || _ticked[t] != c) return;
        _ticked[t] = null;
        c.TickIndex = -1;
        _tickedHoles++;
    }

    /// <summary>Copies the live components into buf in registration order (for rare walks: quit, focus).</summary>
    internal void Snapshot(List<Component> buf)
    {
        if (_passes == 0) CompactIfSparse();
        foreach (var c in _components) if (c != null) buf.Add(c);
    }

    /// <summary>
    /// Begins a walk over the components that have a Start, Update or LateUpdate of their own, in
    /// registration order and without copying them: returns how many slots there are now. A walk reads
    /// <see cref="Slot"/> for the indices below that count only, so components registered during the walk wait
    /// for the next one, and a component unregistered during it leaves a null in its slot. The slots keep their
    /// places until every walk has ended (<see cref="EndPass"/>).
    /// </summary>
    internal int BeginPass()
    {
        if (_passes == 0) CompactIfSparse();
        _passes++;
        return _ticked.Count;
    }

    /// <summary>The component in slot i of the walk, or null for a slot freed since (see <see cref="BeginPass"/>).</summary>
    internal Component? Slot(int i) => _ticked[i];

    /// <summary>Ends a walk begun with <see cref="BeginPass"/>.</summary>
    internal void EndPass() => _passes--;

    private void CompactIfSparse()
    {
        if (_holes > 64 && _holes > _components.Count / 4)
        {
            Compact(_components, ticked: false);
            _holes = 0;
        }
        if (_tickedHoles > 64 && _tickedHoles > _ticked.Count / 4)
        {
            Compact(_ticked, ticked: true);
            _tickedHoles = 0;
        }
    }

    private static void Compact(List<Component?> list, bool ticked)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (ticked) c.TickIndex = w;
            else c.RegistryIndex = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>The first active node of this scene with the given root-relative path or name.</summary>
    public Node? FindRoot(string name)
    {
        foreach (var r in _roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    internal void Activate()
    {
        IsLoaded = true;
        foreach (var r in _roots.ToArray()) r.RefreshActive();
    }

    internal void Unload()
    {
        foreach (var r in _roots.ToArray())
        {
            if (!r.IsDestroyed) Node.DestroyImmediate(r);
        }
        _roots.Clear();
        IsLoaded = false;
    }
}
