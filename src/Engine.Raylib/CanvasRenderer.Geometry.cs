using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>How much of an image shows.</summary>
internal enum FillShape
{
    /// <summary>The whole image.</summary>
    Whole,
    /// <summary>A part of the width from one side.</summary>
    Horizontal,
    /// <summary>A part of the height from one side.</summary>
    Vertical,
    /// <summary>A sector swept around the centre.</summary>
    Radial360,
}

/// <summary>One image to draw: a rect in its node's local canvas units (y up) and how to map it to pixels.</summary>
internal struct ImageQuad
{
    /// <summary>Local rect, y up.</summary>
    public float X0, Y0, X1, Y1;
    /// <summary>A local point (x, y) lands at Origin + x·Ex + y·Ey window pixels.</summary>
    public Vector2 Origin, Ex, Ey;
    /// <summary>Texture coordinates at the rect's bottom-left and top-right corners.</summary>
    public Vector2 Uv0, Uv1;
    /// <summary>Corner radius in local units (0: square).</summary>
    public float Radius;
    public FillShape Fill;
    public float Amount;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int Origin01;
    public bool Clockwise;
    public uint Texture;
    public byte R, G, B, A;
}

/// <summary>
/// Builds an image's geometry as convex polygons: the rect cut by its fill. An unrotated rounded rect runs
/// the corner mask on its four corner squares only; a rotated or radially filled one is split into
/// quarters around its centre (the mask is linear within a quarter) and a radial fill cuts each quarter by
/// the swept sector.
/// </summary>
internal static class ImageGeometry
{
    [ThreadStatic] private static Vector2[]? _a, _b;
    [ThreadStatic] private static CanvasVertex[]? _out;

    public static void Emit(CanvasBatch batch, in ImageQuad q)
    {
        if (q.A == 0 || q.X1 <= q.X0 || q.Y1 <= q.Y0) return;
        float amount = Math.Clamp(q.Amount, 0f, 1f);
        if (q.Fill != FillShape.Whole && amount <= 0f) return;

        float cx = (q.X0 + q.X1) * 0.5f, cy = (q.Y0 + q.Y1) * 0.5f;
        float radius = EffectiveRadius(q);
        bool split = radius > 0f || q.Fill == FillShape.Radial360;
        if (!split)
        {
            float x0 = q.X0, x1 = q.X1, y0 = q.Y0, y1 = q.Y1;
            CutLinear(q, amount, ref x0, ref x1, ref y0, ref y1);
            Span<Vector2> rect = stackalloc Vector2[4];
            rect[0] = new(x0, y1); rect[1] = new(x0, y0); rect[2] = new(x1, y0); rect[3] = new(x1, y1);
            Polygon(batch, q, rect, cx, cy, 0f);
            return;
        }

        if (q.Fill != FillShape.Radial360 && q.Radius > 0f && IsAxisAligned(q))
        {
            Corners(batch, q, amount, cx, cy, radius);
            return;
        }

        // a masked image reaches one pixel past its rect so that its outer edge is smoothed on both sides
        float padX = 0f, padY = 0f;
        if (radius > 0f)
        {
            padX = 1f / MathF.Max(q.Ex.Length(), 1e-6f);
            padY = 1f / MathF.Max(q.Ey.Length(), 1e-6f);
        }
        // quarters, each counter-clockwise from the centre
        Span<Vector2> quarter = stackalloc Vector2[4];
        for (int k = 0; k < 4; k++)
        {
            float ax = k is 0 or 3 ? q.X1 + padX : q.X0 - padX, ay = k is 0 or 1 ? q.Y1 + padY : q.Y0 - padY;
            float x0 = MathF.Min(cx, ax), x1 = MathF.Max(cx, ax), y0 = MathF.Min(cy, ay), y1 = MathF.Max(cy, ay);
            if (q.Fill is FillShape.Horizontal or FillShape.Vertical) CutLinear(q, amount, ref x0, ref x1, ref y0, ref y1);
            if (x1 <= x0 || y1 <= y0) continue;
            quarter[0] = new(x0, y1); quarter[1] = new(x0, y0); quarter[2] = new(x1, y0); quarter[3] = new(x1, y1);
            if (q.Fill == FillShape.Radial360) Radial(batch, q, quarter, cx, cy, amount, radius);
            else Polygon(batch, q, quarter, cx, cy, radius);
        }
    }

    // An unrotated rounded rect: only the four corner squares run the mask, the rest is plain. Its straight
    // edges, corners included, are as sharp as any unrounded image's (the arcs alone are smoothed), and far
    // fewer pixels run the mask on big panels.
    private static void Corners(CanvasBatch batch, in ImageQuad q, float amount, float cx, float cy, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(q.X1 - q.X0, q.Y1 - q.Y0) * 0.5f);
        Span<Vector2> quad = stackalloc Vector2[4];
        // plain: the middle column, and the left and right columns between the corners
        Piece(batch, q, amount, quad, q.X0 + r, q.X1 - r, q.Y0, q.Y1, cx, cy, 0f);
        Piece(batch, q, amount, quad, q.X0, q.X0 + r, q.Y0 + r, q.Y1 - r, cx, cy, 0f);
        Piece(batch, q, amount, quad, q.X1 - r, q.X1, q.Y0 + r, q.Y1 - r, cx, cy, 0f);
        // masked corners
        Piece(batch, q, amount, quad, q.X0, q.X0 + r, q.Y0, q.Y0 + r, cx, cy, radius);
        Piece(batch, q, amount, quad, q.X1 - r, q.X1, q.Y0, q.Y0 + r, cx, cy, radius);
        Piece(batch, q, amount, quad, q.X1 - r, q.X1, q.Y1 - r, q.Y1, cx, cy, radius);
        Piece(batch, q, amount, quad, q.X0, q.X0 + r, q.Y1 - r, q.Y1, cx, cy, radius);
    }

    private static void Piece(CanvasBatch batch, in ImageQuad q, float amount, Span<Vector2> quad, float x0, float x1, float y0, float y1, float cx, float cy, float radius)
    {
        CutLinear(q, amount, ref x0, ref x1, ref y0, ref y1);
        if (x1 <= x0 || y1 <= y0) return;
        quad[0] = new(x0, y1); quad[1] = new(x0, y0); quad[2] = new(x1, y0); quad[3] = new(x1, y1);
        Polygon(batch, q, quad, cx, cy, radius);
    }

    private static bool IsAxisAligned(in ImageQuad q)
        => (MathF.Abs(q.Ex.Y) < 1e-4f && MathF.Abs(q.Ey.X) < 1e-4f) || (MathF.Abs(q.Ex.X) < 1e-4f && MathF.Abs(q.Ey.Y) < 1e-4f);

    // Rounded corners as asked; a rotated square image gets a half-pixel radius so that its edges are smoothed.
    private static float EffectiveRadius(in ImageQuad q)
    {
        if (q.Radius > 0f) return q.Radius;
        if (IsAxisAligned(q)) return 0f;
        return 0.5f / MathF.Max(MathF.Min(q.Ex.Length(), q.Ey.Length()), 1e-6f);
    }

    private static void CutLinear(in ImageQuad q, float amount, ref float x0, ref float x1, ref float y0, ref float y1)
    {
        if (q.Fill == FillShape.Horizontal)
        {
            float w = q.X1 - q.X0;
            if (q.Origin01 == 1) x0 = MathF.Max(x0, q.X1 - w * amount);
            else x1 = MathF.Min(x1, q.X0 + w * amount);
        }
        else if (q.Fill == FillShape.Vertical)
        {
            float h = q.Y1 - q.Y0;
            if (q.Origin01 == 1) y0 = MathF.Max(y0, q.Y1 - h * amount);
            else y1 = MathF.Min(y1, q.Y0 + h * amount);
        }
    }

    // The swept sector, cut into pieces of at most 90° (each convex), intersected with one quarter.
    private static void Radial(CanvasBatch batch, in ImageQuad q, ReadOnlySpan<Vector2> quarter, float cx, float cy, float amount, float radius)
    {
        if (amount >= 1f) { Polygon(batch, q, quarter, cx, cy, radius); return; }
        float start = q.Origin01 switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        float sweep = amount * MathF.Tau;
        float hw = (q.X1 - q.X0) * 0.5f, hh = (q.Y1 - q.Y0) * 0.5f;
        var a = _a ??= new Vector2[32];
        var b = _b ??= new Vector2[32];
        for (float done = 0f; done < sweep - 1e-5f; done += MathF.PI / 2)
        {
            float piece = MathF.Min(MathF.PI / 2, sweep - done);
            // the piece runs counter-clockwise from lo to hi
            float lo = q.Clockwise ? start - done - piece : start + done;
            float hi = lo + piece;
            // angles are measured in the rect's normalised square, as fills of non-square images expect
            var dlo = new Vector2(MathF.Cos(lo) * hw, MathF.Sin(lo) * hh);
            var dhi = new Vector2(MathF.Cos(hi) * hw, MathF.Sin(hi) * hh);
            int n = quarter.Length;
            quarter.CopyTo(a);
            n = Clip(a, n, b, new Vector2(-dlo.Y, dlo.X), cx, cy);   // left of lo
            n = Clip(b, n, a, new Vector2(dhi.Y, -dhi.X), cx, cy);   // right of hi
            if (n >= 3) Polygon(batch, q, a.AsSpan(0, n), cx, cy, radius);
        }
    }

    // Sutherland–Hodgman against the half-plane dot(p − c, normal) ≥ 0.
    private static int Clip(Vector2[] src, int n, Vector2[] dst, Vector2 normal, float cx, float cy)
    {
        int m = 0;
        var c = new Vector2(cx, cy);
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var r = src[(i + 1) % n];
            float dp = Vector2.Dot(p - c, normal), dr = Vector2.Dot(r - c, normal);
            if (dp >= 0) dst[m++] = p;
            if ((dp >= 0) != (dr >= 0))
            {
                float t = dp / (dp - dr);
                dst[m++] = p + (r - p) * t;
            }
        }
        return m;
    }

    // Corner offset in radii, scaled into a unit vector that survives raylib's normalisation.
    private static Vector3 MaskOf(float sx, float sy)
    {
        float x = Math.Clamp(sx / CanvasBatch.MaskRange, -0.7f, 0.7f), y = Math.Clamp(sy / CanvasBatch.MaskRange, -0.7f, 0.7f);
        return new Vector3(x, y, MathF.Sqrt(1f - x * x - y * y));
    }

    private static void Polygon(CanvasBatch batch, in ImageQuad q, ReadOnlySpan<Vector2> local, float cx, float cy, float radius)
    {
        var verts = _out ??= new CanvasVertex[32];
        float w = q.X1 - q.X0, h = q.Y1 - q.Y0;
        float sx = q.Ex.Length(), sy = q.Ey.Length();
        float rPx = 0f, hx = 0f, hy = 0f;
        if (radius > 0f)
        {
            rPx = MathF.Min(radius * MathF.Min(sx, sy), MathF.Min(w * sx, h * sy) * 0.5f);
            hx = w * 0.5f * sx - rPx;
            hy = h * 0.5f * sy - rPx;
        }
        for (int i = 0; i < local.Length; i++)
        {
            var p = local[i];
            ref var v = ref verts[i];
            v.Position = q.Origin + q.Ex * p.X + q.Ey * p.Y;
            float u = (p.X - q.X0) / w, t = (p.Y - q.Y0) / h;
            v.Uv = new Vector2(q.Uv0.X + (q.Uv1.X - q.Uv0.X) * u, q.Uv0.Y + (q.Uv1.Y - q.Uv0.Y) * t);
            v.Mask = rPx > 0f ? MaskOf((MathF.Abs(p.X - cx) * sx - hx) / rPx, (MathF.Abs(p.Y - cy) * sy - hy) / rPx) : default;
            v.R = q.R; v.G = q.G; v.B = q.B; v.A = q.A;
        }
        batch.Polygon(q.Texture, verts.AsSpan(0, local.Length));
    }
}
