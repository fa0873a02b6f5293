namespace SoleSalon.Game;

/// <summary>The value noise that gives the foot's skin, calluses and conditions their grain: smooth, 0 … 1.</summary>
internal static class SkinNoise
{
    /// <summary>A pseudo-random value 0 … 1 for a lattice point.</summary>
    public static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>Smooth value noise at (x, y), interpolated between lattice points.</summary>
    public static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Noise"/>.</summary>
    public static float Fbm(float x, float y) => 0.55f * Noise(x, y) + 0.3f * Noise(x * 2.3f, y * 2.3f) + 0.15f * Noise(x * 5.1f, y * 5.1f);
}
