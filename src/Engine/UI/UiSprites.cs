namespace SoleSalon.Engine;

/// <summary>
/// Procedural white sprites for panels: rounded rectangles and circles with soft (anti-aliased) edges in the
/// texture's alpha, so that they are real pictures even headless. Tint them with the image's colour. Each
/// sprite also carries its corner radius so that the backend can draw exact corners at any size.
/// </summary>
public static class UiSprites
{
    // each host's sprites by size and radius (its backend uploads its own textures)
    private static readonly HostLocal<Dictionary<(int, int, int), Sprite>> _caches = new(() => new());

    /// <summary>A white rounded rectangle of the given native size and corner radius (canvas units = texels); shared per size.</summary>
    public static Sprite RoundedRect(int width, int height, int radius)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "sprite size must be positive");
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var cache = _caches.Value;
        lock (cache)
        {
            if (cache.TryGetValue((width, height, radius), out var s)) return s;
            var tex = new Texture2D(width, height, $"rounded_{width}x{height}_r{radius}");
            Paint(tex, radius);
            s = new Sprite(tex, tex.Name) { CornerRadius = radius };
            cache[(width, height, radius)] = s;
            return s;
        }
    }

    /// <summary>A white disc of the given diameter.</summary>
    public static Sprite Circle(int diameter) => RoundedRect(diameter, diameter, diameter / 2);

    /// <summary>Coverage (0–1) of texel (x, y) by a rounded rectangle of size w × h and radius r.</summary>
    public static float Coverage(int x, int y, int w, int h, float r)
    {
        // distance from the texel centre to the rectangle shrunk by r, minus r: negative inside
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, r, w - r), cy = Math.Clamp(py, r, h - r);
        float dx = px - cx, dy = py - cy;
        float d = MathF.Sqrt(dx * dx + dy * dy) - r;
        return Mathf.Clamp01(0.5f - d);
    }

    private static void Paint(Texture2D tex, int r)
    {
        int w = tex.Width, h = tex.Height;
        var px = tex.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = r == 0 ? (byte)255 : Color.ToByte(Coverage(x, y, w, h, r));
            }
        tex.Apply();
    }
}
