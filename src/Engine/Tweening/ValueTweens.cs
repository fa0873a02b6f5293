/*
 * Animates a float, vector or colour through a pair of delegates, so the tween needs no knowledge
 * of the object that owns the value. OnStart reads the start value once, then each Evaluate
 * computes a value from that start and the fixed end and hands it to the setter. The sealed
 * subclasses supply only the arithmetic for their type.
 */
using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>A tween of a value read by a getter and written by a setter.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    /// <summary>
    /// Holds default(T) until OnStart runs, so Evaluate must not come before it.
    /// </summary>
    private T _start;

    protected ValueTween(object? target, Func<T> getter, Action<T> setter, T end, float duration) : base(target, duration)
    {
        // Null delegates fail here, at the caller, instead of later during a frame's advance.
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _end = end;
    }

    private protected override void OnStart() => _start = _getter();

    // s = cycle + eased: an incremental loop adds whole changes; the end itself is written exactly
    private protected override void Evaluate(float eased, float linear, int cycle)
    {
        float s = cycle + eased;
        // From 10 to 30, cycle 2 with eased 0.5 gives s = 2.5 and writes 60. Computing a + (b - a)
        // at s = 1 could miss the end by a rounding error.
        _setter(s == 1f ? _end : Lerp(_start, _end, s));
    }

    /// <summary>a + (b − a)·s without clamping s.</summary>
    protected abstract T Lerp(T a, T b, float s);
}

internal sealed class FloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : ValueTween<float>(target, getter, setter, end, duration)
{
    protected override float Lerp(float a, float b, float s) => a + (b - a) * s;
}

internal sealed class Vector2Tween(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    : ValueTween<Vector2>(target, getter, setter, end, duration)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float s) => a + (b - a) * s;
}

internal sealed class Vector3Tween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    : ValueTween<Vector3>(target, getter, setter, end, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float s) => a + (b - a) * s;
}

internal sealed class ColorTween(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
    : ValueTween<Color>(target, getter, setter, end, duration)
{
    /// <summary>
    /// Alpha is interpolated like the other channels; s = 1.1 from 0 to 1 passes 1.1 to the
    /// constructor.
    /// </summary>
    protected override Color Lerp(Color a, Color b, float s)
        => new(a.R + (b.R - a.R) * s, a.G + (b.G - a.G) * s, a.B + (b.B - a.B) * s, a.A + (b.A - a.A) * s);
}
