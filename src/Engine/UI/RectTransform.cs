using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// The layout rectangle of a canvas node. The anchored position is the truth for layout: the node's
/// <see cref="Transform.LocalPosition"/> is kept equal to the pivot's offset from the parent's pivot (the
/// parent's centre with the default centred pivot), in canvas units. When something else moves the
/// Transform (a tween, a world-position write), the next layout adopts that move into the anchored
/// position, so both views stay meaningful. Rotation and scale stay on the Transform and show in the
/// drawn rectangle (scaled and rotated about the pivot).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _sizeDelta = new(100f), _anchored;
    // the local xy this component last wrote or saw; a different value means someone else moved the node
    private Vector2 _written;
    internal Canvas? DrivenBy;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; LayoutChanged(); } }
    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; LayoutChanged(); } }
    /// <summary>The point of this rectangle that the anchored position places (0..1 in each axis).</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; LayoutChanged(); } }
    /// <summary>Size minus the anchors' span (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; LayoutChanged(); } }

    /// <summary>The pivot's offset from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Resolve(); return _anchored; }
        set
        {
            ParentFrame(out var ps, out var pp);
            _anchored = value;
            Write(ps, pp);
        }
    }

    /// <summary>Sets the anchors and pivot of a preset at once.</summary>
    public void SetAnchor(Anchor a)
    {
        _anchorMin = a.Min; _anchorMax = a.Max; _pivot = a.Pivot;
        LayoutChanged();
    }

    /// <summary>The rectangle's size in canvas units (before the Transform's scale).</summary>
    public Vector2 Size => Resolve();

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        ParentFrame(out var ps, out _);
        var span = ps * (_anchorMax - _anchorMin);
        var d = _sizeDelta;
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        SizeDelta = d;
    }

    /// <summary>Sets both sizes whatever the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        ParentFrame(out var ps, out _);
        SizeDelta = size - ps * (_anchorMax - _anchorMin);
    }

    /// <summary>The rectangle in local canvas units, relative to the pivot (x, y = bottom-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var s = Resolve();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The four corners in screen pixels (bottom-left origin): bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        CornersOf(r, Transform.LocalToWorld, corners);
    }

    /// <summary>The screen-pixel bounds of the drawn rectangle (bottom-left origin), scale and rotation included.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The drawn rectangle in canvas units with the canvas's bottom-left corner as origin.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = ScreenRect;
            float k = Canvas.ScaleFactor;
            return new Rect(r.X / k, r.Y / k, r.Width / k, r.Height / k);
        }
    }

    /// <summary>The centre of the drawn rectangle in screen pixels (where a player would tap it).</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Converts a screen point to this rectangle's local units (relative to the pivot); false when the node has zero scale.</summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve();
        return ScreenToLocalResolved(screen, out local);
    }

    /// <summary>True when the screen point lies inside the drawn rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
        => ScreenPointToLocal(screen, out var l) && Rect.Contains(l);

    // ---- layout ----

    // the inverse of the drawn plane's projection onto the screen (see Project): only the x and y axes and the
    // offset take part, so a node whose z scale is 0 (a flat panel scaled in x and y alone) is still pressed
    internal bool ScreenToLocalResolved(Vector2 screen, out Vector2 local)
    {
        var m = Transform.LocalToWorld;
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float dx = screen.X - m.M41, dy = screen.Y - m.M42;
        local = new Vector2((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det);
        return true;
    }

    internal Rect RectResolved(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    internal static void CornersOf(Rect r, Matrix4x4 m, Span<Vector2> c)
    {
        c[0] = Project(new(r.XMin, r.YMin), m);
        c[1] = Project(new(r.XMin, r.YMax), m);
        c[2] = Project(new(r.XMax, r.YMax), m);
        c[3] = Project(new(r.XMax, r.YMin), m);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    private static Vector2 Project(Vector2 p, Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), m);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>Brings this node and its ancestors up to date; returns this rectangle's size.</summary>
    internal Vector2 Resolve()
    {
        if (DrivenBy is { } canvas && !canvas.IsDestroyed) { canvas.ApplyRoot(); return SizeCached = canvas.Size; }
        ParentFrame(out var ps, out var pp);
        Sync(ps, pp);
        return SizeCached = SizeIn(ps);
    }

    /// <summary>Lays out the subtree below a parent frame (the canvas does this once per frame).</summary>
    internal void ResolveTree(Vector2 parentSize, Vector2 parentPivot)
    {
        Vector2 size;
        if (DrivenBy is { } canvas && !canvas.IsDestroyed) { canvas.ApplyRoot(); size = canvas.Size; }
        else { Sync(parentSize, parentPivot); size = SizeIn(parentSize); }
        SizeCached = size;
        if (Node.GetComponent<LayoutGroup>() is { Enabled: true } group) group.Arrange(Node, size);
        var ch = Node.Children;
        for (int i = 0; i < ch.Count; i++)
            ch[i].GetComponent<RectTransform>()?.ResolveTree(size, _pivot);
    }

    private Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    internal Vector2 SizeInParent(Vector2 parentSize)
        => DrivenBy is { } canvas ? canvas.Size : SizeIn(parentSize);

    /// <summary>The size found by the last layout pass (raycasts right after it use it).</summary>
    internal Vector2 SizeCached;

    internal Vector2 EffectivePivot => DrivenBy != null ? new Vector2(0.5f) : _pivot;

    private void ParentFrame(out Vector2 size, out Vector2 pivot)
    {
        var p = Node.Parent?.GetComponent<RectTransform>();
        if (p == null) { size = Vector2.Zero; pivot = new(0.5f); return; }
        size = p.Resolve();
        pivot = p.EffectivePivot;
    }

    private Vector2 AnchorOffset(Vector2 ps, Vector2 pp)
        => ps * (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) - pp);

    private void Sync(Vector2 ps, Vector2 pp)
    {
        if (DrivenBy != null) return;
        var lp = Transform.LocalPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            // moved from outside (tween, world-position write, reparenting with the world pose kept): adopt it
            _anchored = new Vector2(lp.X, lp.Y) - AnchorOffset(ps, pp);
            _written = new Vector2(lp.X, lp.Y);
            return;
        }
        Write(ps, pp);
    }

    private void Write(Vector2 ps, Vector2 pp)
    {
        if (DrivenBy != null) return;
        var want = AnchorOffset(ps, pp) + _anchored;
        var lp = Transform.LocalPosition;
        _written = want;
        if (lp.X != want.X || lp.Y != want.Y) Transform.LocalPosition = new Vector3(want, lp.Z);
    }

    private void LayoutChanged()
    {
        if (NodeOrNull == null) return;
        ParentFrame(out var ps, out var pp);
        ResolveTree(ps, pp);
    }
}
