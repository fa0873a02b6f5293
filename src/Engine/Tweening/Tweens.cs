using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// The running tweens: creates tweens of any value through a getter and a setter, stops the tweens of a target,
/// and advances them once per frame after coroutines. Creating, completing or killing tweens from inside a
/// setter or a completion callback is safe; a tween created during the frame's advance starts on the next frame.
/// </summary>
public static partial class Tweens
{
    private static readonly List<Tween> _running = new(256);
    private static readonly List<Tween> _added = new();
    private static bool _ticking;

    /// <summary>The ease given to new tweens; <see cref="Ease.OutQuad"/> unless changed.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of tweens waiting for their delay or playing.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Tweens a float of <paramref name="target"/> (null: no target) from its value at the start to <paramref name="end"/>.</summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration)
        => Add(new FloatTween(target, getter, setter, end, duration));

    /// <summary>Tweens a 2-vector of <paramref name="target"/> (for example an anchored position) to <paramref name="end"/>.</summary>
    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Add(new Vector2Tween(target, getter, setter, end, duration));

    /// <summary>Tweens a 3-vector of <paramref name="target"/> to <paramref name="end"/>.</summary>
    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Add(new Vector3Tween(target, getter, setter, end, duration));

    /// <summary>Tweens a colour of <paramref name="target"/> channel by channel to <paramref name="end"/>.</summary>
    public static Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Add(new ColorTween(target, getter, setter, end, duration));

    /// <summary>
    /// Stops every active tween of <paramref name="target"/> (a node and its transform count as one target);
    /// with <paramref name="complete"/> each first jumps to its end and runs its completion callbacks. Returns how many.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // counts fixed up front: tweens that a completion callback creates are not the ones being stopped
        int n = Kill(_running, _running.Count, target, complete);
        return n + Kill(_added, _added.Count, target, complete);
    }

    private static int Kill(List<Tween> list, int count, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive || !t.Matches(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>True when <paramref name="target"/> has an active tween.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _running) if (t.IsActive && t.Matches(target)) return true;
        foreach (var t in _added) if (t.IsActive && t.Matches(target)) return true;
        return false;
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        (_ticking ? _added : _running).Add(tween);
        return tween;
    }

    internal static void Tick()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        var list = _running;
        int count = list.Count, kept = 0;
        _ticking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = list[i];
                if (t.IsActive)
                {
                    try { t.Advance(dt, udt); }
                    catch (Exception e)
                    {
                        // a throwing getter or setter would throw every frame: drop the tween
                        t.Kill();
                        Log.Exception(e);
                    }
                }
                // compact in place; a tween killed behind us by a callback goes next frame
                if (t.IsActive) list[kept++] = t;
            }
        }
        finally
        {
            _ticking = false;
            if (kept < count) list.RemoveRange(kept, count - kept);
            foreach (var t in _added) if (t.IsActive) list.Add(t);
            _added.Clear();
        }
    }

    internal static void Reset()
    {
        _running.Clear();
        _added.Clear();
        _ticking = false;
        DefaultEase = Ease.OutQuad;
    }
}
