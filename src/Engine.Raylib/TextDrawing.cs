using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>Turns laid-out glyphs into atlas quads in window pixels.</summary>
internal static class TextDrawing
{
    /// <summary>
    /// Emits the glyphs of a text of the given font size; a layout point (x, y) lands at
    /// <paramref name="origin"/> + x·<paramref name="ex"/> + y·<paramref name="ey"/> pixels (layout y runs
    /// downwards). Runs without their own colour take <paramref name="color"/>; coloured runs keep their
    /// colour and take its alpha. Unrotated text snaps each glyph to whole pixels to stay sharp.
    /// </summary>
    public static void Draw(CanvasBatch batch, Fonts font, List<LaidGlyph> glyphs, float fontSize, Vector2 origin, Vector2 ex, Vector2 ey, Color color)
    {
        if (glyphs.Count == 0) return;
        float s = fontSize / font.EmSize;
        bool aligned = MathF.Abs(ex.Y) < 1e-4f && MathF.Abs(ey.X) < 1e-4f;
        // faux bold: a second copy a little to the right
        var boldShift = ex * (fontSize * 0.045f);
        uint tex = font.TextureId;
        var v = new CanvasVertex();
        foreach (var g in glyphs)
        {
            if (!font.TryGetGlyph(g.Codepoint, out var ag) || ag.Width <= 0) continue;
            var c = g.Color is { } own ? own.WithAlpha(own.A * color.A) : color;
            v.A = Color.ToByte(c.A);
            if (v.A == 0) continue;
            v.R = Color.ToByte(c.R); v.G = Color.ToByte(c.G); v.B = Color.ToByte(c.B);
            var p = origin + ex * (g.X + ag.OffsetX * s) + ey * (g.Y + ag.OffsetY * s);
            if (aligned) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            var right = ex * (ag.Width * s);
            var down = ey * (ag.Height * s);
            Glyph(batch, tex, v, ag, p, right, down);
            if (g.Bold) Glyph(batch, tex, v, ag, p + boldShift, right, down);
        }
    }

    private static void Glyph(CanvasBatch batch, uint tex, CanvasVertex v, in AtlasGlyph ag, Vector2 p, Vector2 right, Vector2 down)
    {
        var a = v; a.Position = p; a.Uv = new Vector2(ag.U0, ag.V0);
        var b = v; b.Position = p + down; b.Uv = new Vector2(ag.U0, ag.V1);
        var c = v; c.Position = p + down + right; c.Uv = new Vector2(ag.U1, ag.V1);
        var d = v; d.Position = p + right; d.Uv = new Vector2(ag.U1, ag.V0);
        batch.Quad(tex, a, b, c, d);
    }
}
