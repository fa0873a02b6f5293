using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Where the camera stands to show a fit-up purchase: close enough that the piece fills most of the narrower
/// field of view, inside the room, and with nothing of the room between it and the piece. The search tries
/// views round the piece, starting with the one from the panel's own view, and takes the first whose sight
/// lines to the piece's centre and corners pass clear of every other drawn thing (tested against their
/// bounding boxes, so a view through an arch's opening counts as blocked: the search simply goes on).
/// </summary>
internal static class FitUpView
{
    // the piece's bounding sphere fills this share of the narrower half-angle
    private const float Fill = 0.8f;
    private const float MinDistance = 0.9f, MaxDistance = 3.6f;
    // how far the camera keeps from the walls, the floor and the ceiling
    private const float WallMargin = 0.35f;
    // yaw offsets from the panel's line of sight and pitches (down positive), tried in this order
    private static readonly float[] Yaws = { 0f, 25f, -25f, 50f, -50f, 80f, -80f, 115f, -115f, 150f, -150f, 180f };
    private static readonly float[] Pitches = { 18f, 6f, 32f, -12f };

    /// <summary>The framing pose for the union <paramref name="piece"/> of the old and the new piece.</summary>
    /// <param name="room">The room node: every active drawn thing under it, but the pieces, may block the view.</param>
    /// <param name="skip">The nodes of the pieces themselves.</param>
    public static (Vector3 Position, Vector3 Euler) Frame(Node? room, IReadOnlyList<Node> skip, Bounds piece, Vector3 from, float verticalFov, float aspect)
    {
        piece = InRoom(piece);
        var centre = piece.Center;
        var toPiece = centre - from;
        if (toPiece.LengthSquared() < 1e-8f) return (from, Vector3.Zero);
        float halfV = verticalFov * 0.5f * Mathf.Deg2Rad;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        float radius = MathF.Max(piece.Extents.Length(), 0.05f);
        float dist = Mathf.Clamp(radius / MathF.Sin(MathF.Min(halfV, halfH) * Fill), MinDistance, MaxDistance);

        var blockers = room == null ? new List<Bounds>() : Blockers(room, skip);
        var targets = Targets(piece);
        float baseYaw = MathF.Atan2(toPiece.X, toPiece.Z) * Mathf.Rad2Deg;

        (Vector3, Vector3)? best = null;
        int bestBlocked = int.MaxValue;
        foreach (float scale in new[] { 1f, 0.75f, 1.3f })
            foreach (float dy in Yaws)
                foreach (float pitch in Pitches)
                {
                    float yaw = baseYaw + dy;
                    var dir = Direction(yaw, pitch);
                    var pos = centre - dir * dist * scale;
                    if (!InsideRoom(pos) || blockers.Any(b => Contains(b, pos))) continue;
                    int blocked = targets.Count(t => blockers.Any(b => SegmentHits(b, pos, t)));
                    if (blocked == 0) return (pos, new Vector3(pitch, yaw, 0f));
                    if (blocked < bestBlocked)
                    {
                        bestBlocked = blocked;
                        best = (pos, new Vector3(pitch, yaw, 0f));
                    }
                }
        if (best is { } b2) return b2;
        // no view inside the room at all: look at the piece from the panel's view
        var d = Vector3.Normalize(toPiece);
        return (from, new Vector3(-MathF.Asin(Mathf.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg, baseYaw, 0f));
    }

    /// <summary>The forward direction of a camera at <paramref name="yaw"/> and <paramref name="pitch"/> (degrees, down positive).</summary>
    internal static Vector3 Direction(float yaw, float pitch)
    {
        float y = yaw * Mathf.Deg2Rad, p = pitch * Mathf.Deg2Rad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    /// <summary>The part of <paramref name="b"/> inside the room's walls, floor and ceiling (a leaf in a wall is not seen).</summary>
    internal static Bounds InRoom(Bounds b)
    {
        var lo = new Vector3(SalonSceneBuilder.MinX, SalonSceneBuilder.FloorY, SalonSceneBuilder.MinZ);
        var hi = new Vector3(SalonSceneBuilder.MaxX, SalonSceneBuilder.CeilingY, SalonSceneBuilder.MaxZ);
        var min = Vector3.Clamp(b.Min, lo, hi);
        return new Bounds(min, Vector3.Max(min, Vector3.Clamp(b.Max, lo, hi)));
    }

    /// <summary>Whether a camera at <paramref name="p"/> stands in the room, clear of its walls, floor and ceiling.</summary>
    internal static bool InsideRoom(Vector3 p)
        => p.X > SalonSceneBuilder.MinX + WallMargin && p.X < SalonSceneBuilder.MaxX - WallMargin
        && p.Z > SalonSceneBuilder.MinZ + WallMargin && p.Z < SalonSceneBuilder.MaxZ - WallMargin
        && p.Y > SalonSceneBuilder.FloorY + 0.6f && p.Y < SalonSceneBuilder.CeilingY - WallMargin;

    // the centre and the eight corners pulled a third of the way in: a view must see the piece's middle and its body
    private static List<Vector3> Targets(Bounds b)
    {
        var list = new List<Vector3> { b.Center };
        var e = b.Extents * 0.66f;
        for (int i = 0; i < 8; i++)
            list.Add(b.Center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z));
        return list;
    }

    private static List<Bounds> Blockers(Node room, IReadOnlyList<Node> skip)
    {
        var list = new List<Bounds>();
        foreach (var r in room.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.Node.ActiveInHierarchy || Under(r.Node, skip)) continue;
            // a flat thing (a rug, a picture) still blocks: every box is a centimetre thick at least
            var b = r.WorldBounds;
            list.Add(new Bounds(b.Min - new Vector3(0.005f), b.Max + new Vector3(0.005f)));
        }
        return list;
    }

    private static bool Under(Node n, IReadOnlyList<Node> roots)
    {
        for (var p = n; p != null; p = p.Parent)
            foreach (var r in roots)
                if (p == r) return true;
        return false;
    }

    private static bool Contains(Bounds b, Vector3 p)
        => p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y && p.Z > b.Min.Z && p.Z < b.Max.Z;

    // the slab test of the segment a–b against a box (touching a face of zero thickness counts as no hit)
    internal static bool SegmentHits(Bounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o <= lo || o >= hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 >= t1) return false;
        }
        return true;
    }
}
