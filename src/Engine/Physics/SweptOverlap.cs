using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Overlap tests of a shape moving in a straight line against a resting one: whether the volume that the
/// first shape sweeps while it translates from (its current pose − d) to its current pose meets the second.
/// A sphere sweeps a capsule (tested by its distance from the segment, exactly); a box sweeps a convex
/// solid (tested on the separating axes of that solid and the other shape, exactly). Rotation during the
/// step is not swept: the path keeps the end pose's orientation.
/// </summary>
internal static partial class Overlap
{
    public static bool Sweep(Collider a, Collider b, Vector3 d)
    {
        if (a.Kind > b.Kind) { (a, b) = (b, a); d = -d; } // order: sphere, box, mesh
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            {
                var sa = (SphereCollider)a;
                var sb = (SphereCollider)b;
                float r = sa.WorldRadius + sb.WorldRadius;
                var c = sa.WorldCenter;
                return SegmentPointDistanceSquared(c - d, c, sb.WorldCenter) <= r * r;
            }
            case (ShapeKind.Sphere, ShapeKind.Box):
            {
                var s = (SphereCollider)a;
                var box = ((BoxCollider)b).GetWorldBox();
                var c = s.WorldCenter;
                var f = new PointBoxDistance { P0 = box.ToLocal(c - d), P1 = box.ToLocal(c), E = box.E };
                float r = s.WorldRadius;
                return AnyAtOrBelow(ref f, r * r);
            }
            case (ShapeKind.Box, ShapeKind.Box):
                return SweptBoxBox(((BoxCollider)a).GetWorldBox(), d, ((BoxCollider)b).GetWorldBox());
            case (ShapeKind.Sphere, ShapeKind.Mesh):
            {
                var s = (SphereCollider)a;
                var c = s.WorldCenter;
                var test = new SweptSphereTriangle { P0 = c - d, P1 = c, R2 = s.WorldRadius * s.WorldRadius };
                return MeshAgainst((MeshCollider)b, SweptBounds(a, d), ref test);
            }
            case (ShapeKind.Box, ShapeKind.Mesh):
            {
                var box = ((BoxCollider)a).GetWorldBox();
                var test = new SweptBoxTriangle { Box = box, D = new Vector3(Vector3.Dot(d, box.U0), Vector3.Dot(d, box.U1), Vector3.Dot(d, box.U2)) };
                return MeshAgainst((MeshCollider)b, SweptBounds(a, d), ref test);
            }
            default:
                return false;
        }
    }

    // the bounds of a shape over its path: where it is now and where it was, d before
    private static Bounds SweptBounds(Collider c, Vector3 d)
    {
        var b = c.Bounds;
        return new Bounds(Vector3.Min(b.Min, b.Min - d), Vector3.Max(b.Max, b.Max - d));
    }

    /// <summary>Squared distance from p to the segment p0–p1.</summary>
    public static float SegmentPointDistanceSquared(Vector3 p0, Vector3 p1, Vector3 p)
    {
        var s = p1 - p0;
        float l2 = s.LengthSquared();
        float t = l2 > 0f ? Math.Clamp(Vector3.Dot(p - p0, s) / l2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p0 + s * t, p);
    }

    // a function of the segment parameter t in 0–1 that is convex: the squared distance from a point moving
    // along a segment to a convex set
    private interface IConvexAlong { float At(float t); }

    private struct PointBoxDistance : IConvexAlong
    {
        public Vector3 P0, P1, E;
        public readonly float At(float t)
        {
            var p = Vector3.Lerp(P0, P1, t);
            return Vector3.DistanceSquared(p, Vector3.Clamp(p, -E, E));
        }
    }

    private struct PointTriangleDistance : IConvexAlong
    {
        public Vector3 P0, P1, A, B, C;
        public readonly float At(float t)
        {
            var p = Vector3.Lerp(P0, P1, t);
            return Vector3.DistanceSquared(ClosestOnTriangle(p, A, B, C), p);
        }
    }

    /// <summary>
    /// Whether a convex function on 0–1 comes down to the limit somewhere: golden-section search towards its
    /// minimum, stopping at the first value at or below the limit. Convexity makes the search find the true
    /// minimum to within a few millionths of the segment.
    /// </summary>
    private static bool AnyAtOrBelow<T>(ref T f, float limit) where T : struct, IConvexAlong
    {
        float lo = 0f, hi = 1f;
        float flo = f.At(lo), fhi = f.At(hi);
        if (flo <= limit || fhi <= limit) return true;
        const float g = 0.618034f;
        float m1 = hi - g * (hi - lo), m2 = lo + g * (hi - lo);
        float f1 = f.At(m1), f2 = f.At(m2);
        for (int k = 0; k < 32; k++)
        {
            if (f1 <= limit || f2 <= limit) return true;
            if (f1 < f2) { hi = m2; m2 = m1; f2 = f1; m1 = hi - g * (hi - lo); f1 = f.At(m1); }
            else { lo = m1; m1 = m2; f1 = f2; m2 = lo + g * (hi - lo); f2 = f.At(m2); }
        }
        return f1 <= limit || f2 <= limit;
    }

    private struct SweptSphereTriangle : ITriangleTest
    {
        public Vector3 P0, P1;
        public float R2;
        public readonly bool Hits(Vector3 a, Vector3 b, Vector3 c)
        {
            var f = new PointTriangleDistance { P0 = P0, P1 = P1, A = a, B = b, C = c };
            return AnyAtOrBelow(ref f, R2);
        }
    }

    private struct SweptBoxTriangle : ITriangleTest
    {
        public WorldBox Box;
        public Vector3 D; // the motion in the box's frame
        public readonly bool Hits(Vector3 p0, Vector3 p1, Vector3 p2) => SweptTriangleBox(Box.ToLocal(p0), Box.ToLocal(p1), Box.ToLocal(p2), Box.E, D);
    }

    // the swept box's interval on an axis: the box's, stretched backwards along the motion d
    private static bool SeparatesSwept(Vector3 axis, float centreA, float radiusA, Vector3 d, float lo, float hi)
    {
        if (axis.LengthSquared() < 1e-24f) return false; // parallel edges: the other axes decide
        float back = -Vector3.Dot(d, axis);
        float aLo = centreA - radiusA + MathF.Min(0f, back);
        float aHi = centreA + radiusA + MathF.Max(0f, back);
        return aLo > hi || aHi < lo;
    }

    private static float BoxRadius(in WorldBox b, Vector3 axis)
        => b.E.X * MathF.Abs(Vector3.Dot(b.U0, axis)) + b.E.Y * MathF.Abs(Vector3.Dot(b.U1, axis)) + b.E.Z * MathF.Abs(Vector3.Dot(b.U2, axis));

    /// <summary>Whether box a, swept by d to its current pose, meets box b: the separating axes of both solids.</summary>
    public static bool SweptBoxBox(in WorldBox a, Vector3 d, in WorldBox b)
    {
        Span<Vector3> axes = stackalloc Vector3[21];
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            axes[n++] = a.Axis(i);
            axes[n++] = b.Axis(i);
            axes[n++] = Vector3.Cross(a.Axis(i), d);
            axes[n++] = Vector3.Cross(d, b.Axis(i));
            for (int j = 0; j < 3; j++) axes[n++] = Vector3.Cross(a.Axis(i), b.Axis(j));
        }
        foreach (var axis in axes)
        {
            float cb = Vector3.Dot(b.C, axis), rb = BoxRadius(b, axis);
            if (SeparatesSwept(axis, Vector3.Dot(a.C, axis), BoxRadius(a, axis), d, cb - rb, cb + rb)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a box of half extents e at the origin, swept by d (in its frame) to where it is, meets a triangle
    /// given in the box's frame: the separating axes of the swept solid and the triangle.
    /// </summary>
    public static bool SweptTriangleBox(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 e, Vector3 d)
    {
        var f0 = v1 - v0;
        var f1 = v2 - v1;
        var f2 = v0 - v2;
        Span<Vector3> axes = stackalloc Vector3[19];
        int n = 0;
        axes[n++] = Vector3.UnitX;
        axes[n++] = Vector3.UnitY;
        axes[n++] = Vector3.UnitZ;
        axes[n++] = Vector3.Cross(f0, f1);
        axes[n++] = Vector3.Cross(Vector3.UnitX, d);
        axes[n++] = Vector3.Cross(Vector3.UnitY, d);
        axes[n++] = Vector3.Cross(Vector3.UnitZ, d);
        Span<Vector3> edges = stackalloc Vector3[3];
        edges[0] = f0;
        edges[1] = f1;
        edges[2] = f2;
        foreach (var f in edges)
        {
            axes[n++] = Vector3.Cross(Vector3.UnitX, f);
            axes[n++] = Vector3.Cross(Vector3.UnitY, f);
            axes[n++] = Vector3.Cross(Vector3.UnitZ, f);
            axes[n++] = Vector3.Cross(d, f);
        }
        foreach (var axis in axes)
        {
            float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
            float r = e.X * MathF.Abs(axis.X) + e.Y * MathF.Abs(axis.Y) + e.Z * MathF.Abs(axis.Z);
            if (SeparatesSwept(axis, 0f, r, d, MathF.Min(p0, MathF.Min(p1, p2)), MathF.Max(p0, MathF.Max(p1, p2)))) return false;
        }
        return true;
    }
}
