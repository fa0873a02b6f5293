using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// The running tweens: creates tweens of any value through a getter and a setter, stops the tweens of a target,
/// and advances them once per frame after coroutines. Creating, completing or killing tweens from inside a
/// setter or a completion callback is safe; a tween created during the frame's advance starts on the next frame.
/// Each host runs its own tweens.
/// </summary>
public static partial class Tweens
{
    private sealed class State
    {
        public readonly List<Tween> Running = new(256);
        public readonly List<Tween> Added = new();
        public bool Ticking;
        public Ease DefaultEase = Ease.OutQuad;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The ease given to new tweens; <see cref="Ease.OutQuad"/> unless changed.</summary>
    public static Ease DefaultEase { get => S.DefaultEase; set => S.DefaultEase = value; }

    /// <summary>Number of tweens waiting for their delay or playing.</summary>
    public static int ActiveCount
    {
        get
        {
            var s = S;
            int n = 0;
            foreach (var t in s.Running) if (t.IsActive) n++;
            foreach (var t in s.Added) if (t.IsActive) n++;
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
        var s = S;
        int n = Kill(s.Running, s.Running.Count, target, complete);
        return n + Kill(s.Added, s.Added.Count, target, complete);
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
        var s = S;
        foreach (var t in s.Running) if (t.IsActive && t.Matches(target)) return true;
        foreach (var t in s.Added) if (t.IsActive && t.Matches(target)) return true;
        return false;
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        var s = S;
        (s.Ticking ? s.Added : s.Running).Add(tween);
        return tween;
    }

    internal static void Tick()
    {
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        var s = S;
        var list = s.Running;
        int count = list.Count, kept = 0;
        s.Ticking = true;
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
            s.Ticking = false;
            if (kept < count) list.RemoveRange(kept, count - kept);
            foreach (var t in s.Added) if (t.IsActive) list.Add(t);
            s.Added.Clear();
        }
    }
}
