/*
 * Decides whether two colliders overlap at their current poses. Test sorts the pair by kind and
 * picks the check: squared distances when a sphere is involved, separating axes for two boxes. A
 * mesh goes through MeshAgainst, which gathers the triangles near the other shape and hands each
 * one, in world space, to a small struct that holds that shape. WorldBox lets the box checks work
 * in the box's own frame, where it is axis-aligned around the origin. The swept tests of this
 * class also use WorldBox, MeshAgainst and ClosestOnTriangle, so a change to those reaches both
 * kinds of test.
 */
using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>An oriented box in world space: centre, unit axes and half extents.</summary>
internal readonly struct WorldBox
{
    /// <summary>
    /// U0–U2 are unit length and E holds the matching half lengths. The tests also rely on the axes
    /// being mutually perpendicular, which the vectors given to FromAxes must provide.
    /// </summary>
    public readonly Vector3 C, U0, U1, U2, E;

    private WorldBox(Vector3 c, Vector3 u0, Vector3 u1, Vector3 u2, Vector3 e) { C = c; U0 = u0; U1 = u1; U2 = u2; E = e; }

    /// <summary>From a centre and three half-axis vectors (a zero axis gets a perpendicular unit axis and no extent).</summary>
    public static WorldBox FromAxes(Vector3 c, Vector3 a0, Vector3 a1, Vector3 a2)
    {
        // The lengths become the half extents: a half axis (0, 3, 4) gives extent 5 and unit axis
        // (0, 0.6, 0.8).
        float l0 = a0.Length(), l1 = a1.Length(), l2 = a2.Length();
        var u0 = l0 > 1e-20f ? a0 / l0 : Vector3.UnitX;
        var u1 = l1 > 1e-20f ? a1 / l1 : Vector3.UnitY;
        var u2 = l2 > 1e-20f ? a2 / l2 : Vector3.UnitZ;
        return new WorldBox(c, u0, u1, u2, new Vector3(l0, l1, l2));
    }

    public Vector3 Axis(int i) => i == 0 ? U0 : i == 1 ? U1 : U2;
    public float Ext(int i) => i == 0 ? E.X : i == 1 ? E.Y : E.Z;

    /// <summary>A world point in the box's frame (relative to its centre, along its axes).</summary>
    public Vector3 ToLocal(Vector3 p)
    {
        // With perpendicular unit axes the dot products keep distances unchanged, so world radii
        // can be compared with local distances directly.
        var d = p - C;
        return new Vector3(Vector3.Dot(d, U0), Vector3.Dot(d, U1), Vector3.Dot(d, U2));
    }
}

/// <summary>Overlap tests between the collider shapes in world space (touching counts as overlapping).</summary>
internal static partial class Overlap
{
    /// <summary>
    /// One scratch list per thread, created on first use because a ThreadStatic initialiser would
    /// run on one thread only. MeshAgainst enumerates it while calling Hits, so a triangle test
    /// must not call MeshAgainst itself.
    /// </summary>
    [ThreadStatic] private static List<int>? _slots;

    public static bool Test(Collider a, Collider b)
    {
        // The cases below list each mixed pair in one order only. They depend on the numeric order
        // of ShapeKind; if it changed, mixed pairs would drop to the default and report no
        // overlap.
        if (a.Kind > b.Kind) (a, b) = (b, a); // order: sphere, box, mesh
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            {
                var sa = (SphereCollider)a;
                var sb = (SphereCollider)b;
                // Comparing squares avoids a square root: radii 1 and 2 with centres 3 apart give
                // 9 <= 9, which is a touch.
                float r = sa.WorldRadius + sb.WorldRadius;
                return Vector3.DistanceSquared(sa.WorldCenter, sb.WorldCenter) <= r * r;
            }
            case (ShapeKind.Sphere, ShapeKind.Box):
            {
                var s = (SphereCollider)a;
                return SphereBox(s.WorldCenter, s.WorldRadius, ((BoxCollider)b).GetWorldBox());
            }
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(((BoxCollider)a).GetWorldBox(), ((BoxCollider)b).GetWorldBox());
            case (ShapeKind.Sphere, ShapeKind.Mesh):
            {
                var s = (SphereCollider)a;
                var test = new SphereTriangle { C = s.WorldCenter, R2 = s.WorldRadius * s.WorldRadius };
                return MeshAgainst((MeshCollider)b, a.Bounds, ref test);
            }
            case (ShapeKind.Box, ShapeKind.Mesh):
            {
                var test = new BoxTriangle { Box = ((BoxCollider)a).GetWorldBox() };
                return MeshAgainst((MeshCollider)b, a.Bounds, ref test);
            }
            default:
                return false; // two meshes: not a contact this engine detects
        }
    }

    private interface ITriangleTest { bool Hits(Vector3 p0, Vector3 p1, Vector3 p2); }

    private struct SphereTriangle : ITriangleTest
    {
        public Vector3 C;
        public float R2;
        public readonly bool Hits(Vector3 p0, Vector3 p1, Vector3 p2) => Vector3.DistanceSquared(ClosestOnTriangle(C, p0, p1, p2), C) <= R2;
    }

    private struct BoxTriangle : ITriangleTest
    {
        public WorldBox Box;
        /// <summary>
        /// TriangleBox expects the box at the origin and axis-aligned, so the world corners are
        /// moved into its frame first.
        /// </summary>
        public readonly bool Hits(Vector3 p0, Vector3 p1, Vector3 p2) => TriangleBox(Box.ToLocal(p0), Box.ToLocal(p1), Box.ToLocal(p2), Box.E);
    }

    // generic over a struct so the per-frame contact tests allocate nothing
    private static bool MeshAgainst<T>(MeshCollider mesh, Bounds otherWorld, ref T triangleTest) where T : struct, ITriangleTest
    {
        var shape = mesh.Shape;
        if (shape == null || shape.TriangleCount == 0) return false;
        var m = mesh.Transform.LocalToWorld;
        // A matrix without an inverse, such as one with a zero scale, leaves no way to bring the
        // bounds into mesh space, so the pair counts as apart.
        if (!Matrix4x4.Invert(m, out var inv)) return false;
        // narrow the triangles to those near the other shape, in the mesh's own space
        var local = otherWorld.Transformed(inv);
        var slots = _slots ??= new List<int>();
        slots.Clear();
        shape.Query(local.Min, local.Max, slots);
        foreach (int s in slots)
        {
            var a = shape.V0[s];
            var p0 = Vector3.Transform(a, m);
            // E1 and E2 are edges from V0, so the corner is summed before transforming;
            // transforming an edge alone would add the translation to it.
            var p1 = Vector3.Transform(a + shape.E1[s], m);
            var p2 = Vector3.Transform(a + shape.E2[s], m);
            if (triangleTest.Hits(p0, p1, p2)) return true;
        }
        return false;
    }

    public static bool SphereBox(Vector3 c, float r, in WorldBox box)
    {
        var l = box.ToLocal(c);
        // Clamping gives the box point nearest the centre. With extents 1 and l = (3, 0, 0), q is
        // (1, 0, 0) and a radius of 2 just touches; a centre inside clamps to itself and hits at
        // distance 0.
        var q = Vector3.Clamp(l, -box.E, box.E);
        return Vector3.DistanceSquared(l, q) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (15 axes).</summary>
    public static bool BoxBox(in WorldBox a, in WorldBox b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a.Axis(i), b.Axis(j));
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f; // near-parallel edges give a zero cross product
            }
        var d = b.C - a.C;
        Span<float> t = stackalloc float[3];
        // From here on everything is expressed in a's frame; row i of r belongs to a's axis i and
        // column j to b's axis j.
        for (int i = 0; i < 3; i++) t[i] = Vector3.Dot(d, a.Axis(i));
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = a.Ext(i);
            // Half the length of b's shadow on a's axis. A cube of half extent 1 turned 45° about
            // Z casts 0.707 + 0.707 = 1.414 on X.
            rb = b.E.X * ar[i * 3] + b.E.Y * ar[i * 3 + 1] + b.E.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = a.E.X * ar[j] + a.E.Y * ar[3 + j] + a.E.Z * ar[6 + j];
            rb = b.Ext(j);
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is a's axis i crossed with b's axis j, so each box's own crossed axis
                // contributes nothing and only its other two count. It is not normalised, which is
                // harmless because dist, ra and rb scale alike.
                ra = a.Ext(i1) * ar[i2 * 3 + j] + a.Ext(i2) * ar[i1 * 3 + j];
                rb = b.Ext(j1) * ar[i * 3 + j2] + b.Ext(j2) * ar[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Separating-axis test of a triangle (in the box's frame) against a box of half extents e at the origin.</summary>
    public static bool TriangleBox(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e)
    {
        // the box's face normals
        if (MathF.Max(v0.X, MathF.Max(v1.X, v2.X)) < -e.X || MathF.Min(v0.X, MathF.Min(v1.X, v2.X)) > e.X) return false;
        if (MathF.Max(v0.Y, MathF.Max(v1.Y, v2.Y)) < -e.Y || MathF.Min(v0.Y, MathF.Min(v1.Y, v2.Y)) > e.Y) return false;
        if (MathF.Max(v0.Z, MathF.Max(v1.Z, v2.Z)) < -e.Z || MathF.Min(v0.Z, MathF.Min(v1.Z, v2.Z)) > e.Z) return false;
        // the triangle's plane
        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;
        // The normal keeps its raw length, since both sides of the comparison scale with it. A
        // triangle without area gives a zero normal, which separates nothing and leaves the
        // decision to the other axes.
        var n = Vector3.Cross(f0, f1);
        float pr = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
        if (MathF.Abs(Vector3.Dot(n, v0)) > pr) return false;
        // the nine edge-edge axes
        return EdgeAxes(f0, v0, v1, v2, e) && EdgeAxes(f1, v0, v1, v2, e) && EdgeAxes(f2, v0, v1, v2, e);
    }

    private static bool EdgeAxes(Vector3 f, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e)
    {
        Span<Vector3> axes = stackalloc Vector3[3];
        // These are the box's X, Y and Z axes, each crossed with f.
        axes[0] = new Vector3(0, -f.Z, f.Y);
        axes[1] = new Vector3(f.Z, 0, -f.X);
        axes[2] = new Vector3(-f.Y, f.X, 0);
        foreach (var a in axes)
        {
            // An edge parallel to a box axis gives a zero cross product, which can't tell the
            // shapes apart.
            if (a.LengthSquared() < 1e-24f) continue;
            float p0 = Vector3.Dot(v0, a), p1 = Vector3.Dot(v1, a), p2 = Vector3.Dot(v2, a);
            float r = e.X * MathF.Abs(a.X) + e.Y * MathF.Abs(a.Y) + e.Z * MathF.Abs(a.Z);
            if (MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r) return false;
        }
        return true;
    }

    /// <summary>The point of triangle abc closest to p.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Regions are tried in turn: corners and edges return early, and only a point over the
        // face reaches the end.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 is the squared length of ab, so the quotient is the fraction along it: length 4
        // with p beside the point 1 from a gives 4 / (4 + 12) = 0.25.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        // d4 - d3 and d5 - d6 measure p along the edge from b and from c; neither being negative
        // places it between the two.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // va, vb and vc are unscaled weights of the corners. For a = (0, 0, 0), b = (4, 0, 0), c =
        // (0, 4, 0) and p = (1, 1, 5) they are 128, 64 and 64, so v = w = 0.25 and the result is
        // (1, 1, 0).
        float denom = 1f / (va + vb + vc);
        float v = vb * denom, w = vc * denom;
        return a + ab * v + ac * w;
    }
}
