using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Draws many small repeated children (the soap bubbles) as one mesh on the node's renderer: the first
/// <see cref="Count"/> children carry no renderer of their own, and the mesh is rebuilt only when one of them
/// moves, turns, scales, or is shown or hidden.
/// </summary>
public sealed class MergedChildMeshes : Component
{
    /// <summary>The mesh each child stands for.</summary>
    public Mesh? Piece;
    /// <summary>How many of the first children are pieces.</summary>
    public int Count;
    /// <summary>
    /// The node is placed on the sole (its parent is the foot's root): each piece is drawn resting on the skin
    /// under its place, its local z (out of the sole) kept as a small rise over it.
    /// </summary>
    public bool OnSole;

    private long _stamp = -1;
    private Mesh? _mesh;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || Piece == null) return;
        int n = Math.Min(Count, Node.Children.Count);
        long stamp = OnSole ? 17 + Transform.LocalPosition.GetHashCode() * 7 + Transform.LocalRotation.GetHashCode() * 3 + Transform.LocalScale.GetHashCode() : 17;
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            stamp = stamp * 31 + (c.ActiveSelf ? c.Transform.Version + 1 : 0);
        }
        if (stamp == _stamp && renderer.Mesh == _mesh) return;
        _stamp = stamp;
        var parts = new List<(Mesh, Matrix4x4)>();
        var self = Transform;
        var placement = SoleConform.Placement(self.LocalPosition, self.LocalRotation, self.LocalScale);
        bool onSole = Matrix4x4.Invert(placement, out var back) && OnSole;
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            if (!c.ActiveSelf) continue;
            var t = c.Transform;
            var at = t.LocalPosition;
            if (onSole) at = RestOnSkin(at, t.LocalScale.Y, placement, back);
            parts.Add((Piece, Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(at)));
        }
        _mesh = FootShape.Combine("MergedPieces", parts.ToArray());
        _mesh.Dynamic = true;
        renderer.Mesh = _mesh;
    }

    // a piece's place moved onto the skin under it (the sole faces −y in the foot's space): it sinks a third
    // of its size into the skin and its local z over the node's plane stays as a rise out of it
    private Vector3 RestOnSkin(Vector3 at, float scale, Matrix4x4 placement, Matrix4x4 back)
    {
        var flat = Vector3.Transform(new Vector3(at.X, at.Y, 0f), placement);
        float skin = FootShape.SkinY(flat.X, flat.Z);
        if (float.IsNaN(skin)) return at;
        float unit = new Vector3(placement.M31, placement.M32, placement.M33).Length();
        float size = (Piece?.Bounds.Size.Y ?? 0f) * 0.5f * scale;
        float rise = MathF.Max(0f, at.Z) * 0.5f + size * 0.35f;
        return Vector3.Transform(new Vector3(flat.X, skin - rise * unit, flat.Z), back);
    }
}

/// <summary>
/// The healthy nails of every toe but the inflamed one, for while the nail-fold treatment hides the healthy-nail
/// overlay; follows the foot's <see cref="Foot.ToeIndex"/> and is rebuilt only when that toe changes.
/// </summary>
public sealed class NailsBesideToe : Component
{
    /// <summary>One nail per toe, in toe order.</summary>
    public Mesh[] Nails = Array.Empty<Mesh>();

    private int _toe = int.MinValue;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        int toe = GetComponentInParent<Foot>()?.ToeIndex ?? -1;
        if (toe == _toe && renderer.Mesh != null) return;
        _toe = toe;
        renderer.Mesh = FootShape.Combine("NailsBesideToe", Nails.Where((_, i) => i != toe).Select(n => (n, Matrix4x4.Identity)).ToArray());
    }
}

/// <summary>
/// Lays a round patch built flat in its own xz plane (bulging towards −y, rings of <see cref="Segments"/> points
/// round a middle point) onto the sole's skin wherever its node is placed. Each point keeps its thickness out of
/// the skin under it, so the patch hugs the curve of the sole instead of cutting into it; where the sole ends or
/// rolls away too steeply before the patch does, the patch's outer part is drawn in so that it runs up to the
/// edge and stops there. Its mask is laid out anew on the placed patch, so scraping takes the texels where they
/// are drawn. Redone only when the node's placement changes.
/// </summary>
public sealed class SoleConform : Component
{
    /// <summary>The patch as built, flat in its xz plane; its depth below that plane is its thickness.</summary>
    public Mesh? Flat;
    /// <summary>Points per ring of <see cref="Flat"/>.</summary>
    public int Segments = 1;
    /// <summary>Gap kept between the patch's rim and the skin, in the foot's units.</summary>
    public float Gap = 0.0005f;

    // the skin is usable while it faces the camera at least this much (the y of its unit normal)
    private const float Facing = 0.45f;
    // the part of the room in a direction that the patch keeps as it was built
    private const float Keep = 0.55f;

    private Vector3 _pos, _scale = new(float.NaN);
    private Quaternion _rot;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var t = Transform;
        if (Flat == null || (t.LocalPosition == _pos && t.LocalRotation == _rot && t.LocalScale == _scale)) return;
        _pos = t.LocalPosition;
        _rot = t.LocalRotation;
        _scale = t.LocalScale;
        var mesh = Conformed(Flat, Segments, Placement(_pos, _rot, _scale), Gap);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Mesh = mesh;
        var collider = GetComponent<MeshCollider>();
        if (collider != null) collider.Mesh = mesh;
        Relay(mesh);
    }

    // a fresh mask over the placed patch: the same texels (the UVs are the patch's own), at their new places
    private void Relay(Mesh mesh)
    {
        var old = GetComponent<PaintableMask>();
        if (old == null || (old.Mesh ?? Flat) == mesh) return;
        var mask = Node.AddComponent<PaintableMask>();
        mask.Width = old.Width;
        mask.Height = old.Height;
        mask.TextureName = old.TextureName;
        mask.InitialColor = old.InitialColor;
        mask.InitialFill = old.InitialFill;
        mask.Mesh = mesh;
        mask.Enabled = old.Enabled;
        old.Enabled = false;
        Node.Destroy(old);
        mask.EnsureBuilt();
        if (GetComponent<PixelCounter>() is { } counter) counter.Mask = mask;
    }

    /// <summary>The matrix of a placement in the foot's space.</summary>
    public static Matrix4x4 Placement(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The flat patch laid onto the sole for a placement (UVs and triangles kept).</summary>
    public static Mesh Conformed(Mesh flat, int segments, Matrix4x4 placement, float gap)
    {
        if (!Matrix4x4.Invert(placement, out var back)) return flat;
        var src = flat.Vertices;
        // how far the patch reaches in each of its directions, and how far the usable skin does
        var reach = new float[segments];
        for (int i = 1; i < src.Length; i++)
        {
            int s = (i - 1) % segments;
            reach[s] = MathF.Max(reach[s], new Vector2(src[i].X, src[i].Z).Length());
        }
        var room = new float[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            room[s] = Room(placement, new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), reach[s]);
        }
        // neighbouring directions agree, so the drawn-in rim stays smooth (never wider than the room)
        var smooth = new float[segments];
        for (int s = 0; s < segments; s++)
            smooth[s] = MathF.Min(room[s], (room[(s + segments - 1) % segments] + 2f * room[s] + room[(s + 1) % segments]) * 0.25f);

        var v = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var q = src[i];
            if (i > 0)
            {
                int s = (i - 1) % segments;
                float r = new Vector2(q.X, q.Z).Length(), full = reach[s], fit = smooth[s];
                if (fit < full && r > 0f)
                {
                    // the inner part as built, the rest drawn in to end at the edge
                    float keep = Keep * fit;
                    float nr = r <= keep ? r : keep + (r - keep) * (fit - keep) / MathF.Max(full - keep, 1e-6f);
                    q.X *= nr / r;
                    q.Z *= nr / r;
                }
            }
            var p = Vector3.Transform(q, placement);
            // the patch's thickness here: how far the point stands out of its own plane, along the foot's y
            float depth = Vector3.Transform(new Vector3(q.X, 0f, q.Z), placement).Y - p.Y;
            float skin = FootShape.SkinY(p.X, p.Z);
            if (!float.IsNaN(skin)) p.Y = skin - gap - MathF.Max(0f, depth);
            v[i] = Vector3.Transform(p, back);
        }
        var mesh = new Mesh(flat.Name) { Vertices = v, UV = flat.UV, Triangles = flat.Triangles, Colors = flat.Colors, Dynamic = true };
        mesh.RecalculateNormals();
        return mesh;
    }

    // how far from the patch's middle along a direction of its plane the skin stays on the sole and facing the camera
    private static float Room(Matrix4x4 placement, Vector3 dir, float reach)
    {
        const int steps = 40;
        for (int k = 1; k <= steps; k++)
        {
            float t = reach * k / steps;
            var p = Vector3.Transform(dir * t, placement);
            if (!Usable(p.X, p.Z)) return reach * (k - 1) / steps;
        }
        return reach;
    }

    private static bool Usable(float x, float z)
    {
        const float h = 0.0015f;
        float y = FootShape.SkinY(x, z);
        float gx = (FootShape.SkinY(x + h, z) - FootShape.SkinY(x - h, z)) / (2f * h);
        float gz = (FootShape.SkinY(x, z + h) - FootShape.SkinY(x, z - h)) / (2f * h);
        if (float.IsNaN(y) || float.IsNaN(gx) || float.IsNaN(gz)) return false;
        return 1f / MathF.Sqrt(1f + gx * gx + gz * gz) >= Facing;
    }
}
