using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Paints every enabled <see cref="PaintableMask"/> on its layers that it reaches, once per frame (in
/// LateUpdate) while its node is active and it is enabled. The sphere sits at the node's world position; its
/// world radius is <see cref="Radius"/> times the largest axis of the node's scale.
/// <para>
/// It paints strokes, not dots: each paint covers the capsule swept from where it last painted to where it is
/// now, so a fast drag at a low frame rate leaves no gaps. A stroke starts afresh (with a plain stamp) when
/// the sphere becomes active and enabled, and after <see cref="BreakStroke"/> (call it when the sphere's
/// node is put somewhere without travelling there, as a tool put back at its rest position).
/// </para>
/// <para>
/// A soft brush that sets a channel takes its rim a little further each time it passes, so a path painted
/// in many short sweeps gets more of its rim than the same path in a few long ones. With
/// <see cref="StampSpacing"/> set the sphere lays its stamps along the path instead, one every so many radii
/// of distance travelled, the spacing carried on from one paint to the next: the same path gets the same
/// stamps however the frames and the pointer samples cut it up, and a sphere that stands still adds none.
/// </para>
/// </summary>
public sealed class PaintSphere : Component
{
    private float _radius = 0.05f;
    private float _spacing;
    private Vector3 _last;
    private bool _inStroke;
    // spaced stamps: the distance still to go along the path from _last to the next stamp
    private float _toNextStamp;

    /// <summary>Most stamps one paint lays: a longer path gets them further apart, or one sweep (no gap either way).</summary>
    public const int MostStampsPerPaint = 64;

    /// <summary>Radius in the node's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a paint radius must be finite and not negative");
            _radius = value;
        }
    }

    /// <summary>
    /// Distance between stamps along the path, in radii; 0 (the default) paints each path as one sweep. A
    /// spacing of at most the brush's full-strength part (<see cref="PaintBrush.Hardness"/>) leaves no gap.
    /// </summary>
    public float StampSpacing
    {
        get => _spacing;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a stamp spacing must be finite and not negative");
            _spacing = value;
        }
    }

    /// <summary>What the sphere does to the texels it covers.</summary>
    public PaintBrush Brush { get; set; }

    /// <summary>Layers of the masks it paints (every layer by default).</summary>
    public int Layers { get; set; } = Physics.AllLayers;

    /// <summary>Whether it paints by itself each frame; when false only <see cref="Paint"/> paints.</summary>
    public bool PaintEachFrame { get; set; } = true;

    /// <summary>World radius.</summary>
    public float WorldRadius => _radius * Collider.MaxAbs(Transform.LossyScale);

    /// <summary>True while a stroke goes on: the next paint sweeps from <see cref="StrokePoint"/>.</summary>
    public bool InStroke => _inStroke;

    /// <summary>Where the last paint of the stroke was (world); meaningful while <see cref="InStroke"/>.</summary>
    public Vector3 StrokePoint => _last;

    /// <summary>Ends the stroke: the next paint is a plain stamp where the sphere then is.</summary>
    public void BreakStroke() => _inStroke = false;

    /// <summary>
    /// Carries a stroke on from a world point: the next paint sweeps from there to where the sphere then is.
    /// For a sphere switched on part way through a move that it should cover whole (switching on starts a
    /// fresh stroke, so call it after that).
    /// </summary>
    public void StrokeFrom(Vector3 worldPoint)
    {
        if (!float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Y) || !float.IsFinite(worldPoint.Z))
            throw new ArgumentException($"a stroke starts at a finite point (got {worldPoint})", nameof(worldPoint));
        _last = worldPoint;
        _inStroke = true;
        // spaced stamps begin with one at the point itself
        _toNextStamp = 0f;
    }

    /// <summary>
    /// Paints now: the path from the stroke's last point to the current position (a plain stamp when no
    /// stroke goes on), swept whole or in spaced stamps, and carries the stroke on from here. Returns how many
    /// texel changes it made over all masks.
    /// </summary>
    public int Paint()
    {
        if (!IsActiveAndEnabled) return 0;
        var c = Transform.Position;
        bool fresh = !_inStroke;
        var from = fresh ? c : _last;
        _last = c;
        _inStroke = true;
        float r = WorldRadius;
        if (r <= 0f || Brush.Channels == PaintChannels.None) return 0;
        if (_spacing > 0f) return PaintSpaced(from, c, r, fresh);
        return PaintPath(from, c, r);
    }

    // stamps every spacing × radius along the path, from where the last paint left off
    private int PaintSpaced(Vector3 from, Vector3 to, float r, bool fresh)
    {
        float spacing = _spacing * r;
        if (fresh) _toNextStamp = 0f;
        float length = Vector3.Distance(from, to);
        if (length < _toNextStamp)
        {
            _toNextStamp -= length;
            return 0;
        }
        int stamps = 1 + (int)((length - _toNextStamp) / spacing);
        if (stamps > MostStampsPerPaint)
        {
            // a path too long for its stamps: as many as may be, spread evenly over it, while they lie within
            // half a radius of each other; beyond, one sweep covers it without a gap
            float wide = (length - _toNextStamp) / (MostStampsPerPaint - 1);
            if (wide > 0.5f * r)
            {
                _toNextStamp = spacing;
                return PaintPath(from, to, r);
            }
            spacing = wide;
            stamps = MostStampsPerPaint;
        }
        var dir = length > 0f ? (to - from) / length : Vector3.Zero;
        int changed = 0;
        float at = _toNextStamp;
        for (int k = 0; k < stamps; k++, at += spacing)
        {
            var p = from + dir * at;
            changed += PaintPath(p, p, r);
        }
        // the next stamp lies its spacing beyond the last one laid
        _toNextStamp = at - spacing + _spacing * r - length;
        return changed;
    }

    // the masks within reach of the sweep from one point to another, painted
    private int PaintPath(Vector3 from, Vector3 c, float r)
    {
        var reach = new Bounds(Vector3.Min(from, c) - new Vector3(r), Vector3.Max(from, c) + new Vector3(r));
        int changed = 0;
        var masks = PaintableMask.Active;
        for (int i = 0; i < masks.Count; i++)
        {
            var m = masks[i];
            if ((Layers & (1 << m.Node.Layer)) == 0 || !m.IsActiveAndEnabled) continue;
            if (!Touches(reach, m.WorldBounds)) continue;
            changed += m.Paint(from, c, r, Brush);
        }
        return changed;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => _inStroke = false;

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (PaintEachFrame) Paint();
    }

    private static bool Touches(Bounds a, Bounds b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
