using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (equal for a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    /// <summary>A constant.</summary>
    public static implicit operator MinMax(float value) => new(value, value);

    internal float Sample(ref ParticleRandom rng) => Min == Max ? Min : Min + (Max - Min) * rng.Next01();
}

/// <summary>A colour drawn between two colours (equal for a constant).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    /// <summary>A constant colour.</summary>
    public static implicit operator ColorRange(Color c) => new(c, c);

    internal Color Sample(ref ParticleRandom rng) => A == B ? A : Color.Lerp(A, B, rng.Next01());
}

/// <summary>A piecewise linear curve over 0–1 (a particle's life), held at its end keys.</summary>
public sealed class Curve
{
    private readonly (float T, float V)[] _keys;

    /// <summary>Creates a curve from (time, value) keys; times are sorted.</summary>
    public Curve(params (float T, float V)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.T).ToArray();
    }

    /// <summary>A straight line from <paramref name="from"/> at 0 to <paramref name="to"/> at 1.</summary>
    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    /// <summary>The value at <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].T) return k[0].V;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].T)
            {
                float span = k[i].T - k[i - 1].T;
                return span <= 0f ? k[i].V : k[i - 1].V + (k[i].V - k[i - 1].V) * (t - k[i - 1].T) / span;
            }
        return k[^1].V;
    }
}

/// <summary>A piecewise linear colour gradient over 0–1, held at its end keys.</summary>
public sealed class Gradient
{
    private readonly (float T, Color C)[] _keys;

    /// <summary>Creates a gradient from (time, colour) keys; times are sorted.</summary>
    public Gradient(params (float T, Color C)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        _keys = keys.OrderBy(k => k.T).ToArray();
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Linear(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>The colour at <paramref name="t"/>.</summary>
    public Color Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].T) return k[0].C;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].T)
            {
                float span = k[i].T - k[i - 1].T;
                return span <= 0f ? k[i].C : Color.Lerp(k[i - 1].C, k[i].C, (t - k[i - 1].T) / span);
            }
        return k[^1].C;
    }
}

/// <summary>Where particles are born and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>Inside the half sphere on the node's +z side, flying outwards.</summary>
    Hemisphere,
    /// <summary>On a disc of the shape radius, flying along +z spread up to the cone angle.</summary>
    Cone,
    /// <summary>Inside a box of the box size, flying along +z.</summary>
    Box,
}

/// <summary>Whether live particles move with the node (local) or stay where they were born (world).</summary>
public enum ParticleSpace
{
    /// <summary>Particles follow the node.</summary>
    Local,
    /// <summary>Particles stay in the world once born.</summary>
    World,
}

/// <summary>
/// A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    /// <summary>Position (local or world, as the system simulates).</summary>
    public Vector3 Position;
    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds since birth.</summary>
    public float Age;
    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
    /// <summary>Size at birth.</summary>
    public float StartSize;
    /// <summary>Colour at birth.</summary>
    public Color StartColor;
    /// <summary>Rotation in degrees about the view axis.</summary>
    public float Rotation;
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;
}

/// <summary>What the backend draws for one particle: a camera-facing square.</summary>
public struct ParticleVertex
{
    /// <summary>World position of the centre.</summary>
    public Vector3 Position;
    /// <summary>Edge length in world units.</summary>
    public float Size;
    /// <summary>Colour (alpha included).</summary>
    public Color Color;
    /// <summary>Rotation in degrees about the view axis.</summary>
    public float Rotation;
}

/// <summary>A small seeded generator (xorshift): a struct, so a system's stream costs no allocation.</summary>
internal struct ParticleRandom
{
    private uint _s;

    public ParticleRandom(int seed) { _s = (uint)seed * 2654435761u ^ 0x9E3779B9u; if (_s == 0) _s = 1; Next(); }

    public uint Next()
    {
        uint x = _s;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _s = x;
    }

    public float Next01() => (Next() >> 8) * (1f / 16777216f);

    public float Range(float a, float b) => a + (b - a) * Next01();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-4f) return v / l;
        }
    }
}
