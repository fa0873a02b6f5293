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
/// </summary>
public sealed class PaintSphere : Component
{
    private float _radius = 0.05f;
    private Vector3 _last;
    private bool _inStroke;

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
    /// Paints now: the path from the stroke's last point to the current position (a plain stamp when no
    /// stroke goes on), and carries the stroke on from here. Returns how many texels changed over all masks.
    /// </summary>
    public int Paint()
    {
        if (!IsActiveAndEnabled) return 0;
        var c = Transform.Position;
        var from = _inStroke ? _last : c;
        _last = c;
        _inStroke = true;
        float r = WorldRadius;
        if (r <= 0f || Brush.Channels == PaintChannels.None) return 0;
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
