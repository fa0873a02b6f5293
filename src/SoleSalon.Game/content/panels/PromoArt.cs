using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The pictures of the ad places drawn in the game's style: the salon's icon on the banner strip (the
/// footprint emblem on a warm rounded square) and the promotion tile's poster of a little game (a cat's face
/// on a sky ground over a coral ribbon that carries the tile's label).
/// </summary>
public static class PromoArt
{
    /// <summary>The salon's icon for the banner: a footprint on a white disc over a coral-to-honey rounded square.</summary>
    public static Texture2D BannerIcon(int size = 160)
    {
        var p = new Painter(100f, 100f, size / 100f);
        p.Fill((x, y) => Sdf.Box(x, y, 50f, 50f, 50f, 50f, 22f), (x, y) => Color.Lerp(new Color(1f, 0.78f, 0.45f), new Color(0.96f, 0.50f, 0.46f), y / 100f));
        // a soft shadow under the disc
        p.Fill((x, y) => Sdf.Circle(x, y, 50f, 45.5f, 33f), new Color(0.55f, 0.22f, 0.18f, 0.22f), soft: 3f);
        p.Fill((x, y) => Sdf.Circle(x, y, 50f, 48f, 33f), Color.White);
        p.Stamp(ContentTextures.Footprint(), 48f, 48f, 68f, new Color(0.93f, 0.50f, 0.46f));
        p.Fill((x, y) => Sdf.Sparkle(x, y, 82f, 82f, 12f), new Color(1f, 0.97f, 0.86f));
        p.Fill((x, y) => Sdf.Sparkle(x, y, 20f, 24f, 6f), new Color(1f, 0.97f, 0.86f, 0.9f));
        return p.ToTexture("BannerIcon");
    }

    /// <summary>
    /// The promotion tile's poster (170 × 200 units, the tile's own size): a smiling cat's face with sparkles on a
    /// sky ground, a coral ribbon along the bottom for the label that the tile writes over it.
    /// </summary>
    public static Texture2D PromoTile(float texelsPerUnit = 1f)
    {
        const float w = 170f, h = 200f;
        var p = new Painter(w, h, texelsPerUnit);
        Func<float, float, float> tile = (x, y) => Sdf.Box(x, y, w / 2f, h / 2f, w / 2f, h / 2f, 24f);
        p.Fill(tile, (x, y) => Color.Lerp(new Color(0.62f, 0.88f, 0.80f), new Color(0.50f, 0.76f, 0.98f), y / h));
        // sun rays behind the face
        p.Fill((x, y) => MathF.Max(tile(x, y), Sdf.Rays(x, y, 85f, 122f, 10, 0.32f)), new Color(1f, 1f, 1f, 0.22f));
        p.Fill((x, y) => Sdf.Circle(x, y, 30f, 172f, 4f), new Color(1f, 1f, 1f, 0.8f));
        p.Fill((x, y) => Sdf.Sparkle(x, y, 145f, 170f, 10f), new Color(1f, 0.95f, 0.6f));
        p.Fill((x, y) => Sdf.Sparkle(x, y, 24f, 78f, 7f), new Color(1f, 1f, 1f, 0.9f));
        p.Fill((x, y) => Sdf.Circle(x, y, 150f, 84f, 3.5f), new Color(1f, 1f, 1f, 0.8f));

        // the cat: ears, head, muzzle, eyes, nose, mouth, cheeks and whiskers
        var fur = new Color(1f, 0.66f, 0.30f);
        var ink = new Color(0.36f, 0.20f, 0.16f);
        p.Fill((x, y) => Sdf.Triangle(x, y, 38f, 132f, 46f, 176f, 76f, 150f) - 3f, fur);
        p.Fill((x, y) => Sdf.Triangle(x, y, 132f, 132f, 124f, 176f, 94f, 150f) - 3f, fur);
        p.Fill((x, y) => Sdf.Triangle(x, y, 48f, 142f, 51f, 164f, 66f, 151f) - 1f, new Color(1f, 0.76f, 0.74f));
        p.Fill((x, y) => Sdf.Triangle(x, y, 122f, 142f, 119f, 164f, 104f, 151f) - 1f, new Color(1f, 0.76f, 0.74f));
        p.Fill((x, y) => Sdf.Ellipse(x, y, 85f, 114f, 54f, 44f), new Color(0.55f, 0.30f, 0.20f, 0.25f), soft: 3f);
        p.Fill((x, y) => Sdf.Ellipse(x, y, 85f, 117f, 54f, 44f), fur);
        // forehead stripes
        for (int i = -1; i <= 1; i++)
        {
            float sx = 85f + i * 11f;
            p.Fill((x, y) => Sdf.Capsule(x, y, sx, 158f, sx + i * 2f, 146f, 2.6f), new Color(0.92f, 0.50f, 0.22f));
        }
        p.Fill((x, y) => Sdf.Ellipse(x, y, 85f, 101f, 27f, 17f), new Color(1f, 0.96f, 0.90f));
        foreach (float ex in new[] { 64f, 106f })
        {
            p.Fill((x, y) => Sdf.Ellipse(x, y, ex, 124f, 7.5f, 9f), ink);
            p.Fill((x, y) => Sdf.Circle(x, y, ex + 2.5f, 127.5f, 2.8f), Color.White);
            p.Fill((x, y) => Sdf.Circle(x, y, ex, 101f, 7f), new Color(1f, 0.50f, 0.52f, 0.45f), soft: 2f);
        }
        p.Fill((x, y) => Sdf.Triangle(x, y, 79f, 111f, 91f, 111f, 85f, 104f) - 1.2f, new Color(0.95f, 0.45f, 0.50f));
        p.Fill((x, y) => MathF.Min(Sdf.Arc(x, y, 79.5f, 101f, 5.5f, 1.4f), Sdf.Arc(x, y, 90.5f, 101f, 5.5f, 1.4f)), ink);
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 2; i++)
            {
                float y0 = 104f - i * 6f;
                p.Fill((x, y) => Sdf.Capsule(x, y, 85f + side * 30f, y0, 85f + side * 52f, y0 + 3f - i * 7f, 1.1f), ink.WithAlpha(0.8f));
            }

        // the ribbon under the label
        p.Fill((x, y) => MathF.Max(tile(x, y), y - 46f), new Color(0.96f, 0.50f, 0.45f));
        p.Fill((x, y) => MathF.Max(tile(x, y), MathF.Abs(y - 46f) - 1.5f), new Color(1f, 0.93f, 0.86f, 0.9f));
        return p.ToTexture("PushItem");
    }

    // a picture painted in a logical frame (y up) by filling distance fields one over the other
    private sealed class Painter
    {
        private readonly float _k;
        private readonly int _tw, _th;
        // premultiplied colour per texel
        private readonly float[] _rgba;

        public Painter(float width, float height, float texelsPerUnit)
        {
            _k = texelsPerUnit;
            _tw = Math.Max(1, (int)MathF.Round(width * texelsPerUnit));
            _th = Math.Max(1, (int)MathF.Round(height * texelsPerUnit));
            _rgba = new float[_tw * _th * 4];
        }

        public void Fill(Func<float, float, float> sdf, Color color, float soft = 0f) => Fill(sdf, (_, _) => color, soft);

        // coverage from the distance in texels: a one-texel edge, widened by `soft` units for shadows and glows
        public void Fill(Func<float, float, float> sdf, Func<float, float, Color> color, float soft = 0f)
        {
            float edge = MathF.Max(1f, soft * _k);
            for (int ty = 0; ty < _th; ty++)
                for (int tx = 0; tx < _tw; tx++)
                {
                    float x = (tx + 0.5f) / _k, y = (ty + 0.5f) / _k;
                    float d = sdf(x, y) * _k;
                    float cov = Math.Clamp(0.5f - d / edge, 0f, 1f);
                    if (cov <= 0f) continue;
                    Over(tx, ty, color(x, y), cov);
                }
        }

        // a white-on-clear picture's alpha as a tinted layer, centred at (cx, cy) and `size` units wide
        public void Stamp(Texture2D mask, float cx, float cy, float size, Color tint)
        {
            for (int ty = 0; ty < _th; ty++)
                for (int tx = 0; tx < _tw; tx++)
                {
                    float u = ((tx + 0.5f) / _k - cx) / size + 0.5f, v = ((ty + 0.5f) / _k - cy) / size + 0.5f;
                    if (u < 0f || u > 1f || v < 0f || v > 1f) continue;
                    float a = SampleAlpha(mask, u, v);
                    if (a > 0f) Over(tx, ty, tint, a);
                }
        }

        private static float SampleAlpha(Texture2D t, float u, float v)
        {
            float fx = u * t.Width - 0.5f, fy = v * t.Height - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float ax = fx - x0, ay = fy - y0;
            float A(int x, int y) => x < 0 || y < 0 || x >= t.Width || y >= t.Height ? 0f : t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;
            return (A(x0, y0) * (1 - ax) + A(x0 + 1, y0) * ax) * (1 - ay) + (A(x0, y0 + 1) * (1 - ax) + A(x0 + 1, y0 + 1) * ax) * ay;
        }

        private void Over(int tx, int ty, Color c, float cov)
        {
            float a = c.A * cov;
            int i = (ty * _tw + tx) * 4;
            _rgba[i] = c.R * a + _rgba[i] * (1f - a);
            _rgba[i + 1] = c.G * a + _rgba[i + 1] * (1f - a);
            _rgba[i + 2] = c.B * a + _rgba[i + 2] * (1f - a);
            _rgba[i + 3] = a + _rgba[i + 3] * (1f - a);
        }

        public Texture2D ToTexture(string name)
        {
            var tex = new Texture2D(_tw, _th, name);
            for (int i = 0; i < _rgba.Length; i += 4)
            {
                float a = _rgba[i + 3];
                float inv = a > 1e-5f ? 1f / a : 0f;
                tex.Pixels[i] = Color.ToByte(_rgba[i] * inv);
                tex.Pixels[i + 1] = Color.ToByte(_rgba[i + 1] * inv);
                tex.Pixels[i + 2] = Color.ToByte(_rgba[i + 2] * inv);
                tex.Pixels[i + 3] = Color.ToByte(a);
            }
            tex.Apply();
            return tex;
        }
    }

    // signed distances in picture units: negative inside
    private static class Sdf
    {
        public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

        public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
        }

        // a box of half size (hx, hy) with corners of radius r
        public static float Box(float x, float y, float cx, float cy, float hx, float hy, float r)
        {
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        public static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
        {
            float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
            float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
            float dx = pax - bax * h, dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }

        public static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
        {
            float d = MathF.Min(Segment(x, y, ax, ay, bx, by), MathF.Min(Segment(x, y, bx, by, cx, cy), Segment(x, y, cx, cy, ax, ay)));
            bool inside = Side(x, y, ax, ay, bx, by) == Side(x, y, bx, by, cx, cy) && Side(x, y, bx, by, cx, cy) == Side(x, y, cx, cy, ax, ay);
            return inside ? -d : d;
        }

        // the lower half of a ring: a smile
        public static float Arc(float x, float y, float cx, float cy, float r, float thickness)
        {
            if (y <= cy) return MathF.Abs(Circle(x, y, cx, cy, r)) - thickness;
            return MathF.Min(Circle(x, y, cx - r, cy, thickness), Circle(x, y, cx + r, cy, thickness));
        }

        // a four-pointed star of radius r
        public static float Sparkle(float x, float y, float cx, float cy, float r)
        {
            float dx = MathF.Abs(x - cx), dy = MathF.Abs(y - cy);
            // inside where √(|dx| / r) + √(|dy| / r) < 1: a diamond pinched into four points (a rough distance)
            float s = MathF.Sqrt(dx / r) + MathF.Sqrt(dy / r);
            return (s - 1f) * r * 0.35f;
        }

        // thin wedges round a centre, `share` of each turn's sector wide; far from the centre they reach the tile's edge
        public static float Rays(float x, float y, float cx, float cy, int count, float share)
        {
            float a = MathF.Atan2(y - cy, x - cx);
            float sector = MathF.Tau / count;
            float t = ((a % sector) + sector) % sector / sector;
            float off = MathF.Abs(t - 0.5f) * 2f; // 0 at a ray's middle, 1 between rays
            float r = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return (off - share) * r * sector * 0.5f;
        }

        private static float Segment(float x, float y, float ax, float ay, float bx, float by) => Capsule(x, y, ax, ay, bx, by, 0f);

        private static bool Side(float x, float y, float ax, float ay, float bx, float by) => (bx - ax) * (y - ay) - (by - ay) * (x - ax) >= 0f;
    }
}
