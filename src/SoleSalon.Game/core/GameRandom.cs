using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Where the game's random draws come from; tests put a seeded or scripted source in its place.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in <paramref name="min"/> … <paramref name="max"/>, both ends included (min ≤ max).</summary>
    int Int(int min, int max);

    /// <summary>A uniform real in <paramref name="min"/> … <paramref name="max"/>, both ends included (min ≤ max).</summary>
    float Float(float min, float max);
}

/// <summary>A random source over <see cref="System.Random"/>; the same seed gives the same draws.</summary>
public sealed class SeededRandom : IRandomSource
{
    // reals are drawn on a grid of 2^24 + 1 points so that both ends can come up, as the rules expect
    private const int RealSteps = 1 << 24;
    private readonly Random _random;

    /// <summary>Creates a source with a fixed seed, or a time-based one when none is given.</summary>
    public SeededRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <inheritdoc />
    public int Int(int min, int max)
    {
        if (max < min) throw new ArgumentOutOfRangeException(nameof(max), $"empty range {min} … {max}");
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    /// <inheritdoc />
    public float Float(float min, float max)
    {
        if (!(max >= min)) throw new ArgumentOutOfRangeException(nameof(max), $"empty range {min} … {max}");
        float t = _random.Next(RealSteps + 1) / (float)RealSteps;
        return min + (max - min) * t;
    }
}

/// <summary>
/// The game's random draws, with the conventions the rules are written in. Each host draws from a source of
/// its own, so that a run seeded once repeats draw for draw whatever else runs in the process.
/// </summary>
public static class GameRandom
{
    private sealed class Box
    {
        public IRandomSource Source = new SeededRandom();
        public int? Seed;
        public readonly Dictionary<string, IRandomSource> Streams = new(StringComparer.Ordinal);
    }
    private static readonly HostLocal<Box> _box = new(() => new Box());

    /// <summary>The source every draw of the current host uses (a time-seeded one until set).</summary>
    public static IRandomSource Source
    {
        get => _box.Value.Source;
        set => _box.Value.Source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the source with a seeded one (repeatable runs).</summary>
    public static void Seed(int seed)
    {
        var box = _box.Value;
        box.Source = new SeededRandom(seed);
        box.Seed = seed;
        box.Streams.Clear();
    }

    /// <summary>
    /// A stream of draws of its own, named for what draws from it and derived from the seed given to
    /// <see cref="Seed"/> (time-seeded before any). Draws whose number depends on something outside the game's
    /// steps, such as how long a sound plays on the device, come from one, so that the main stream, and with it
    /// a seeded run, stays the same however often they are made.
    /// </summary>
    public static IRandomSource Stream(string name)
    {
        var box = _box.Value;
        if (!box.Streams.TryGetValue(name, out var stream))
            box.Streams[name] = stream = box.Seed is int seed ? new SeededRandom(Mix(seed, name)) : new SeededRandom();
        return stream;
    }

    // the seed and the name folded together (FNV-1a: the same on every run, unlike string hash codes)
    private static int Mix(int seed, string name)
    {
        uint h = 2166136261;
        foreach (byte b in BitConverter.GetBytes(seed)) h = (h ^ b) * 16777619;
        foreach (char c in name) h = ((h ^ (uint)(c & 0xff)) * 16777619 ^ (uint)(c >> 8)) * 16777619;
        return (int)h;
    }

    /// <summary>A uniform integer in <paramref name="min"/> … <paramref name="max"/>, both ends included.</summary>
    public static int Range(int min, int max) => Source.Int(min, max);

    /// <summary>A uniform real in <paramref name="min"/> … <paramref name="max"/>, both ends included.</summary>
    public static float Range(float min, float max) => Source.Float(min, max);

    /// <summary>
    /// A uniform integer from <paramref name="min"/> up to, but not including, <paramref name="maxExclusive"/>;
    /// <paramref name="min"/> itself when the range holds nothing (the rules rely on this for one-element lists).
    /// </summary>
    public static int RangeBelow(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Int(min, maxExclusive - 1);

    /// <summary>A uniform index into a list of <paramref name="count"/> entries (0 … count − 1).</summary>
    public static int Index(int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "cannot draw from an empty list");
        return Source.Int(0, count - 1);
    }
}
