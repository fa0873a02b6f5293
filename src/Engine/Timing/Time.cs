namespace SoleSalon.Engine;

/// <summary>Frame time as the host's clock gives it; game code never reads a wall clock.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public static float DeltaTime { get; private set; }
    /// <summary>Unscaled duration of the current frame in seconds.</summary>
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; private set; }
    /// <summary>Unscaled seconds since start.</summary>
    public static float UnscaledTime { get; private set; }
    /// <summary>Frames run since start (the first frame is 1).</summary>
    public static int FrameCount { get; private set; }
    /// <summary>Frames per second the game asks for (the window host paces to it).</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Factor applied to the frame time; 0 pauses scaled waits, tweens and updates that use <see cref="DeltaTime"/>.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal static void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        TimeSinceStart += DeltaTime;
        UnscaledTime += unscaledDelta;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = TimeSinceStart = UnscaledTime = 0f;
        FrameCount = 0;
        TargetFrameRate = 60;
    }
}
