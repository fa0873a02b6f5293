namespace SoleSalon.Engine;

/// <summary>
/// A named scene node: a transform, an active flag, a layer, a tag, ordered children and components.
/// A node created without a parent becomes a root of the scene being built (or a template when none is).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of <see cref="SceneManager.BuildTarget"/>.</summary>
    public Node(string name = "Node", Node? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            SetParentInternal(parent, -1);
        }
        else
        {
            var scene = SceneManager.BuildTarget;
            scene?.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Creates a template: a root outside every scene whose components stay dormant until cloned.</summary>
    public static Node CreateTemplate(string name)
    {
        var saved = SceneManager.BuildTarget;
        SceneManager.BuildTarget = null;
        try { return new Node(name); }
        finally { SceneManager.BuildTarget = saved; }
    }

    /// <summary>The node's name (not unique).</summary>
    public string Name { get; set; }
    /// <summary>The node's tag ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>The physics and render layer, 0–31.</summary>
    public int Layer { get; set; }
    /// <summary>The node's transform.</summary>
    public Transform Transform { get; }
    /// <summary>The parent node, or null for a root.</summary>
    public Node? Parent { get; private set; }
    /// <summary>The scene this node lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }
    /// <summary>The children in order.</summary>
    public IReadOnlyList<Node> Children => _children;
    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>True when this node and all its ancestors are active and it lives in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;
    /// <summary>True once the node has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Sets the node's own active flag; enables or disables the components below it.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Checks the tag.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    /// <summary>Adds a component of type T.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.NodeOrNull != null) throw new InvalidOperationException("component is attached already");
        c.Attach(this);
        _components.Add(c);
        Scene?.Register(c);
        if (_activeInHierarchy && Scene is { IsLoaded: true }) c.Activate();
    }

    /// <summary>The first component of type T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>True with the component when the node has one of type T.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this node or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T on this node and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene != null) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // ---- hierarchy ----

    /// <summary>The descendant at a slash-separated child path ("FitUpPanel/0/Free"), inactive nodes included; null when absent.</summary>
    public Node? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        var node = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Node? next = null;
                foreach (var ch in node._children)
                    if (!ch.IsDestroyed && part.SequenceEqual(ch.Name)) { next = ch; break; }
                if (next == null) return null;
                node = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return node;
    }

    /// <summary>Child at index.</summary>
    public Node GetChild(int index) => _children[index];

    /// <summary>The path from the scene root to this node, for log lines.</summary>
    public string GetPath() => Parent == null ? Name : Parent.GetPath() + "/" + Name;

    /// <summary>Moves this node under a new parent (null: a root of its scene); by default its world pose stays.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        var scale = Transform.LossyScale;
        DetachFromParent();
        if (parent != null) SetParentInternal(parent, -1);
        else (SceneManager.ActiveScene)?.AddRoot(this);
        Transform.ForceDirty();
        if (worldPositionStays)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void SetParentInternal(Node parent, int index)
    {
        Parent = parent;
        if (index < 0 || index > parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        SetSceneRecursive(parent.Scene);
    }

    private void DetachFromParent()
    {
        if (Parent != null) { Parent._children.Remove(this); Parent = null; }
        else Scene?.RemoveRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene) { foreach (var ch in _children) ch.SetSceneRecursive(scene); return; }
        var old = Scene;
        Scene = scene;
        foreach (var c in _components)
        {
            old?.Unregister(c);
            scene?.Register(c);
        }
        foreach (var ch in _children) ch.SetSceneRecursive(scene);
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (Parent != null) return Parent._children.IndexOf(this);
        return Scene?.Roots is { } roots ? IndexOf(roots, this) : 0;
    }

    private static int IndexOf(IReadOnlyList<Node> list, Node n)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == n) return i;
        return -1;
    }

    /// <summary>Moves the node to an index among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    // ---- activation ----

    internal bool ComputeActiveInHierarchy()
        => _activeSelf && !IsDestroyed && (Parent == null ? Scene is { IsLoaded: true } : Parent._activeInHierarchy);

    /// <summary>Recomputes the hierarchy-active state of this subtree and runs the enable/disable hooks.</summary>
    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (now)
        {
            // parents' components first, then children's (top-down)
            for (int i = 0; i < _components.Count; i++) _components[i].Activate();
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
        }
        else
        {
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            for (int i = 0; i < _components.Count; i++) _components[i].Deactivate();
        }
    }

    // ---- global look-ups ----

    /// <summary>
    /// The first active node with this name in the loaded scenes, or null. A name with slashes is a path
    /// from a root ("Canvas/StartPanel"); only active nodes are found.
    /// </summary>
    public static Node? FindByName(string name)
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            if (name.Contains('/'))
            {
                int slash = name.IndexOf('/');
                var rootName = name[..slash];
                foreach (var r in scene.Roots)
                {
                    if (r.Name != rootName || !r.ActiveInHierarchy) continue;
                    var n = r.Find(name[(slash + 1)..]);
                    if (n is { ActiveInHierarchy: true }) return n;
                }
                continue;
            }
            foreach (var r in scene.Roots)
            {
                var n = FindActive(r, name);
                if (n != null) return n;
            }
        }
        return null;
    }

    private static Node? FindActive(Node n, string name)
    {
        if (!n._activeInHierarchy) return null;
        if (n.Name == name) return n;
        foreach (var ch in n._children)
        {
            var r = FindActive(ch, name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every active component of type T in the loaded scenes.</summary>
    public static List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var r in scene.Roots) r.CollectInChildren(list, false);
        return list;
    }

    /// <summary>The first active component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component
    {
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var r in scene.Roots)
            {
                var c = r.GetComponentInChildren<T>();
                if (c != null) return c;
            }
        return null;
    }

    // ---- templates ----

    /// <summary>
    /// Clones a node and its subtree; the clone is named "Name(Clone)" and placed under <paramref name="parent"/>
    /// (or as a root of the active scene). References between components and nodes inside the cloned
    /// subtree are redirected to their copies.
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false)
        => NodeCloner.Clone(template, parent, worldPositionStays);

    /// <summary>
    /// Makes the copy of a template now, to be placed later by <see cref="Instantiate(PreparedClone, Node?, bool)"/>:
    /// the copying (the costly part of an instantiate) moves to a frame that has time, while the copy waits
    /// outside every scene, asleep (no Awake, no OnEnable, not found by name). It holds the template as it is
    /// now: a template changed later is not reflected.
    /// </summary>
    public static PreparedClone Prepare(Node template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return new PreparedClone(template, NodeCloner.Build(template));
    }

    /// <summary>
    /// Places a prepared copy as <see cref="Instantiate(Node, Node?, bool)"/> places a fresh one (named
    /// "Name(Clone)", under <paramref name="parent"/> or as a root of the active scene) and wakes it. A prepared
    /// copy is placed once.
    /// </summary>
    public static Node Instantiate(PreparedClone prepared, Node? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (prepared.IsPlaced) throw new InvalidOperationException($"the prepared copy of '{prepared.Template.Name}' is already placed");
        prepared.IsPlaced = true;
        return NodeCloner.Place(prepared.Root, prepared.Template, parent, worldPositionStays);
    }

    /// <summary>Clones a template and returns the clone's component of the same type as <paramref name="component"/>.</summary>
    public static T Instantiate<T>(T component, Node? parent = null) where T : Component
    {
        var clone = NodeCloner.Clone(component.Node, parent, false);
        var index = IndexOf(component.Node._components, component);
        return (T)clone._components[index];
    }

    private static int IndexOf(List<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    internal void AddChildRaw(Node child) { child.Parent = this; _children.Add(child); }
    internal void AddComponentRaw(Component c) { c.Attach(this); _components.Add(c); }
    internal void SetActiveSelfRaw(bool v) => _activeSelf = v;
    internal void SetActiveInHierarchyRaw(bool v) => _activeInHierarchy = v;

    // ---- destruction ----

    /// <summary>Destroys the node at the end of the frame (after an optional delay in scaled seconds).</summary>
    public static void Destroy(Node? node, float delay = 0f)
    {
        if (node == null || node.IsDestroyed) return;
        if (delay > 0f) { Scheduler.After(delay, () => Destroy(node)); return; }
        if (node.DestroyQueued) return;
        node.DestroyQueued = true;
        SceneManager.QueueDestroy(node);
    }

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        SceneManager.QueueDestroy(component);
    }

    /// <summary>Destroys the node and its subtree at once.</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        // disable bottom-up while the tree is still whole, then tear it down
        node.SetActive(false);
        node.DetachFromParent();
        node.DestroyRecursive();
    }

    private void DestroyRecursive()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyRecursive();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyNow();
        IsDestroyed = true;
        _activeInHierarchy = false;
        var scene = Scene;
        foreach (var c in _components) scene?.Unregister(c);
        _components.Clear();
        _children.Clear();
        Scene = null;
    }

    /// <summary>The node's name and path.</summary>
    public override string ToString() => GetPath();
}

/// <summary>A copy of a template made ahead by <see cref="Node.Prepare"/>, waiting to be placed.</summary>
public sealed class PreparedClone
{
    internal PreparedClone(Node template, Node root)
    {
        Template = template;
        Root = root;
    }

    /// <summary>The template it was copied from.</summary>
    public Node Template { get; }
    internal Node Root { get; }
    /// <summary>True once placed (a copy is placed once).</summary>
    public bool IsPlaced { get; internal set; }
}
