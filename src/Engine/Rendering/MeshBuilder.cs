using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Procedural meshes with normals and UVs, front faces clockwise (left-handed frame), centred on the origin.
/// Closed shapes face outward. Curved surfaces are smooth-shaded; flat faces get their own vertices.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A cube of edge length <paramref name="size"/>.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size), name: "Cube");

    /// <summary>A box of the given full size around <paramref name="center"/>; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size, Vector3 center = default, string name = "Box")
    {
        CheckSize(size);
        var b = new Builder();
        var h = size * 0.5f;
        foreach (var (n, up) in BoxFaces)
        {
            // seen from outside (looking along −n) with `up` up, right is up × forward
            var right = Vector3.Cross(up, -n);
            float hn = Dot(Abs(n), h), hr = Dot(Abs(right), h), hu = Dot(Abs(up), h);
            int i0 = b.Vertex(center + n * hn - right * hr - up * hu, n, new Vector2(0, 0));
            int i1 = b.Vertex(center + n * hn + right * hr - up * hu, n, new Vector2(1, 0));
            int i2 = b.Vertex(center + n * hn + right * hr + up * hu, n, new Vector2(1, 1));
            int i3 = b.Vertex(center + n * hn - right * hr + up * hu, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh(name);
    }

    private static readonly (Vector3 N, Vector3 Up)[] BoxFaces =
    {
        (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ),
    };

    /// <summary>A flat rectangle in the xy plane facing −z (towards a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(height, nameof(height));
        var b = new Builder();
        var n = -Vector3.UnitZ;
        float x = width * 0.5f, y = height * 0.5f;
        b.Quad(b.Vertex(new(-x, -y, 0), n, new(0, 0)), b.Vertex(new(x, -y, 0), n, new(1, 0)),
               b.Vertex(new(x, y, 0), n, new(1, 1)), b.Vertex(new(-x, y, 0), n, new(0, 1)));
        return b.ToMesh("Quad");
    }

    /// <summary>A flat rectangle in the xz plane facing +y, split into a grid; u runs along x, v along z.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int divisionsX = 1, int divisionsZ = 1)
    {
        CheckPositive(width, nameof(width));
        CheckPositive(depth, nameof(depth));
        CheckCount(divisionsX, 1, nameof(divisionsX));
        CheckCount(divisionsZ, 1, nameof(divisionsZ));
        var b = new Builder();
        for (int j = 0; j <= divisionsZ; j++)
            for (int i = 0; i <= divisionsX; i++)
            {
                float u = (float)i / divisionsX, v = (float)j / divisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        b.Grid(0, divisionsX + 1, divisionsX, divisionsZ);
        return b.ToMesh("Plane");
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        CheckPositive(radius, nameof(radius));
        CheckCount(rings, 2, nameof(rings));
        var profile = new ProfilePoint[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (i == 0 || i == rings) n = new Vector2(0, MathF.Sign(n.Y)); // exactly on the axis
            profile[i] = new ProfilePoint(i == 0 || i == rings ? new Vector2(0, n.Y * radius) : n * radius, n);
        }
        return Revolve(profile, segments, "Sphere");
    }

    /// <summary>A cylinder along y of the given full height; with caps it is closed.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool caps = true)
    {
        CheckPositive(radius, nameof(radius));
        CheckPositive(height, nameof(height));
        float y = height * 0.5f;
        var wall = new[] { new ProfilePoint(new(radius, -y), Vector2.UnitX), new ProfilePoint(new(radius, y), Vector2.UnitX) };
        if (!caps) return Revolve(wall, segments, "Cylinder");
        var profile = new[]
        {
            new ProfilePoint(new(0, -y), -Vector2.UnitY), new ProfilePoint(new(radius, -y), -Vector2.UnitY),
            wall[0], wall[1],
            new ProfilePoint(new(radius, y), Vector2.UnitY), new ProfilePoint(new(0, y), Vector2.UnitY),
        };
        return Revolve(profile, segments, "Cylinder");
    }

    /// <summary>A capsule along y: a cylinder with half-sphere ends; <paramref name="height"/> is the full length (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 6)
    {
        CheckPositive(radius, nameof(radius));
        if (!(height >= 2f * radius)) throw new ArgumentOutOfRangeException(nameof(height), height, "a capsule is at least as long as its diameter");
        CheckCount(capRings, 1, nameof(capRings));
        float c = height * 0.5f - radius;
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            var n = i == 0 ? -Vector2.UnitY : new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add(new ProfilePoint(i == 0 ? new Vector2(0, -c - radius) : new Vector2(n.X * radius, -c + n.Y * radius), n));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2f * i / capRings;
            var n = i == capRings ? Vector2.UnitY : new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add(new ProfilePoint(i == capRings ? new Vector2(0, c + radius) : new Vector2(n.X * radius, c + n.Y * radius), n));
        }
        return Revolve(profile, segments, "Capsule");
    }

    /// <summary>A box with edges and corners rounded by <paramref name="radius"/> (at most half the smallest size), smooth-shaded.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 4)
    {
        CheckSize(size);
        var h = size * 0.5f;
        float maxR = MathF.Min(h.X, MathF.Min(h.Y, h.Z));
        if (!(radius >= 0f && radius <= maxR)) throw new ArgumentOutOfRangeException(nameof(radius), radius, $"the rounding must lie in 0 … {maxR}");
        CheckCount(cornerSegments, 1, nameof(cornerSegments));
        var inner = h - new Vector3(radius);
        var b = new Builder();
        foreach (var (n, up) in BoxFaces)
        {
            var right = Vector3.Cross(up, -n);
            float hn = Dot(Abs(n), h);
            var cr = RoundedCoords(Dot(Abs(right), h), radius, cornerSegments);
            var cu = RoundedCoords(Dot(Abs(up), h), radius, cornerSegments);
            int start = b.Count;
            for (int j = 0; j < cu.Count; j++)
                for (int i = 0; i < cr.Count; i++)
                {
                    var p = n * hn + right * cr[i] + up * cu[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var dir = p - core;
                    var normal = dir.LengthSquared() > 1e-20f ? Vector3.Normalize(dir) : n;
                    var pos = radius > 0 ? core + normal * radius : p;
                    var uv = new Vector2((cr[i] - cr[0]) / (cr[^1] - cr[0]), (cu[j] - cu[0]) / (cu[^1] - cu[0]));
                    b.Vertex(pos, normal, uv);
                }
            b.Grid(start, cr.Count, cr.Count - 1, cu.Count - 1);
        }
        return b.ToMesh("RoundedBox");
    }

    /// <summary>
    /// A bar along x of the given full size, rounded only along its four long edges (flat ends): mouldings,
    /// rails and bars whose ends meet a wall or another piece. Far fewer triangles than a rounded box.
    /// </summary>
    public static Mesh RoundedBar(Vector3 size, float radius, int cornerSegments = 3)
    {
        CheckSize(size);
        float hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        float maxR = MathF.Min(hy, hz);
        if (!(radius >= 0f && radius <= maxR)) throw new ArgumentOutOfRangeException(nameof(radius), radius, $"the rounding must lie in 0 … {maxR}");
        CheckCount(cornerSegments, 1, nameof(cornerSegments));
        // the cross-section in (u, v) = (−z, y), corners rounded; extruded along w, then turned so that w runs along x
        var outline = new List<Vector2>();
        (float cu, float cv, float start)[] corners =
        {
            (hz - radius, hy - radius, 0f), (-(hz - radius), hy - radius, 90f),
            (-(hz - radius), -(hy - radius), 180f), (hz - radius, -(hy - radius), 270f),
        };
        int steps = radius > 0f ? cornerSegments : 0;
        foreach (var (cu, cv, start) in corners)
            for (int k = 0; k <= steps; k++)
            {
                float a = (start + 90f * (steps == 0 ? 0f : (float)k / steps)) * MathF.PI / 180f;
                var p = new Vector2(cu + radius * MathF.Cos(a), cv + radius * MathF.Sin(a));
                if (outline.Count == 0 || Vector2.DistanceSquared(outline[^1], p) > 1e-14f) outline.Add(p);
            }
        if (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-14f) outline.RemoveAt(outline.Count - 1);
        var m = Extrude(outline, size.X, smoothSides: radius > 0f);
        var v = m.Vertices;
        var n = m.Normals;
        // (u, v, w) → (w, v, −u): a quarter turn about y keeps the winding
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector3(v[i].Z, v[i].Y, -v[i].X);
            n[i] = new Vector3(n[i].Z, n[i].Y, -n[i].X);
        }
        m.Vertices = v;
        m.Normals = n;
        m.Name = "RoundedBar";
        return m;
    }

    // coordinates across a face: the rounded strip at each side (even angles), the flat middle between
    private static List<float> RoundedCoords(float half, float r, int segments)
    {
        var list = new List<float>();
        void Add(float v) { if (list.Count == 0 || MathF.Abs(list[^1] - v) > 1e-7f) list.Add(v); }
        for (int k = 0; k <= segments; k++) Add(-(half - r) - r * MathF.Cos(MathF.PI / 2f * k / segments));
        for (int k = segments; k >= 0; k--) Add(half - r + r * MathF.Cos(MathF.PI / 2f * k / segments));
        return list;
    }

    /// <summary>
    /// A surface of revolution about the y axis. Each profile point is (radius, height); the outside lies to
    /// the right when walking along the profile with radius to the right and height up (so a profile from the
    /// bottom centre out, up the side and back in at the top is a closed, outward-facing solid). A point given
    /// twice in a row makes a sharp crease there.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("a lathe profile needs at least two points", nameof(profile));
        for (int i = 0; i < profile.Count; i++)
            if (!(profile[i].X >= 0f) || !float.IsFinite(profile[i].Y))
                throw new ArgumentException($"profile point {i} {profile[i]} must have a radius of 0 or more", nameof(profile));
        var pts = new ProfilePoint[profile.Count];
        for (int i = 0; i < profile.Count; i++)
        {
            var before = SegmentNormal(profile, i - 1, i);
            var after = SegmentNormal(profile, i, i + 1);
            // a repeated point splits the normal: each copy keeps the side its own segment is on
            bool creaseBefore = i > 0 && profile[i - 1] == profile[i];
            bool creaseAfter = i + 1 < profile.Count && profile[i + 1] == profile[i];
            Vector2 n = creaseBefore ? after : creaseAfter ? before : before + after;
            if (n.LengthSquared() < 1e-20f) n = before.LengthSquared() > 0 ? before : after;
            pts[i] = new ProfilePoint(profile[i], n.LengthSquared() > 0 ? Vector2.Normalize(n) : Vector2.UnitX);
        }
        return Revolve(pts, segments, "Lathe");
    }

    private static Vector2 SegmentNormal(IReadOnlyList<Vector2> p, int a, int b)
    {
        if (a < 0 || b >= p.Count) return Vector2.Zero;
        var t = p[b] - p[a];
        if (t.LengthSquared() < 1e-20f) return Vector2.Zero;
        return Vector2.Normalize(new Vector2(t.Y, -t.X));
    }

    /// <summary>
    /// A 2D outline (x, y; either winding; no self-crossings) extruded along z from −depth/2 to +depth/2, with
    /// flat caps. Side walls are flat-shaded per edge, or smooth with <paramref name="smoothSides"/>.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, bool smoothSides = false)
    {
        ArgumentNullException.ThrowIfNull(outline);
        CheckPositive(depth, nameof(depth));
        var pts = new List<Vector2>(outline);
        if (pts.Count > 1 && pts[0] == pts[^1]) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) throw new ArgumentException("an outline needs at least three points", nameof(outline));
        float area = SignedArea(pts);
        if (MathF.Abs(area) < 1e-12f) throw new ArgumentException("the outline encloses no area", nameof(outline));
        if (area < 0) pts.Reverse(); // counter-clockwise in the xy plane from here on
        int n = pts.Count;
        float z = depth * 0.5f;
        var b = new Builder();

        // side walls: the outward normal of a counter-clockwise outline's edge is its direction turned right
        float perimeter = 0f;
        var along = new float[n + 1];
        for (int i = 0; i < n; i++) { along[i] = perimeter; perimeter += Vector2.Distance(pts[i], pts[(i + 1) % n]); }
        along[n] = perimeter;
        var edgeN = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var d = pts[(i + 1) % n] - pts[i];
            edgeN[i] = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var na = smoothSides ? Vector3.Normalize(edgeN[(i + n - 1) % n] + edgeN[i]) : edgeN[i];
            var nb = smoothSides ? Vector3.Normalize(edgeN[i] + edgeN[j]) : edgeN[i];
            float ua = along[i] / perimeter, ub = along[i + 1] / perimeter;
            int a0 = b.Vertex(new(pts[i], -z), na, new(ua, 0));
            int b0 = b.Vertex(new(pts[j], -z), nb, new(ub, 0));
            int b1 = b.Vertex(new(pts[j], z), nb, new(ub, 1));
            int a1 = b.Vertex(new(pts[i], z), na, new(ua, 1));
            b.Quad(a0, b0, b1, a1);
        }

        // caps, mapped over the outline's bounding rectangle
        var min = pts.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
        var max = pts.Aggregate(new Vector2(float.MinValue), Vector2.Max);
        var ext = Vector2.Max(max - min, new Vector2(1e-12f));
        var tris = EarClip(pts);
        foreach (float side in new[] { -1f, 1f })
        {
            int start = b.Count;
            var normal = new Vector3(0, 0, side);
            foreach (var p in pts) b.Vertex(new Vector3(p, side * z), normal, (p - min) / ext);
            for (int t = 0; t < tris.Count; t += 3) b.Triangle(start + tris[t], start + tris[t + 1], start + tris[t + 2]);
        }
        return b.ToMesh("Extrusion");
    }

    private static float SignedArea(List<Vector2> p)
    {
        float a = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }

    // triangulates a simple counter-clockwise polygon by cutting off ears
    private static List<int> EarClip(List<Vector2> p)
    {
        var idx = Enumerable.Range(0, p.Count).ToList();
        var result = new List<int>();
        int guard = 0;
        while (idx.Count > 3)
        {
            bool cut = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                Vector2 a = p[ia], b = p[ib], c = p[ic];
                if (Cross(b - a, c - b) <= 1e-12f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(p[o], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(k);
                cut = true;
                break;
            }
            if (!cut)
            {
                // only collinear leftovers can stop the cutting of a simple polygon; drop one and go on
                if (++guard > p.Count) throw new ArgumentException("the outline crosses itself and cannot be filled");
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
        => Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    // ---- shared parts ----

    private readonly record struct ProfilePoint(Vector2 P, Vector2 N);

    // revolves (radius, height) points with their 2D normals about y; u runs around, v along the profile
    private static Mesh Revolve(IReadOnlyList<ProfilePoint> profile, int segments, string name)
    {
        CheckCount(segments, 3, nameof(segments));
        int rows = profile.Count;
        var v = new float[rows];
        for (int i = 1; i < rows; i++) v[i] = v[i - 1] + Vector2.Distance(profile[i - 1].P, profile[i].P);
        float total = v[^1] > 0 ? v[^1] : 1f;
        var b = new Builder();
        int cols = segments + 1; // the seam column is repeated for its own u
        for (int i = 0; i < rows; i++)
        {
            var (p, n) = profile[i];
            for (int j = 0; j < cols; j++)
            {
                // a point on the axis takes the middle of its column's span, so its triangles map evenly
                float u = p.X == 0f ? MathF.Min((j + 0.5f) / segments, 1f) : (float)j / segments;
                float a = u * MathF.PI * 2f;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                b.Vertex(new Vector3(p.X * s, p.Y, p.X * c), new Vector3(n.X * s, n.Y, n.X * c), new Vector2(u, v[i] / total));
            }
        }
        for (int i = 0; i + 1 < rows; i++)
        {
            var p0 = profile[i].P;
            var p1 = profile[i + 1].P;
            if (p0 == p1 || (p0.X == 0f && p1.X == 0f)) continue; // a crease or a run along the axis: no surface
            for (int j = 0; j < segments; j++)
            {
                int a = i * cols + j, bb = a + 1, c = a + cols, d = c + 1;
                if (p0.X == 0f) b.Triangle(a, d, c);
                else if (p1.X == 0f) b.Triangle(a, bb, c);
                else b.Quad(a, bb, d, c);
            }
        }
        return b.ToMesh(name);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _tri = new();

        public int Count => _pos.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _pos.Add(p);
            _nrm.Add(n);
            _uv.Add(uv);
            return _pos.Count - 1;
        }

        // winds the triangle so its front (clockwise, left-handed) faces the way its vertex normals point
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
            if (face.LengthSquared() < 1e-24f) return;
            if (Vector3.Dot(face, _nrm[a] + _nrm[b] + _nrm[c]) < 0f) (b, c) = (c, b);
            _tri.Add(a); _tri.Add(b); _tri.Add(c);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        // a grid of (w + 1) × (h + 1) vertices laid out row by row from `start`, `stride` per row
        public void Grid(int start, int stride, int w, int h)
        {
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    int a = start + j * stride + i;
                    Quad(a, a + 1, a + 1 + stride, a + stride);
                }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name)
            {
                Vertices = _pos.ToArray(),
                Normals = _nrm.ToArray(),
                UV = _uv.ToArray(),
                Triangles = _tri.ToArray(),
            };
            m.MarkChanged();
            return m;
        }
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    private static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    private static void CheckPositive(float v, string name)
    {
        if (!(v > 0f) || float.IsInfinity(v)) throw new ArgumentOutOfRangeException(name, v, "must be a positive size");
    }

    private static void CheckSize(Vector3 s)
    {
        CheckPositive(s.X, "size.X");
        CheckPositive(s.Y, "size.Y");
        CheckPositive(s.Z, "size.Z");
    }

    private static void CheckCount(int v, int min, string name)
    {
        if (v < min) throw new ArgumentOutOfRangeException(name, v, $"must be at least {min}");
    }
}
