namespace SoleSalon.Engine;

/// <summary>Frame time as the host's clock gives it; game code never reads a wall clock. Each host keeps its own clock.</summary>
public static class Time
{
    private sealed class State
    {
        public float TimeScale = 1f;
        public float DeltaTime, UnscaledDeltaTime, TimeSinceStart, UnscaledTime;
        public int FrameCount;
        public int TargetFrameRate = 60;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public static float DeltaTime => S.DeltaTime;
    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => S.TimeSinceStart;
    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime => S.UnscaledTime;
    /// <summary>Frames run since start (the first frame is 1).</summary>
    public static int FrameCount => S.FrameCount;
    /// <summary>Frames per second the game asks for (the window host paces to it).</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }

    /// <summary>Factor applied to the frame time; 0 pauses scaled waits, tweens and updates that use <see cref="DeltaTime"/>.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0f ? 0f : value;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        var s = S;
        s.FrameCount++;
        s.UnscaledDeltaTime = unscaledDelta;
        s.DeltaTime = unscaledDelta * s.TimeScale;
        s.TimeSinceStart += s.DeltaTime;
        s.UnscaledTime += unscaledDelta;
    }
}
