using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Position, rotation and scale of a node relative to its parent, with cached world values.
/// Left-handed, y up, z forward; Euler angles in degrees, applied z, then x, then y.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _version;

    internal Transform(Node node) { Node = node; }

    /// <summary>The node this transform belongs to.</summary>
    public Node Node { get; }
    /// <summary>The parent's transform, or null for a root.</summary>
    public Transform? Parent => Node.Parent?.Transform;
    /// <summary>Bumped whenever this transform's world pose may have changed (for caches in the backend).</summary>
    public int Version { get { EnsureWorld(); return _version; } }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>Rotation relative to the parent as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles { get => Euler.FromQuaternion(_localRotation); set => LocalRotation = Euler.ToQuaternion(value); }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { EnsureWorld(); return _world.Translation; }
        set
        {
            var p = Parent;
            if (p == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(p.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var p = Parent;
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles { get => Euler.FromQuaternion(Rotation); set => Rotation = Euler.ToQuaternion(value); }

    /// <summary>Approximate world scale (the product of the local scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up { get => Vector3.Transform(Vector3.UnitY, Rotation); set => Rotation = FromToRotation(Vector3.UnitY, value); }
    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Euler.LookRotation(value, Vector3.UnitY); }
    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return _world; } }
    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    /// <summary>Number of children.</summary>
    public int ChildCount => Node.Children.Count;
    /// <summary>The transform of child i.</summary>
    public Transform GetChild(int index) => Node.Children[index].Transform;
    /// <summary>The descendant at a slash-separated path (inactive nodes included), or null.</summary>
    public Transform? Find(string path) => Node.Find(path)?.Transform;
    /// <summary>Moves the node under a new parent; by default its world pose stays.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Node.SetParent(parent?.Node, worldPositionStays);
    /// <summary>Index of this node among its parent's children.</summary>
    public int GetSiblingIndex() => Node.GetSiblingIndex();
    /// <summary>Moves this node to the given index among its siblings.</summary>
    public void SetSiblingIndex(int index) => Node.SetSiblingIndex(index);
    /// <summary>Moves this node to the end of its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => Node.SetSiblingIndex(int.MaxValue);
    /// <summary>Moves this node to the front of its siblings.</summary>
    public void SetAsFirstSibling() => Node.SetSiblingIndex(0);

    /// <summary>A local point in world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>A local vector in world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);

    /// <summary>Moves the node by a world-space (or, with relativeToSelf, local-axis) offset.</summary>
    public void Translate(Vector3 offset, bool relativeToSelf = false)
        => Position += relativeToSelf ? TransformDirection(offset) : offset;
    /// <summary>Rotates by Euler angles in degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Euler.ToQuaternion(eulerDegrees);
    /// <summary>Turns the node so that its forward points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = Euler.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>The rotation that turns direction a onto direction b.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a); b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    internal void ForceDirty()
    {
        _dirty = false;
        MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var p = Parent;
        if (p == null) { _world = local; _worldRotation = _localRotation; }
        else { _world = local * p.LocalToWorld; _worldRotation = Quaternion.Normalize(p.Rotation * _localRotation); }
        _dirty = false;
        _version++;
    }
}
