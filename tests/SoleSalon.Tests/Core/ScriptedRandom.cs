using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

/// <summary>
/// A random source that hands out scripted integers in order and records every range asked for, so that a
/// test can fix the draws and check the ranges the rules drew from. A value outside the range asked for, or
/// a draw beyond the script, fails the test (unless lenient, when the low end comes back).
/// </summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _values;
    private readonly bool _lenient;

    public ScriptedRandom(params int[] values) : this(false, values) { }

    private ScriptedRandom(bool lenient, int[] values)
    {
        _values = new Queue<int>(values);
        _lenient = lenient;
    }

    /// <summary>A source whose draws beyond the script give the low end of the range.</summary>
    public static ScriptedRandom Lenient(params int[] values) => new(true, values);

    public List<(int Min, int Max)> Ranges { get; } = new();

    public int Int(int min, int max)
    {
        Ranges.Add((min, max));
        if (_values.Count == 0)
            return _lenient ? min : throw new InvalidOperationException($"unscripted draw {min} … {max} (draw {Ranges.Count})");
        int v = _values.Dequeue();
        if (v < min || v > max) throw new InvalidOperationException($"scripted {v} lies outside {min} … {max} (draw {Ranges.Count})");
        return v;
    }

    public float Float(float min, float max) => throw new InvalidOperationException("no real draws are scripted");

    /// <summary>True when every scripted value was used.</summary>
    public bool Exhausted => _values.Count == 0;
}
