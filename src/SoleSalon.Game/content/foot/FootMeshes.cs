using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Draws many small repeated children (the soap bubbles) as one mesh on the node's renderer: the first
/// <see cref="Count"/> children carry no renderer of their own, and the mesh is rebuilt only when one of them
/// moves, turns, scales, or is shown or hidden (or, when <see cref="Animated"/>, while one is still growing in
/// or melting away).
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
    /// <summary>
    /// A piece that is shown swells up from nothing, each a moment after the one before it, and a piece that is
    /// hidden melts away (shrinking and sinking), instead of either happening in one frame.
    /// </summary>
    public bool Animated;
    /// <summary>How far the pieces are spread out from the node's middle, across its local xy plane.</summary>
    public float Spread = 1f;

    /// <summary>Seconds a piece takes to swell to its size.</summary>
    public const float GrowTime = 0.3f;
    /// <summary>Seconds a hidden piece takes to melt away.</summary>
    public const float MeltTime = 0.4f;
    // the longest wait before a newly shown piece starts to swell
    private const float MaxDelay = 0.45f;

    private long _stamp = -1;
    private Mesh? _mesh;
    // per piece: shown last frame, and the time since it was shown (negative while it waits) or hidden
    private bool[] _shown = Array.Empty<bool>();
    private float[] _age = Array.Empty<float>();
    private bool _moving;

    /// <summary>How big piece <paramref name="i"/> is drawn now, 0 … 1 of its size (1 when not animated).</summary>
    public float Size(int i)
    {
        if (!Animated || i >= _age.Length) return i < Node.Children.Count && Node.GetChild(i).ActiveSelf ? 1f : 0f;
        float t = _age[i];
        if (_shown[i]) return t <= 0f ? 0f : Ease(MathF.Min(1f, t / GrowTime));
        return t >= MeltTime ? 0f : 1f - t / MeltTime;
    }

    // a quick swell that overshoots a little before it settles, like a bubble blown up
    private static float Ease(float t) => 1f + 1.7f * MathF.Pow(t - 1f, 3f) + 0.7f * MathF.Pow(t - 1f, 2f);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null || Piece == null) return;
        int n = Math.Min(Count, Node.Children.Count);
        // a last rebuild once the motion ends draws its final sizes
        bool moving = Animated && Animate(n);
        bool settling = _moving && !moving;
        _moving = moving;
        long stamp = Spread.GetHashCode() + (OnSole ? 17 + Transform.LocalPosition.GetHashCode() * 7 + Transform.LocalRotation.GetHashCode() * 3 + Transform.LocalScale.GetHashCode() : 17);
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            stamp = stamp * 31 + (c.ActiveSelf ? c.Transform.Version + 1 : 0);
        }
        if (!moving && !settling && stamp == _stamp && renderer.Mesh == _mesh) return;
        _stamp = stamp;
        var parts = new List<(Mesh, Matrix4x4)>();
        var self = Transform;
        var placement = SoleConform.Placement(self.LocalPosition, self.LocalRotation, self.LocalScale);
        bool onSole = Matrix4x4.Invert(placement, out var back) && OnSole;
        for (int i = 0; i < n; i++)
        {
            var c = Node.GetChild(i);
            float size = Animated ? Size(i) : c.ActiveSelf ? 1f : 0f;
            if (size <= 0.01f) continue;
            var t = c.Transform;
            var at = t.LocalPosition * new Vector3(Spread, Spread, 1f);
            // a melting piece sinks into the skin as it shrinks
            if (onSole) at = RestOnSkin(c.ActiveSelf ? at : at with { Z = at.Z * size }, t.LocalScale.Y * size, placement, back);
            parts.Add((Piece, Matrix4x4.CreateScale(t.LocalScale * size) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(at)));
        }
        var merged = FootShape.Combine("MergedPieces", parts.ToArray());
        if (_mesh == null)
        {
            _mesh = merged;
            _mesh.Dynamic = true;
        }
        else
        {
            // the pieces move every frame while they swell or melt: one mesh written again, not one per frame
            _mesh.Vertices = merged.Vertices;
            _mesh.Normals = merged.Normals;
            _mesh.UV = merged.UV;
            _mesh.Colors = merged.Colors;
            _mesh.Triangles = merged.Triangles;
        }
        renderer.Mesh = _mesh;
    }

    /// <inheritdoc />
    protected override void OnCloned(Component source)
    {
        // a copy merges into a mesh of its own
        _mesh = null;
        _stamp = -1;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => _mesh?.Release();

    // follows each piece's showing and hiding; true while any piece is still growing or melting
    private bool Animate(int n)
    {
        if (_shown.Length != n)
        {
            _shown = new bool[n];
            _age = new float[n];
            for (int i = 0; i < n; i++)
            {
                // what is already shown when first seen is there in full
                _shown[i] = Node.GetChild(i).ActiveSelf;
                _age[i] = _shown[i] ? GrowTime : MeltTime;
            }
        }
        float dt = Time.DeltaTime;
        bool moving = false;
        for (int i = 0; i < n; i++)
        {
            bool on = Node.GetChild(i).ActiveSelf;
            if (on != _shown[i])
            {
                _shown[i] = on;
                // pieces shown together swell one after another, in an order of their own
                _age[i] = on ? -MaxDelay * Hash(i) : MathF.Max(0f, MeltTime * (1f - Size01(i)));
            }
            else _age[i] += dt;
            if (on ? _age[i] < GrowTime : _age[i] < MeltTime) moving = true;
        }
        return moving;
    }

    // the size a piece had when it was hidden, read from its age before the change
    private float Size01(int i) => _age[i] <= 0f ? 0f : Ease(MathF.Min(1f, _age[i] / GrowTime));

    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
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
        _mesh?.Release();
        _mesh = FootShape.Combine("NailsBesideToe", Nails.Where((_, i) => i != toe).Select(n => (n, Matrix4x4.Identity)).ToArray());
        renderer.Mesh = _mesh;
    }

    private Mesh? _mesh;

    /// <inheritdoc />
    protected override void OnCloned(Component source) => _mesh = null;

    /// <inheritdoc />
    protected override void OnDestroy() => _mesh?.Release();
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
    private Mesh? _laid;

    /// <inheritdoc />
    protected override void OnCloned(Component source) => _laid = null;

    /// <inheritdoc />
    protected override void OnDestroy() => _laid?.Release();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var t = Transform;
        if (Flat == null || (t.LocalPosition == _pos && t.LocalRotation == _rot && t.LocalScale == _scale)) return;
        _pos = t.LocalPosition;
        _rot = t.LocalRotation;
        _scale = t.LocalScale;
        var mesh = Conformed(Flat, Segments, Placement(_pos, _rot, _scale), Gap);
        // the patch laid at its last place goes with its place
        _laid?.Release();
        _laid = mesh;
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
        // an untouched mask hands its texels over rather than the fill running again per texel
        mask.SameStartAs = old;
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

/// <summary>
/// Keeps the fungal patch of the area it sits on at a size that reads on the sole whatever its spot's scale: the
/// patch, the foam's spread and the soap's collider grow on a small spot and shrink on a large one, so that the
/// plaque's radius is 25 to 33 mm. The bubbles keep the size their set-up gives them.
/// </summary>
public sealed class FungusSpread : Component
{
    /// <summary>The smallest and largest scale the area is drawn at (its spots run from 0.023 to 0.064).</summary>
    public float MinScale = 0.042f, MaxScale = 0.055f;
    /// <summary>The soap's contact radius at the area's own scale.</summary>
    public float ColliderRadius = 1f;

    private float _applied = float.NaN;

    /// <summary>How much the patch grows (above 1) or shrinks at an area scale.</summary>
    public float Factor(float scale) => scale <= 0f ? 1f : Math.Clamp(scale, MinScale, MaxScale) / scale;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        float f = Factor(Transform.LocalScale.X);
        if (f == _applied) return;
        _applied = f;
        if (Node.Children.Count > 0) Node.GetChild(Node.Children.Count - 1).Transform.LocalScale = new Vector3(f);
        if (GetComponent<MergedChildMeshes>() is { } foam) foam.Spread = f;
        if (GetComponent<SphereCollider>() is { } col) col.Radius = ColliderRadius * f;
    }
}
