namespace SoleSalon.Engine;

/// <summary>The typed haptic events a game can fire.</summary>
public enum HapticType
{
    /// <summary>A light tick for a changed selection.</summary>
    Selection,
    /// <summary>Something succeeded.</summary>
    Success,
    /// <summary>Something needs attention.</summary>
    Warning,
    /// <summary>Something failed.</summary>
    Failure,
    /// <summary>A light impact.</summary>
    LightImpact,
    /// <summary>A medium impact.</summary>
    MediumImpact,
    /// <summary>A heavy impact.</summary>
    HeavyImpact,
    /// <summary>A short, hard impact.</summary>
    RigidImpact,
    /// <summary>A soft, damped impact.</summary>
    SoftImpact,
}

/// <summary>What a recorded haptic call did.</summary>
public enum HapticKind
{
    /// <summary>A typed event (<see cref="Haptics.Play"/>).</summary>
    Event,
    /// <summary>A single transient tap (<see cref="Haptics.Transient"/>).</summary>
    Transient,
    /// <summary>A continuous haptic started (<see cref="Haptics.Continuous"/>).</summary>
    ContinuousStart,
    /// <summary>The running continuous haptic changed strength (<see cref="Haptics.UpdateContinuous"/>).</summary>
    ContinuousUpdate,
    /// <summary>The running continuous haptic was stopped.</summary>
    ContinuousStop,
}

/// <summary>One haptic call as recorded: kind, event type (for events), values and the frame it happened in.</summary>
public readonly record struct HapticRecord(HapticKind Kind, HapticType? Type, float Intensity, float Sharpness, float Duration, int Frame);

/// <summary>
/// Haptic feedback: typed events, transient taps, one continuous haptic, and a master switch. A desktop has
/// no actuator, so every call that plays is recorded (tests read <see cref="Played"/>) and a backend may
/// listen to <see cref="Fired"/>; while <see cref="Enabled"/> is false nothing plays and nothing is recorded.
/// Each host has its own switch, record and continuous haptic.
/// </summary>
public static class Haptics
{
    private sealed class State
    {
        public readonly List<HapticRecord> Played = new();
        public bool Enabled = true;
        public float ContinuousEnd = float.NegativeInfinity;
        public bool Continuous;
        public float ContinuousIntensity, ContinuousSharpness;
        public int RecordCapacity = 4096;
        public Action<HapticRecord>? Fired;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>How many recent records <see cref="Played"/> keeps (older ones are dropped).</summary>
    public static int RecordCapacity { get => S.RecordCapacity; set => S.RecordCapacity = value; }

    /// <summary>The master switch; switching off stops a running continuous haptic.</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set
        {
            var s = S;
            if (s.Enabled == value) return;
            if (!value) StopContinuous();
            s.Enabled = value;
        }
    }

    /// <summary>Recorded calls, oldest first.</summary>
    public static IReadOnlyList<HapticRecord> Played => S.Played;

    /// <summary>Raised for every recorded call (a backend with an actuator plays it).</summary>
    public static event Action<HapticRecord>? Fired { add => S.Fired += value; remove => S.Fired -= value; }

    /// <summary>True while the continuous haptic runs (until stopped or its duration has passed in unscaled time).</summary>
    // the host's clock is a float sum of frame steps: allow for its rounding at the end
    public static bool IsContinuousPlaying { get { var s = S; return s.Continuous && Time.UnscaledTime < s.ContinuousEnd - 1e-4f; } }

    /// <summary>Intensity of the running continuous haptic (0 when none runs).</summary>
    public static float ContinuousIntensity => S.ContinuousIntensity;

    /// <summary>Sharpness of the running continuous haptic (0 when none runs).</summary>
    public static float ContinuousSharpness => S.ContinuousSharpness;

    /// <summary>Fires a typed haptic event.</summary>
    public static void Play(HapticType type)
    {
        if (!S.Enabled) return;
        Record(new HapticRecord(HapticKind.Event, type, 0f, 0f, 0f, Time.FrameCount));
    }

    /// <summary>Fires one transient tap; intensity and sharpness are clamped to 0–1.</summary>
    public static void Transient(float intensity, float sharpness)
    {
        if (!S.Enabled) return;
        Record(new HapticRecord(HapticKind.Transient, null, Unit(intensity, nameof(intensity)), Unit(sharpness, nameof(sharpness)), 0f, Time.FrameCount));
    }

    /// <summary>Starts the continuous haptic for <paramref name="duration"/> unscaled seconds, replacing one that runs.</summary>
    public static void Continuous(float intensity, float sharpness, float duration)
    {
        var s = S;
        if (!s.Enabled) return;
        if (!(duration > 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a continuous haptic needs a positive, finite duration");
        float i = Unit(intensity, nameof(intensity)), sh = Unit(sharpness, nameof(sharpness));
        s.Continuous = true;
        s.ContinuousEnd = Time.UnscaledTime + duration;
        s.ContinuousIntensity = i;
        s.ContinuousSharpness = sh;
        Record(new HapticRecord(HapticKind.ContinuousStart, null, i, sh, duration, Time.FrameCount));
    }

    /// <summary>Changes intensity and sharpness of the running continuous haptic; nothing happens when none runs.</summary>
    public static void UpdateContinuous(float intensity, float sharpness)
    {
        var s = S;
        if (!s.Enabled || !IsContinuousPlaying) return;
        s.ContinuousIntensity = Unit(intensity, nameof(intensity));
        s.ContinuousSharpness = Unit(sharpness, nameof(sharpness));
        Record(new HapticRecord(HapticKind.ContinuousUpdate, null, s.ContinuousIntensity, s.ContinuousSharpness, s.ContinuousEnd - Time.UnscaledTime, Time.FrameCount));
    }

    /// <summary>Stops the continuous haptic; nothing happens (and nothing is recorded) when none runs.</summary>
    public static void StopContinuous()
    {
        var s = S;
        bool was = IsContinuousPlaying;
        s.Continuous = false;
        s.ContinuousIntensity = s.ContinuousSharpness = 0f;
        if (was) Record(new HapticRecord(HapticKind.ContinuousStop, null, 0f, 0f, 0f, Time.FrameCount));
    }

    /// <summary>Forgets the recorded calls.</summary>
    public static void ClearRecord() => S.Played.Clear();

    private static float Unit(float v, string name)
    {
        if (float.IsNaN(v)) throw new ArgumentOutOfRangeException(name, v, "haptic values must be numbers from 0 to 1");
        return Math.Clamp(v, 0f, 1f);
    }

    private static void Record(HapticRecord r)
    {
        var s = S;
        s.Played.Add(r);
        if (s.Played.Count > s.RecordCapacity) s.Played.RemoveRange(0, s.Played.Count - s.RecordCapacity);
        try { s.Fired?.Invoke(r); }
        catch (Exception e) { Log.Exception(e); }
    }
}
