using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// A procedural pose: writes local positions, rotations and scales of nodes below <see cref="Pose.Root"/>
/// for a normalised time <paramref name="t"/> (0–1 over one play of the state or clip).
/// </summary>
public delegate void PoseFunction(Pose pose, float t);

/// <summary>
/// What a <see cref="PoseFunction"/> writes through. Nodes are named by child paths from the animated node
/// ("" is the node itself) or given directly. Every channel a pose touches remembers the value it had before
/// it was first animated (its rest value): a channel that the next pose leaves alone returns to it, and
/// crossfades blend towards it.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, Transform?> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingLogged = new(StringComparer.Ordinal);
    private readonly PoseMixer _mixer;

    internal Pose(Node root, PoseMixer mixer)
    {
        Root = root;
        _mixer = mixer;
    }

    /// <summary>The animated node.</summary>
    public Node Root { get; }

    /// <summary>The transform at a child path from the root (cached); null, logged once, when there is none.</summary>
    public Transform? Find(string path)
    {
        if (_paths.TryGetValue(path, out var t) && t is { Node.IsDestroyed: false }) return t;
        t = Root.Find(path)?.Transform;
        _paths[path] = t;
        if (t == null && _missingLogged.Add(path)) Log.Warning($"pose of {Root.GetPath()}: no node at '{path}'");
        return t;
    }

    /// <summary>Sets the local position of the node at <paramref name="path"/>.</summary>
    public void SetPosition(string path, Vector3 localPosition) { if (Find(path) is { } t) SetPosition(t, localPosition); }
    /// <summary>Sets the local rotation of the node at <paramref name="path"/>.</summary>
    public void SetRotation(string path, Quaternion localRotation) { if (Find(path) is { } t) SetRotation(t, localRotation); }
    /// <summary>Sets the local rotation of the node at <paramref name="path"/> as Euler angles in degrees.</summary>
    public void SetEuler(string path, Vector3 localEulerDegrees) { if (Find(path) is { } t) SetRotation(t, Euler.ToQuaternion(localEulerDegrees)); }
    /// <summary>Sets the local scale of the node at <paramref name="path"/>.</summary>
    public void SetScale(string path, Vector3 localScale) { if (Find(path) is { } t) SetScale(t, localScale); }
    /// <summary>Moves the node at <paramref name="path"/> by <paramref name="delta"/> from its rest position.</summary>
    public void Offset(string path, Vector3 delta) { if (Find(path) is { } t) Offset(t, delta); }
    /// <summary>Turns the node at <paramref name="path"/> by Euler degrees from its rest rotation.</summary>
    public void Turn(string path, Vector3 eulerDegrees) { if (Find(path) is { } t) Turn(t, eulerDegrees); }
    /// <summary>Scales the node at <paramref name="path"/> by <paramref name="factor"/> from its rest scale.</summary>
    public void Grow(string path, float factor) { if (Find(path) is { } t) Grow(t, factor); }

    /// <summary>Sets a local position.</summary>
    public void SetPosition(Transform t, Vector3 localPosition) => _mixer.Write(t, PoseMixer.Position, new Vector4(localPosition, 0f));
    /// <summary>Sets a local rotation.</summary>
    public void SetRotation(Transform t, Quaternion localRotation) => _mixer.Write(t, PoseMixer.Rotation, ToVector(Quaternion.Normalize(localRotation)));
    /// <summary>Sets a local scale.</summary>
    public void SetScale(Transform t, Vector3 localScale) => _mixer.Write(t, PoseMixer.Scale, new Vector4(localScale, 0f));
    /// <summary>Moves a node by <paramref name="delta"/> from its rest position.</summary>
    public void Offset(Transform t, Vector3 delta) => SetPosition(t, RestPosition(t) + delta);
    /// <summary>Turns a node by Euler degrees from its rest rotation.</summary>
    public void Turn(Transform t, Vector3 eulerDegrees) => SetRotation(t, RestRotation(t) * Euler.ToQuaternion(eulerDegrees));
    /// <summary>Scales a node by <paramref name="factor"/> from its rest scale.</summary>
    public void Grow(Transform t, float factor) => SetScale(t, RestScale(t) * factor);

    /// <summary>The local position the node had before it was first animated.</summary>
    public Vector3 RestPosition(Transform t) { var v = _mixer.Rest(t, PoseMixer.Position); return new Vector3(v.X, v.Y, v.Z); }
    /// <summary>The local rotation the node had before it was first animated.</summary>
    public Quaternion RestRotation(Transform t) { var v = _mixer.Rest(t, PoseMixer.Rotation); return new Quaternion(v.X, v.Y, v.Z, v.W); }
    /// <summary>The local scale the node had before it was first animated.</summary>
    public Vector3 RestScale(Transform t) { var v = _mixer.Rest(t, PoseMixer.Scale); return new Vector3(v.X, v.Y, v.Z); }

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>Evaluates one or two poses, blends them channel by channel and writes the transforms.</summary>
internal sealed class PoseMixer
{
    public const int Position = 0, Rotation = 1, Scale = 2;

    private readonly record struct Channel(Transform T, int Kind);

    private sealed class Buffer
    {
        public readonly List<(Channel C, Vector4 V)> Items = new();
        public readonly Dictionary<Channel, int> Index = new();

        public void Clear() { Items.Clear(); Index.Clear(); }

        public void Set(Channel c, Vector4 v)
        {
            if (Index.TryGetValue(c, out int i)) Items[i] = (c, v);
            else { Index[c] = Items.Count; Items.Add((c, v)); }
        }

        public bool TryGet(Channel c, out Vector4 v)
        {
            if (Index.TryGetValue(c, out int i)) { v = Items[i].V; return true; }
            v = default;
            return false;
        }
    }

    private readonly Buffer _a = new(), _b = new();
    private readonly Dictionary<Channel, Vector4> _rest = new();
    private HashSet<Channel> _active = new(), _nextActive = new();
    private Buffer? _target;

    public PoseMixer(Node root) { Pose = new Pose(root, this); }

    public Pose Pose { get; }

    public void Write(Transform t, int kind, Vector4 value)
    {
        if (_target == null) throw new InvalidOperationException("poses are written only while a pose function runs");
        var c = new Channel(t, kind);
        Rest(c);
        _target.Set(c, value);
    }

    public Vector4 Rest(Transform t, int kind) => Rest(new Channel(t, kind));

    private Vector4 Rest(Channel c)
    {
        if (!_rest.TryGetValue(c, out var v)) _rest[c] = v = Read(c);
        return v;
    }

    /// <summary>Writes pose a at time ta, or the blend of a (weight 1 − w) and b (weight w).</summary>
    public void Apply(PoseFunction? a, float ta, PoseFunction? b, float tb, float w)
    {
        bool blend = b != null || w > 0f;
        Evaluate(_a, a, ta);
        if (blend) Evaluate(_b, b, tb);
        else _b.Clear();
        w = Math.Clamp(w, 0f, 1f);

        _nextActive.Clear();
        foreach (var (c, _) in _a.Items) _nextActive.Add(c);
        foreach (var (c, _) in _b.Items) _nextActive.Add(c);
        foreach (var c in _nextActive)
        {
            if (c.T.Node.IsDestroyed) continue;
            var va = _a.TryGet(c, out var x) ? x : _rest[c];
            if (!blend) { Put(c, va); continue; }
            var vb = _b.TryGet(c, out var y) ? y : _rest[c];
            Put(c, Mix(c.Kind, va, vb, w));
        }
        // channels that no pose writes any more go back to rest, once
        foreach (var c in _active)
            if (!_nextActive.Contains(c) && !c.T.Node.IsDestroyed) Put(c, _rest[c]);
        (_active, _nextActive) = (_nextActive, _active);
    }

    private void Evaluate(Buffer buf, PoseFunction? f, float t)
    {
        buf.Clear();
        if (f == null) return;
        _target = buf;
        try { f(Pose, t); }
        finally { _target = null; }
    }

    private static Vector4 Mix(int kind, Vector4 a, Vector4 b, float w)
    {
        if (kind != Rotation) return Vector4.Lerp(a, b, w);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), w);
        return Pose.ToVector(q);
    }

    private static Vector4 Read(Channel c) => c.Kind switch
    {
        Position => new Vector4(c.T.LocalPosition, 0f),
        Rotation => Pose.ToVector(c.T.LocalRotation),
        _ => new Vector4(c.T.LocalScale, 0f),
    };

    private static void Put(Channel c, Vector4 v)
    {
        switch (c.Kind)
        {
            case Position: c.T.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Rotation: c.T.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
            default: c.T.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
        }
    }
}
