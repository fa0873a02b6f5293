using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Base of colliders. A collider takes part in ray casts and contacts while it is enabled and its node is
/// active; its shape is given in its node's local space, so rotated and scaled parents move and size it.
/// <para>
/// Contacts follow strokes, not frames: a pair not touching before is tested along the straight path that the
/// shapes moved relative to each other since the previous contact step, so a fast tool that crossed a small
/// piece between two frames still reports the enter. The path starts afresh when the collider becomes active
/// and enabled, and after <see cref="BreakStroke"/> (call it when the node is put somewhere without
/// travelling there, as a tool put back at its rest position).
/// </para>
/// </summary>
public abstract partial class Collider : Component
{
    // ids only tell colliders apart in a host's pair table: one counter for the process, taken atomically
    private static int _nextId;
    private bool _isTrigger;

    internal int Id = Interlocked.Increment(ref _nextId);
    internal int PhysicsIndex = -1;
    // where the shape's reference point was at the contact step numbered SweepStep
    internal Vector3 SweepPoint;
    internal int SweepStep = int.MinValue;

    /// <summary>Ends the path: the next contact step tests the shape only where it then is.</summary>
    public void BreakStroke() => SweepStep = int.MinValue;

    /// <summary>The world point whose movement between contact steps is the shape's path.</summary>
    internal abstract Vector3 SweepOrigin { get; }

    /// <summary>A trigger reports contacts (OnTriggerEnter) with the colliders it overlaps.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (PhysicsIndex >= 0) Physics.TriggerCountChanged(value ? 1 : -1);
        }
    }

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The body the collider belongs to: the nearest <see cref="Rigidbody"/> on its node or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Node.GetComponentInParent<Rigidbody>();

    internal abstract ShapeKind Kind { get; }

    /// <summary>Casts a ray against this collider alone (whatever its layer); true with the hit when it meets it within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        var dir = Physics.CheckRay(ray, maxDistance);
        hit = default;
        return IsActiveAndEnabled && RaycastCore(ray.Origin, dir, maxDistance, out hit);
    }

    /// <summary>Ray test in world space; dir is unit length; hits only at distances up to maxDistance.</summary>
    internal abstract bool RaycastCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        BreakStroke();
        Physics.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Physics.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // a clone is a new body for the contact table, not a second copy of its source
        Id = Interlocked.Increment(ref _nextId);
        PhysicsIndex = -1;
        SweepStep = int.MinValue;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // a local normal in world space: the inverse transpose of the local-to-world matrix
    internal static Vector3 NormalToWorld(Vector3 n, in Matrix4x4 inv)
        => Vector3.Normalize(new Vector3(
            inv.M11 * n.X + inv.M12 * n.Y + inv.M13 * n.Z,
            inv.M21 * n.X + inv.M22 * n.Y + inv.M23 * n.Z,
            inv.M31 * n.X + inv.M32 * n.Y + inv.M33 * n.Z));
}

internal enum ShapeKind { Sphere, Box, Mesh }

/// <summary>A box collider: a box of <see cref="Size"/> around <see cref="Center"/> in its node's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full size of the box in local space (no component below zero).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size cannot be negative");
            _size = value;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override Vector3 SweepOrigin => Transform.TransformPoint(Center);

    /// <inheritdoc />
    public override Bounds Bounds => new Bounds(Center - _size * 0.5f, Center + _size * 0.5f).Transformed(Transform.LocalToWorld);

    /// <summary>The box in world space: centre, unit axes and half extents (a sheared parent is approximated by its axes).</summary>
    internal WorldBox GetWorldBox()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Center, m);
        var a0 = new Vector3(m.M11, m.M12, m.M13) * (_size.X * 0.5f);
        var a1 = new Vector3(m.M21, m.M22, m.M23) * (_size.Y * 0.5f);
        var a2 = new Vector3(m.M31, m.M32, m.M33) * (_size.Z * 0.5f);
        return WorldBox.FromAxes(c, a0, a1, a2);
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv); // not unit: the ray parameter stays the world distance
        var min = Center - _size * 0.5f;
        var max = Center + _size * 0.5f;
        if (o.X > min.X && o.X < max.X && o.Y > min.Y && o.Y < max.Y && o.Z > min.Z && o.Z < max.Z) return false; // starts inside

        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float lo = k == 0 ? min.X : k == 1 ? min.Y : min.Z;
            float hi = k == 0 ? max.X : k == 1 ? max.Y : max.Z;
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (ok < lo || ok > hi) return false;
                continue;
            }
            float t1 = (lo - ok) / dk, t2 = (hi - ok) / dk;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tNear) { tNear = t1; axis = k; sign = s; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        if (axis < 0 || tNear < 0 || tNear > maxDistance) return false;
        var nLocal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        hit.Distance = tNear;
        hit.Point = origin + dir * tNear;
        hit.Normal = NormalToWorld(nLocal, inv);
        hit.Collider = this;
        hit.TriangleIndex = -1;
        return true;
    }
}

/// <summary>
/// A sphere collider: <see cref="Radius"/> around <see cref="Center"/> in local space. It stays a sphere
/// under non-uniform scale: its world radius uses the largest axis of the node's scale.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Centre in local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Radius in local units (not negative).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "a sphere radius cannot be negative");
            _radius = value;
        }
    }

    internal override ShapeKind Kind => ShapeKind.Sphere;

    internal override Vector3 SweepOrigin => WorldCenter;

    /// <summary>World centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>World radius (the local radius times the largest scale axis).</summary>
    public float WorldRadius => _radius * MaxAbs(Transform.LossyScale);

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector3(WorldRadius);
            return new Bounds(c - r, c + r);
        }
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        float r = WorldRadius;
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0f || b > 0f) return false; // starts inside, or points away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        hit.Distance = t;
        hit.Point = origin + dir * t;
        hit.Normal = r > 0 ? Vector3.Normalize(hit.Point - c) : -dir;
        hit.Collider = this;
        hit.TriangleIndex = -1;
        return true;
    }
}

/// <summary>
/// A mesh collider: the exact triangles of a mesh in local space. Rays hit front faces (clockwise seen from
/// the front) unless <see cref="Physics.QueriesHitBackfaces"/> is set. When no mesh is given it takes the
/// mesh of the node's <see cref="MeshRenderer"/> when it wakes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private MeshShape? _shape;
    private Mesh? _mesh;

    /// <summary>The mesh whose triangles form the shape; its triangle tree starts building off the frame when it is set.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value != null) MeshShape.Prepare(value);
        }
    }

    internal override ShapeKind Kind => ShapeKind.Mesh;

    internal override Vector3 SweepOrigin => Transform.Position;

    /// <inheritdoc />
    public override Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Shape!.Bounds.Transformed(Transform.LocalToWorld);

    /// <summary>The triangle tree of the current mesh (rebuilt when the mesh changed); null without a mesh.</summary>
    internal MeshShape? Shape
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return null;
            if (_shape == null || _shape.Mesh != mesh || _shape.Version != mesh.GeometryVersion) _shape = MeshShape.Get(mesh);
            return _shape;
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        Mesh ??= GetComponent<MeshRenderer>()?.Mesh;
    }

    internal override bool RaycastCore(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var shape = Shape;
        if (shape == null || shape.TriangleCount == 0) return false;
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        var o = Vector3.Transform(origin, inv);
        var d = Vector3.TransformNormal(dir, inv);
        // tested in local space, so a mirroring parent keeps the mesh's outside as its front (as renderers do)
        if (!shape.Raycast(o, d, maxDistance, !Physics.QueriesHitBackfaces, out float t, out int slot, out float u, out float v))
            return false;
        var tri = shape.TriangleOf(slot);
        var n = NormalToWorld(Vector3.Cross(shape.E1[slot], shape.E2[slot]), inv);
        if (Vector3.Dot(n, dir) > 0f) n = -n; // a back face seen from behind
        hit.Distance = t;
        hit.Point = origin + dir * t;
        hit.Normal = n;
        hit.Collider = this;
        hit.TriangleIndex = tri;
        hit.BarycentricCoordinate = new Vector3(1f - u - v, u, v);
        var mesh = Mesh!;
        var uv = mesh.UV;
        var idx = mesh.Triangles;
        if (uv.Length == mesh.Vertices.Length && tri * 3 + 2 < idx.Length)
            hit.TextureCoord = uv[idx[tri * 3]] * (1f - u - v) + uv[idx[tri * 3 + 1]] * u + uv[idx[tri * 3 + 2]] * v;
        return true;
    }
}

/// <summary>
/// Makes its node and the colliders below it one body: contacts of those colliders are also reported to the
/// components of the body's node, and colliders of the same body never touch each other.
/// </summary>
public sealed class Rigidbody : Component
{
}
