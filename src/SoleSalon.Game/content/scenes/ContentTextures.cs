using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Textures painted in code for the scene content (no image files ship with the game).</summary>
public static class ContentTextures
{
    /// <summary>
    /// Honey-coloured floor planks running along v: eight planks across, staggered end joints, soft grain
    /// and dark seams. Repeats, so a floor can tile it.
    /// </summary>
    public static Texture2D WoodPlanks(int size = 256, int seed = 7)
    {
        const int planks = 8;
        var tex = new Texture2D(size, size, "wood_planks") { Repeat = true };
        var rng = new Random(seed);
        var light = new Color(0.90f, 0.74f, 0.56f);
        var dark = new Color(0.76f, 0.57f, 0.40f);
        var tints = new float[planks * 2];
        var joints = new float[planks];
        for (int i = 0; i < tints.Length; i++) tints[i] = (float)rng.NextDouble();
        for (int i = 0; i < planks; i++) joints[i] = (float)rng.NextDouble();
        int plankW = size / planks;
        for (int y = 0; y < size; y++)
        {
            float v = y / (float)size;
            for (int x = 0; x < size; x++)
            {
                int p = x / plankW;
                // each plank is cut once along its length, at its own place; the two halves differ in tint
                int half = v < joints[p] ? 0 : 1;
                float baseT = 0.25f + 0.5f * tints[p * 2 + half];
                float u = (x % plankW) / (float)plankW;
                float grain = 0.08f * MathF.Sin((v * 9f + u * 1.7f + p) * MathF.Tau) + 0.05f * MathF.Sin((v * 37f + p * 0.37f) * MathF.Tau + u * 3f);
                var c = Color.Lerp(light, dark, Mathf.Clamp01(baseT + grain));
                bool seam = x % plankW == 0 || MathF.Abs(v - joints[p]) < 1.5f / size;
                if (seam) c *= 0.72f;
                tex.SetPixel(x, y, c.WithAlpha(1f));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A bright day seen through a window: pale blue high up, nearly white at the horizon.</summary>
    public static Texture2D Sky(int height = 64)
    {
        var tex = new Texture2D(4, height, "window_sky");
        var top = new Color(0.70f, 0.86f, 1f);
        var horizon = new Color(1f, 0.99f, 0.95f);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(horizon, top, MathF.Pow(y / (height - 1f), 0.8f));
            for (int x = 0; x < 4; x++) tex.SetPixel(x, y, c);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A white footprint with soft edges in its alpha (tint it with the image colour): ball, midfoot and heel
    /// melted into one sole with the arch cut in on the inner side, and five toes from the big toe down.
    /// </summary>
    public static Texture2D Footprint(int size = 256)
    {
        var tex = new Texture2D(size, size, "footprint");
        float k = size / 256f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // work in a 256-unit frame whatever the size
                float px = (x + 0.5f) / k, py = (y + 0.5f) / k;
                float sole = SmoothMin(Ellipse(px, py, 134f, 150f, 46f, 44f), Ellipse(px, py, 124f, 58f, 34f, 38f), 14f);
                sole = SmoothMin(sole, Capsule(px, py, 142f, 140f, 128f, 64f, 30f), 14f);
                sole = MathF.Max(sole, -Circle(px, py, 80f, 104f, 28f)); // the arch
                float toes = MathF.Min(MathF.Min(Circle(px, py, 94f, 214f, 20f), Circle(px, py, 128f, 226f, 15f)),
                    MathF.Min(MathF.Min(Circle(px, py, 154f, 221f, 12.5f), Circle(px, py, 175f, 208f, 10.5f)), Circle(px, py, 191f, 190f, 9f)));
                float d = MathF.Min(sole, toes) * k;
                byte a = Color.ToByte(Mathf.Clamp01(0.5f - d));
                int i = (y * size + x) * 4;
                tex.Pixels[i] = tex.Pixels[i + 1] = tex.Pixels[i + 2] = 255;
                tex.Pixels[i + 3] = a;
            }
        tex.Apply();
        return tex;
    }

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Mathf.Clamp01((pax * bax + pay * bay) / (bax * bax + bay * bay));
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    // a union of two distance fields that melts their meeting edge
    private static float SmoothMin(float a, float b, float k)
    {
        float h = Mathf.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }
}
