using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.SkinNoise;

namespace SoleSalon.Game;

public static partial class FootBuilder
{
    // ---- skin tints: the material gives the tone, these shade it ----

    private static readonly Color Pad = new(1f, 0.98f, 0.95f), Arch = new(0.88f, 0.76f, 0.75f), Side = new(0.87f, 0.75f, 0.73f);

    // the sole is palest on its pads, rosier in the arch, and a little darker where it rolls up its sides
    private static Color SoleTint(float x, float z, float rim)
    {
        var c = Color.Lerp(Arch, Pad, FootShape.PadWeight(x, z));
        // the crease where the toes meet the ball
        float crease = MathF.Exp(-MathF.Pow((z - FootShape.ToeZ - 0.003f) / 0.006f, 2f));
        c = Color.Lerp(c, new Color(0.84f, 0.72f, 0.7f), crease * 0.7f);
        return Color.Lerp(c, Side, rim);
    }

    // toe pads pale and full, a crease at the first joint, the root darker where it meets the ball
    private static Color SoleToeTint(float h, float f)
    {
        var c = Color.Lerp(Pad, Arch, Math.Clamp((h - 1.2f) / 1.5f, 0f, 1f));
        float crease = MathF.Exp(-MathF.Pow((h - 2.1f) / 0.35f, 2f));
        return Color.Lerp(c, new Color(0.84f, 0.72f, 0.70f), crease * 0.55f);
    }

    // the top is a little warmer than the sole, shading off at its edges
    private static Color TopTint(float x, float z, float rim)
    {
        float across = (x + 0.014f) / 0.05f;
        var c = Color.Lerp(new Color(0.93f, 0.87f, 0.85f), new Color(0.85f, 0.76f, 0.74f), Math.Clamp(across * across - 0.2f, 0f, 1f));
        float knuckles = MathF.Exp(-MathF.Pow((z - FootShape.ToeZ - 0.012f) / 0.012f, 2f));
        c = Color.Lerp(c, new Color(0.97f, 0.84f, 0.82f), knuckles * 0.5f);
        return Color.Lerp(c, new Color(0.85f, 0.74f, 0.72f), rim);
    }

    // rosy knuckle half way along each toe, the tip a touch pink
    private static Color TopToeTint(float h, float f)
    {
        var c = new Color(0.97f, 0.9f, 0.88f);
        float knuckle = MathF.Exp(-MathF.Pow((f - 0.55f) / 0.14f, 2f));
        c = Color.Lerp(c, new Color(0.95f, 0.78f, 0.76f), knuckle * 0.6f);
        return Color.Lerp(c, new Color(1f, 0.86f, 0.84f), Math.Clamp(1f - h, 0f, 1f) * 0.5f);
    }

    // a nail plate (unit piece, z from its free edge at −0.5 to its base at +0.5): pink over the nail bed,
    // a pale half-moon at the base, a white free edge, and a rosy fold where it tucks into the skin
    private static Color NailTint(Vector3 p)
    {
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z) / 0.5f;
        var c = new Color(0.96f, 0.8f, 0.79f);
        float moon = MathF.Sqrt(p.X * p.X * 1.6f + (p.Z - 0.5f) * (p.Z - 0.5f)) / 0.32f;
        c = Color.Lerp(new Color(1f, 0.95f, 0.93f), c, Math.Clamp((moon - 0.7f) / 0.3f, 0f, 1f));
        c = Color.Lerp(c, new Color(1f, 0.99f, 0.96f), Math.Clamp((-p.Z - 0.28f) / 0.08f, 0f, 1f));
        return Color.Lerp(c, new Color(0.9f, 0.7f, 0.68f), Math.Clamp((r - 0.82f) / 0.18f, 0f, 1f) * (p.Z > -0.2f ? 1f : 0f));
    }

    // a superellipse: square-ish with round corners
    private static float Squarish(float a)
    {
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return MathF.Pow(c * c * c * c + s * s * s * s, -0.25f) * 0.92f;
    }

    // the callus patch's outline: its radius at an angle, in patch radii
    private static float CallusOutline(float a) => 1f + 0.1f * MathF.Sin(3 * a + 1f) + 0.06f * MathF.Cos(7 * a);

    // hard, yellowed skin: a thick plate cut into small scales by fine dark fissures, browner towards its ragged
    // rim, which ends fairly crisply just inside the patch's outline (the patch's UVs span 1.3 of its radius)
    private static Color CallusSkin(Vector2 uv)
    {
        var c = uv - new Vector2(0.5f);
        float edge = 0.385f * CallusOutline(MathF.Atan2(c.Y, c.X)) * (0.95f - 0.09f * Fbm(uv.X * 7f + 3f, uv.Y * 7f));
        float d = c.Length() / edge;
        float a = Math.Clamp((1f - d) / 0.09f, 0f, 1f);
        a *= a * (3f - 2f * a);
        float rough = Fbm(uv.X * 24f, uv.Y * 24f);
        float rim = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
        float k = 0.9f + 0.1f * rough;
        var col = Color.Lerp(new Color(k, k * 0.94f, k * 0.74f), new Color(0.74f, 0.58f, 0.36f), rim * rim * (0.75f + 0.25f * rough));
        // the fissures: where two scales meet, about equally far from the nearest two scale centres; the scales
        // are warped so that they do not line up
        float wx = uv.X * 15f + 1.2f * (Fbm(uv.X * 5f, uv.Y * 5f + 9f) - 0.5f), wy = uv.Y * 15f + 1.2f * (Fbm(uv.X * 5f + 4f, uv.Y * 5f) - 0.5f);
        var (f1, f2) = Scales(wx, wy);
        float fissure = (1f - Math.Clamp((f2 - f1) / 0.1f, 0f, 1f)) * (0.5f + 0.5f * Noise(uv.X * 9f, uv.Y * 9f + 2f));
        col = Color.Lerp(col, new Color(0.55f, 0.41f, 0.25f), fissure * 0.55f);
        // the plate's thick edge: lit where it faces the light from the toes' side, shadowed on the heel's
        float band = MathF.Exp(-MathF.Pow((d - 0.84f) / 0.12f, 2f));
        float facing = -c.Y / MathF.Max(c.Length(), 1e-4f);
        float shade = 1f + band * (0.16f * facing - 0.1f);
        col = new Color(MathF.Min(1f, col.R * shade), MathF.Min(1f, col.G * shade), MathF.Min(1f, col.B * shade));
        // dry, whitish flakes lifting off the top
        float flake = Noise(uv.X * 46f, uv.Y * 46f);
        if (flake > 0.78f) col = Color.Lerp(col, new Color(1f, 0.98f, 0.9f), (flake - 0.78f) / 0.22f * 0.7f * (1f - rim));
        return col.WithAlpha(a);
    }

    // distances to the nearest and the second nearest of jittered points, one in each unit cell
    private static (float F1, float F2) Scales(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                float px = ix + i + 0.15f + 0.7f * Hash(ix + i, iy + j), py = iy + j + 0.15f + 0.7f * Hash(iy + j + 91, ix + i);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < f1) { f2 = f1; f1 = d; }
                else if (d < f2) f2 = d;
            }
        return (f1, f2);
    }

    // hard yellowish skin, thick and rough in the middle, a darker rim where it meets the soft skin, fading out
    // (the patch's UVs span 1.3 of its radius)
    private static Color SoftPatch(Vector2 uv)
    {
        // an uneven edge: the distance is stretched by slow noise
        float d = Vector2.Distance(uv, new Vector2(0.5f)) / 0.385f * (0.88f + 0.3f * Fbm(uv.X * 5f + 3f, uv.Y * 5f));
        float a = Math.Clamp((1.08f - d) / 0.34f, 0f, 1f);
        a *= a * (3f - 2f * a);
        float rough = Fbm(uv.X * 18f, uv.Y * 18f);
        float rim = Math.Clamp((d - 0.55f) / 0.35f, 0f, 1f);
        float k = 0.91f + 0.09f * rough;
        var middle = new Color(k, k * 0.96f, k * 0.82f);
        var edge = new Color(0.8f, 0.68f, 0.48f);
        var c = Color.Lerp(middle, edge, rim * (0.6f + 0.4f * rough));
        return c.WithAlpha(a);
    }

    // dry skin before the cream: pale, scaly flakes and fine lines, mostly see-through; its green stays under the
    // lotion's count
    private static Color DrySkin(Vector2 uv)
    {
        float scale = Fbm(uv.X * 40f, uv.Y * 40f), patch = Fbm(uv.X * 6f + 11f, uv.Y * 6f);
        float lines = MathF.Abs(MathF.Sin((uv.X * 60f + 4f * Noise(uv.X * 9f, uv.Y * 9f)) * 1.7f));
        float a = 0.18f + 0.3f * Math.Clamp((patch - 0.35f) / 0.3f, 0f, 1f) + (scale > 0.62f ? 0.2f : 0f) + (lines < 0.08f ? 0.15f : 0f);
        float k = 0.9f + 0.06f * scale;
        return new Color(k, k * 0.93f, k * 0.86f, MathF.Min(a, 0.7f));
    }

    // the heel's hard skin thins out towards the arch and the sides, rough and yellowed
    private static Color HeelSkin(Vector2 uv)
    {
        // a ragged edge where it thins into soft skin
        float edge = MathF.Min((uv.Y - 0.12f * MathF.Sin(uv.X * 7f + 1f)) / 0.4f, MathF.Min(uv.X, 1f - uv.X) / 0.16f) + 0.7f * (Fbm(uv.X * 6f, uv.Y * 6f + 5f) - 0.5f);
        float a = Math.Clamp(edge, 0f, 1f);
        float rough = Fbm(uv.X * 10f, uv.Y * 7f);
        float k = 0.86f + 0.14f * rough;
        return new Color(k, k * 0.95f, k * 0.85f, a);
    }

    // … split by deep cracks that run up from the heel's rim, each to its own length, wander, fork and close up
    // towards the arch: a dark red core between raised, paler lips
    private static Color CrackedSkin(Vector2 uv)
    {
        var c = HeelSkin(uv);
        float wander = uv.X * 6f + 1.1f * (Fbm(uv.X * 3f, uv.Y * 4f) - 0.5f) + 0.25f * MathF.Sin(uv.Y * 8f + uv.X * 5f);
        int which = (int)MathF.Round(wander);
        float line = MathF.Abs(wander - which);
        float start = 0.12f + 0.4f * Hash(which, 5);
        float grow = Math.Clamp((uv.Y - start) / 0.35f, 0f, 1f);
        float width = 0.13f * MathF.Sqrt(grow) * (0.7f + 0.6f * Hash(which, 9));
        // short side cracks branch off across, near the main ones
        float across = uv.Y * 11f + 0.8f * Noise(uv.X * 8f, 3f);
        float branch = MathF.Abs(across - MathF.Round(across));
        bool side = branch < 0.07f && line < 0.3f && grow > 0.2f && Hash((int)MathF.Round(across), which + 17) > 0.45f;
        var deep = new Color(0.5f, 0.2f, 0.17f, c.A);
        var wall = new Color(0.72f, 0.46f, 0.38f, c.A);
        if (line < width) return Color.Lerp(deep, wall, MathF.Pow(line / MathF.Max(width, 1e-4f), 2f));
        if (side) return Color.Lerp(deep, wall, 0.35f + branch / 0.07f * 0.5f);
        // the lips either side stand up pale, with a thin shadow on the heel's side of the crack
        float lip = width > 0f ? (line - width) / 0.09f : 1f;
        if (lip < 1f)
        {
            float k = lip < 0.25f && wander > which ? 0.86f : 1.08f - 0.08f * lip;
            return new Color(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k * 0.97f), c.A);
        }
        return c;
    }
}
