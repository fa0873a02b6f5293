/*
 * Copying is split into two phases that may run in different frames: Build makes a dormant copy
 * outside every scene, and Place attaches that copy and refreshes its active state. Build first
 * walks the whole tree while filling a source-to-copy map, and only then rewrites component fields
 * through it, since a field can point at a node copied later in the walk. The map lives for one
 * Build call, while the field lists found by reflection are cached per type across calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SoleSalon.Engine;

/// <summary>
/// Deep copies of node subtrees. Component fields are copied; fields, arrays, lists and delegates that point
/// into the source subtree are redirected to the matching copies, and arrays and lists get their own
/// instances so clones never share a container.
/// </summary>
internal static class NodeCloner
{
    // the fields of each component type, shared by every host
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    private static readonly MethodInfo _memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Node Clone(Node template, Node? parent, bool worldPositionStays)
        => Place(Build(template), template, parent, worldPositionStays);

    // the copy, wired and told it was cloned, outside every scene: nothing in it has woken yet
    public static Node Build(Node template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var saved = SceneManager.BuildTarget;
        // the copy is assembled outside every scene, then placed, so nothing wakes half-built
        SceneManager.BuildTarget = null;
        Node root;
        try { root = CopyTree(template, null, map); }
        finally { SceneManager.BuildTarget = saved; }
        root.Name = template.Name + "(Clone)";

        // Every component is remapped before any OnCloned runs, so a hook can follow references to
        // other copies without reaching back into the source.
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c) c.OnCloned((Component)pair.Key);
        return root;
    }

    // puts a built copy where an instantiate would, and wakes it
    public static Node Place(Node root, Node template, Node? parent, bool worldPositionStays)
    {
        var pos = template.Transform.Position;
        var rot = template.Transform.Rotation;
        if (parent != null)
        {
            parent.AddChildRaw(root);
            // AddChildRaw only links the nodes; this step sets the scene and registers the
            // components, and has to come before RefreshActive wakes them.
            root.SetSceneRecursive(parent.Scene);
            root.Transform.ForceDirty();
            // Scale is not compensated here, unlike in SetParent: the copied local scale stays and
            // combines with the new parent's.
            if (worldPositionStays) { root.Transform.Position = pos; root.Transform.Rotation = rot; }
        }
        else
        {
            var scene = SceneManager.ActiveScene ?? SceneManager.BuildTarget;
            scene?.AddRoot(root);
            root.Transform.ForceDirty();
        }
        // The copy arrives with its hierarchy flag false, so hooks run only if it now computes as
        // active. Under an inactive parent, or with no scene at all, it stays asleep.
        root.RefreshActive();
        return root;
    }

    private static Node CopyTree(Node src, Node? parent, Dictionary<object, object> map)
    {
        var n = new Node(src.Name) { Tag = src.Tag, Layer = src.Layer };
        n.SetActiveSelfRaw(src.ActiveSelf);
        n.SetActiveInHierarchyRaw(false);
        n.Transform.LocalPosition = src.Transform.LocalPosition;
        n.Transform.LocalRotation = src.Transform.LocalRotation;
        n.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = n;
        map[src.Transform] = n.Transform;
        parent?.AddChildRaw(n);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // A shallow copy runs no constructor, and until Remap its reference fields still point
            // at the source's objects.
            var copy = (Component)_memberwise.Invoke(c, null)!;
            // Without the reset the copy would inherit Awoken from a live source, and Activate
            // would skip its Awake.
            copy.ResetForClone();
            n.AddComponentRaw(copy);
            map[c] = copy;
        }
        foreach (var ch in src.Children)
            if (!ch.IsDestroyed) CopyTree(ch, n, map);
        return n;
    }

    private static FieldInfo[] FieldsOf(Type t) => _fields.GetOrAdd(t, static t =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base type's private fields, so each level is walked
        // separately. Stopping at Component keeps its own bookkeeping out of the remap. Readonly
        // fields are listed only when they may need redirecting: a readonly int is skipped, a
        // readonly List<Node> is kept.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!fi.IsInitOnly || NeedsVisit(fi.FieldType)) list.Add(fi);
        return list.ToArray();
    });

    private static bool NeedsVisit(Type t) => !t.IsValueType && t != typeof(string);

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(c.GetType()))
        {
            var v = fi.GetValue(c);
            if (v == null) continue;
            var nv = MapValue(v, map);
            // Plain values come back from MapValue as the same boxed object, so they are not
            // written again.
            if (!ReferenceEquals(nv, v)) fi.SetValue(c, nv);
        }
    }

    private static object MapValue(object v, Dictionary<object, object> map)
    {
        // A list [A, X] with only A inside the subtree becomes a new list [copy of A, X]. Whatever
        // reaches the default case, such as a dictionary or a multi-dimensional array, stays
        // shared with the source unless OnCloned replaces it.
        switch (v)
        {
            case Node or Component or Transform:
                return map.TryGetValue(v, out var m) ? m : v;
            case Delegate d:
                return MapDelegate(d, map);
            case Array arr when arr.Rank == 1:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                Array.Copy(arr, copy, arr.Length);
                if (NeedsVisit(et))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                var et = v.GetType().GetGenericArguments()[0];
                bool visit = NeedsVisit(et);
                foreach (var e in list) copy.Add(visit && e != null ? MapValue(e, map) : e);
                return copy;
            }
            default:
                return v;
        }
    }

    /// <summary>
    /// Each entry of a multicast delegate is handled on its own and order is kept: entries bound to
    /// a copied object are rebound to its copy, while static methods and outside targets stay as
    /// they are.
    /// </summary>
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var t))
            {
                mapped[i] = Delegate.CreateDelegate(p.GetType(), t, p.Method);
                changed = true;
            }
            else mapped[i] = p;
        }
        return changed ? Delegate.Combine(mapped)! : d;
    }
}
