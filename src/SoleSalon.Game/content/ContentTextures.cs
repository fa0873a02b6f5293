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
        var light = new Color(0.86f, 0.66f, 0.45f);
        var dark = new Color(0.72f, 0.50f, 0.32f);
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
}
