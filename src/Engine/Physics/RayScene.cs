using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// A still copy of some meshes where they stand, for casting many rays away from the frame: the geometry is
/// copied on the calling thread by <see cref="Add"/>, and <see cref="Build"/> and <see cref="Raycast"/> touch
/// nothing of the scene, so both may run on a worker while the scene goes on.
/// </summary>
public sealed class RayScene
{
    private readonly List<(Mesh Mesh, Vector3[] Verts, int[] Idx, int Version, Matrix4x4 World)> _pending = new();
    private readonly List<(MeshShape Shape, Matrix4x4 ToLocal, Matrix4x4 ToWorld)> _parts = new();
    private bool _built;

    /// <summary>Copies a mesh placed by a local-to-world matrix (call on the thread that owns the mesh).</summary>
    public void Add(Mesh mesh, Matrix4x4 localToWorld)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_built) throw new InvalidOperationException("the ray scene is built: add meshes before Build");
        if (mesh.Triangles.Length < 3) return;
        _pending.Add((mesh, (Vector3[])mesh.Vertices.Clone(), (int[])mesh.Triangles.Clone(), mesh.GeometryVersion, localToWorld));
    }

    /// <summary>Number of meshes added.</summary>
    public int Count => _built ? _parts.Count : _pending.Count;

    /// <summary>Builds the trees of the copied meshes (any thread; once).</summary>
    public void Build()
    {
        if (_built) return;
        foreach (var p in _pending)
        {
            if (!Matrix4x4.Invert(p.World, out var inv)) continue;
            _parts.Add((MeshShape.FromCopy(p.Mesh, p.Verts, p.Idx, p.Version), inv, p.World));
        }
        _pending.Clear();
        _built = true;
    }

    /// <summary>
    /// Distance to the nearest surface along the ray from <paramref name="origin"/> in direction
    /// <paramref name="direction"/> (normalised here), up to <paramref name="maxDistance"/>; both faces count.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        if (!_built) Build();
        distance = maxDistance;
        var d = Vector3.Normalize(direction);
        bool hit = false;
        foreach (var (shape, toLocal, toWorld) in _parts)
        {
            var lo = Vector3.Transform(origin, toLocal);
            var far = Vector3.Transform(origin + d * distance, toLocal);
            var ld = far - lo;
            float len = ld.Length();
            if (len <= 0f) continue;
            if (!shape.Raycast(lo, ld / len, len, false, out float t, out _, out _, out _)) continue;
            var p = Vector3.Transform(lo + ld / len * t, toWorld);
            float dw = Vector3.Distance(origin, p);
            if (dw < distance) { distance = dw; hit = true; }
        }
        return hit;
    }
}
