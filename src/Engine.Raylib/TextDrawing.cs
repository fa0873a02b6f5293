using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>Turns laid-out glyphs into atlas quads in window pixels.</summary>
internal static class TextDrawing
{
    /// <summary>
    /// Emits the glyphs; a layout point (x, y) lands at <paramref name="origin"/> + x·<paramref name="ex"/> + y·<paramref name="ey"/>
    /// pixels (y of the layout runs downwards). Unrotated text snaps each glyph to whole pixels to stay sharp.
    /// </summary>
    public static void Draw(CanvasBatch batch, Fonts font, List<LaidGlyph> glyphs, float fontSize, Vector2 origin, Vector2 ex, Vector2 ey, float alpha)
    {
        if (glyphs.Count == 0) return;
        float s = fontSize / font.LineHeight;
        bool aligned = MathF.Abs(ex.Y) < 1e-4f && MathF.Abs(ey.X) < 1e-4f;
        uint tex = font.TextureId;
        var v = new CanvasVertex { Mask = new Vector3(0f, 0f, -1f) };
        foreach (var g in glyphs)
        {
            if (!font.TryGetGlyph(g.Codepoint, out var ag) || ag.Width <= 0) continue;
            var p = origin + ex * (g.X + ag.OffsetX * s) + ey * (g.Y + ag.OffsetY * s);
            if (aligned) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
            var right = ex * (ag.Width * s);
            var down = ey * (ag.Height * s);
            v.R = Color.ToByte(g.Color.R); v.G = Color.ToByte(g.Color.G); v.B = Color.ToByte(g.Color.B);
            v.A = Color.ToByte(g.Color.A * alpha);
            if (v.A == 0) continue;
            var a = v; a.Position = p; a.Uv = new Vector2(ag.U0, ag.V0);
            var b = v; b.Position = p + down; b.Uv = new Vector2(ag.U0, ag.V1);
            var c = v; c.Position = p + down + right; c.Uv = new Vector2(ag.U1, ag.V1);
            var d = v; d.Position = p + right; d.Uv = new Vector2(ag.U1, ag.V0);
            batch.Quad(tex, a, b, c, d);
        }
    }
}
