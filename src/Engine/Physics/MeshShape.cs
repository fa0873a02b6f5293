using System.Numerics;
using System.Runtime.CompilerServices;

namespace SoleSalon.Engine;

/// <summary>
/// The triangles of a mesh in a bounding-volume tree (local space), shared by every collider of that mesh
/// and rebuilt when the mesh's version changes.
/// </summary>
internal sealed class MeshShape
{
    /// <summary>
    /// Only nodes of 5 or more triangles are split, so each half holds at least 2. No leaf is ever
    /// empty, which is what lets a count of 0 mark an inner node.
    /// </summary>
    private const int LeafSize = 4;
    /// <summary>
    /// Keys are held weakly: an entry does not keep its mesh alive, even though the shape refers
    /// back to that mesh.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, MeshShape> _cache = new();

    // per triangle slot, in tree order: first corner and the two edges from it
    public readonly Vector3[] V0, E1, E2;
    private readonly int[] _triangle; // slot → triangle index in the mesh
    // tree nodes: bounds; inner nodes have Count 0 and children First and First + 1
    private readonly Vector3[] _min, _max;
    /// <summary>
    /// In a leaf, _first is its first slot and _count its number of slots.
    /// </summary>
    private readonly int[] _first, _count;
    /// <summary>
    /// Nodes in use, and so the next free index; it stays 0 only for a mesh without triangles.
    /// </summary>
    private int _nodeCount;

    public Mesh Mesh { get; }
    public int Version { get; }
    public int TriangleCount => _triangle.Length;
    public Bounds Bounds => _nodeCount == 0 ? default : new Bounds(_min[0], _max[0]);

    // trees being built off the frame, by mesh, for the version they were started for
    private static readonly ConditionalWeakTable<Mesh, Pending> _pending = new();
    // both tables are shared by every host (a mesh may serve several): a lookup and its update are one step
    private static readonly object _gate = new();

    private sealed record Pending(int Version, Task<MeshShape> Build);

    public static MeshShape Get(Mesh mesh)
    {
        int version = mesh.GeometryVersion;
        Pending? pending;
        lock (_gate)
        {
            if (_cache.TryGetValue(mesh, out var cached) && cached.Version == version) return cached;
            // a tree started earlier for this very version is waited for (it is usually done by now)
            if (_pending.TryGetValue(mesh, out pending)) _pending.Remove(mesh);
        }
        MeshShape? s = null;
        // a mesh whose data is broken throws here as it would when built on the spot
        if (pending != null && pending.Version == version) s = pending.Build.GetAwaiter().GetResult();
        s ??= new MeshShape(mesh, mesh.Vertices, mesh.Triangles, version);
        lock (_gate)
        {
            // another thread may have stored a tree of a later version meanwhile: keep the later one
            if (!_cache.TryGetValue(mesh, out var stored) || stored.Version != mesh.GeometryVersion || s.Version == mesh.GeometryVersion)
                _cache.AddOrUpdate(mesh, s);
        }
        return s;
    }

    /// <summary>
    /// Starts building the tree of <paramref name="mesh"/> on a worker thread, so that the first contact or ray
    /// against it does not pay for it in its frame; the arrays and version are taken now, and a mesh changed
    /// meanwhile is built again when asked for.
    /// </summary>
    public static void Prepare(Mesh mesh)
    {
        if (mesh.TriangleCount < PrepareFrom) return;
        int version = mesh.GeometryVersion;
        var verts = mesh.Vertices;
        var idx = mesh.Triangles;
        lock (_gate)
        {
            if (_cache.TryGetValue(mesh, out var s) && s.Version == version) return;
            if (_pending.TryGetValue(mesh, out var running) && running.Version == version) return;
            _pending.AddOrUpdate(mesh, new Pending(version, Task.Run(() => new MeshShape(mesh, verts, idx, version))));
        }
    }

    // smaller meshes build in well under a tenth of a millisecond: not worth a thread
    private const int PrepareFrom = 256;

    public int TriangleOf(int slot) => _triangle[slot];

    /// <summary>A tree of copied arrays, outside the cache (for ray scenes built off the frame).</summary>
    internal static MeshShape FromCopy(Mesh mesh, Vector3[] verts, int[] idx, int version) => new(mesh, verts, idx, version);

    private MeshShape(Mesh mesh, Vector3[] verts, int[] idx, int version)
    {
        Mesh = mesh;
        Version = version;
        if (idx.Length % 3 != 0) throw new ArgumentException($"mesh '{mesh.Name}' has {idx.Length} triangle indices, not a multiple of 3");
        int n = idx.Length / 3;
        var order = new int[n];
        var centroid = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length)
                throw new ArgumentException($"mesh '{mesh.Name}' triangle {t} points past its {verts.Length} vertices");
            order[t] = t;
            centroid[t] = (verts[a] + verts[b] + verts[c]) / 3f;
        }
        int maxNodes = 2 * n + 1; // a binary tree with at least one triangle per leaf
        _min = new Vector3[maxNodes];
        _max = new Vector3[maxNodes];
        _first = new int[maxNodes];
        _count = new int[maxNodes];
        if (n > 0)
        {
            _nodeCount = 1;
            Build(0, order, 0, n, centroid, verts, idx);
        }
        V0 = new Vector3[n];
        E1 = new Vector3[n];
        E2 = new Vector3[n];
        _triangle = order;
        for (int s = 0; s < n; s++)
        {
            int t = order[s];
            var a = verts[idx[t * 3]];
            V0[s] = a;
            E1[s] = verts[idx[t * 3 + 1]] - a;
            E2[s] = verts[idx[t * 3 + 2]] - a;
        }
    }

    /// <summary>
    /// Bounds the triangles order[start … start + count − 1], then makes the node a leaf or splits
    /// that range between two children. Siblings own disjoint ranges, so sorting one leaves the
    /// other intact.
    /// </summary>
    private void Build(int node, int[] order, int start, int count, Vector3[] centroid, Vector3[] verts, int[] idx)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++)
            {
                var p = verts[idx[t * 3 + k]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            cmin = Vector3.Min(cmin, centroid[t]);
            cmax = Vector3.Max(cmax, centroid[t]);
        }
        _min[node] = min;
        _max[node] = max;
        if (count <= LeafSize)
        {
            _first[node] = start;
            _count[node] = count;
            return;
        }
        // split at the median along the widest spread of the centroids
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        // Sorts just this node's range. Splitting by count rather than by position ends the
        // recursion even when all centroids coincide: 9 triangles give 4 and 5, and the 5 give 2
        // and 3.
        Array.Sort(order, start, count, Comparer<int>.Create((x, y) => Axis(centroid[x], axis).CompareTo(Axis(centroid[y], axis))));
        int half = count / 2;
        int left = _nodeCount;
        // Both children are reserved before either is built; the left subtree would otherwise take
        // the index left + 1.
        _nodeCount += 2;
        _first[node] = left;
        _count[node] = 0;
        Build(left, order, start, half, centroid, verts, idx);
        Build(left + 1, order, start + half, count - half, centroid, verts, idx);
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Nearest triangle hit along o + d·t for t in [0, tMax]. With cullBack only front faces count.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float tMax, bool cullBack, out float tHit, out int slotHit, out float uHit, out float vHit)
    {
        // On a miss these values remain. d need not be unit length: t is measured in multiples of
        // d, which lets MeshCollider pass a transformed direction and read t as world distance.
        tHit = tMax;
        slotHit = -1;
        uHit = vHit = 0f;
        if (_nodeCount == 0) return false;
        var inv = new Vector3(Inv(d.X), Inv(d.Y), Inv(d.Z));
        // Each level leaves at most one sibling waiting, and halving keeps the depth near log2 of
        // the triangle count, so 64 entries suffice.
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        float best = tMax;
        while (sp > 0)
        {
            int node = stack[--sp];
            // Tested again on leaving the stack, since best may have shrunk after the node was
            // pushed.
            if (!SlabHit(o, inv, _min[node], _max[node], best, out _)) continue;
            int count = _count[node];
            if (count > 0)
            {
                int first = _first[node];
                for (int s = first; s < first + count; s++)
                {
                    if (!HitTriangle(o, d, V0[s], E1[s], E2[s], cullBack, out float t, out float u, out float v)) continue;
                    if (t < 0f || t > best) continue;
                    best = t;
                    slotHit = s;
                    uHit = u;
                    vHit = v;
                }
                continue;
            }
            // visit the nearer child first so the far one is usually culled
            int l = _first[node], r = l + 1;
            bool hl = SlabHit(o, inv, _min[l], _max[l], best, out float tl);
            bool hr = SlabHit(o, inv, _min[r], _max[r], best, out float tr);
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = r; stack[sp++] = l; }
                else { stack[sp++] = l; stack[sp++] = r; }
            }
            else if (hl) stack[sp++] = l;
            else if (hr) stack[sp++] = r;
        }
        // The slot decides, not the distance, because a hit exactly at tMax counts.
        if (slotHit < 0) return false;
        tHit = best;
        return true;
    }

    /// <summary>Adds the slots of the triangles whose bounds overlap a local box.</summary>
    public void Query(Vector3 qmin, Vector3 qmax, List<int> slots)
    {
        // Appends without clearing the list. Boxes that merely touch count as overlapping, and
        // only bounds are compared, so a reported triangle may still miss the box.
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            int node = stack[--sp];
            var min = _min[node];
            var max = _max[node];
            if (min.X > qmax.X || max.X < qmin.X || min.Y > qmax.Y || max.Y < qmin.Y || min.Z > qmax.Z || max.Z < qmin.Z) continue;
            int count = _count[node];
            if (count == 0) { stack[sp++] = _first[node]; stack[sp++] = _first[node] + 1; continue; }
            int first = _first[node];
            for (int s = first; s < first + count; s++)
            {
                var a = V0[s];
                var b = a + E1[s];
                var c = a + E2[s];
                var tmin = Vector3.Min(a, Vector3.Min(b, c));
                var tmax = Vector3.Max(a, Vector3.Max(b, c));
                if (tmin.X > qmax.X || tmax.X < qmin.X || tmin.Y > qmax.Y || tmax.Y < qmin.Y || tmin.Z > qmax.Z || tmax.Z < qmin.Z) continue;
                slots.Add(s);
            }
        }
    }

    // avoids 0·∞ when the ray runs exactly along a slab's face
    private static float Inv(float x) => 1f / (MathF.Abs(x) < 1e-30f ? (x < 0 ? -1e-30f : 1e-30f) : x);

    /// <summary>
    /// Clips the ray to the box over [0, tMax]. With o.X = 0 and d.X = 2 (inv 0.5), a slab from 4
    /// to 6 gives t 2 to 3. An origin inside the box enters at 0; a box behind has a negative exit
    /// and fails.
    /// </summary>
    private static bool SlabHit(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float tMax, out float tEnter)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tExit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, tMax));
        return tEnter <= tExit;
    }

    // Möller–Trumbore; det > 0 is a front face for clockwise-front triangles
    private static bool HitTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 e1, Vector3 e2, bool cullBack, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // With d = (0,0,1), e1 = (0,1,0) and e2 = (1,0,0), det is 1; swapping the edges gives −1,
        // which culling drops. Near-zero values, from parallel rays or degenerate triangles, are
        // rejected before the division.
        if (cullBack ? det < 1e-12f : MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - v0;
        u = Vector3.Dot(s, p) * invDet;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        // May be negative or beyond the range; Raycast filters it.
        t = Vector3.Dot(e2, q) * invDet;
        return true;
    }
}
