namespace SoleSalon.Engine.Raylib;

/// <summary>A screenshot to save when a frame has been drawn (frames count from 1).</summary>
public readonly record struct ScreenshotAt(int Frame, string Path);

/// <summary>How the window host runs: window size, screenshots, benchmark figures, a frame limit.</summary>
public sealed class WindowOptions
{
    // the defaults are the game's (EngineConfig), read where the options are made

    /// <summary>The window title (the tests look the window up by it); the configuration's title unless given.</summary>
    public string Title { get; init; } = EngineConfig.Current.Title;

    /// <summary>Window width in pixels at start; the configuration's screen width unless given.</summary>
    public int Width { get; init; } = EngineConfig.Current.ScreenWidth;
    /// <summary>Window height in pixels at start; the configuration's screen height unless given.</summary>
    public int Height { get; init; } = EngineConfig.Current.ScreenHeight;
    /// <summary>The game's width over height; null takes the first window's when it is portrait, else 1:2.</summary>
    public float? Aspect { get; init; }
    /// <summary>Where the last frame is saved as PNG when the host quits (a full path; folders are created), or null.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Screenshots of chosen frames.</summary>
    public IReadOnlyList<ScreenshotAt> Screenshots { get; init; } = Array.Empty<ScreenshotAt>();
    /// <summary>Collects per-frame busy times and draw counts for <see cref="WindowHost.BenchReport"/>.</summary>
    public bool Bench { get; init; }
    /// <summary>Quits after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Called after each frame is drawn and before it is shown; <see cref="WindowHost.SaveScreenshot"/> works inside.</summary>
    public Action<WindowHost>? FrameDrawn { get; init; }
    /// <summary>Called each frame after the window's mouse and keys are read and before the frame runs (the built-in player sets its input here).</summary>
    public Action? BeforeFrame { get; init; }
    /// <summary>With <see cref="Bench"/>: names the stage of play of the frame just run (null for none), for figures by stage.</summary>
    public Func<string?>? BenchStage { get; init; }
    /// <summary>The TrueType font of the canvas texts.</summary>
    public string FontPath { get; init; } = DefaultFontPath;
    /// <summary>
    /// Provides the blur shader ("Hidden/SeparableGlassBlur"); false leaves it out, as on a device where it
    /// does not compile: the blur is not set up and frosted images draw their plain look.
    /// </summary>
    public bool Blur { get; init; } = true;
    /// <summary>The engine context the window runs (one a program prepared its data folder, log and store in); null makes a fresh one.</summary>
    public EngineContext? Context { get; init; }
    /// <summary>Drawn frames per second the window paces to (the game itself always steps at 60 per second).</summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>The font shipped beside the executable.</summary>
    public static string DefaultFontPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");

    /// <summary>Throws a clear error for a value the host cannot use.</summary>
    public void Validate()
    {
        if (string.IsNullOrEmpty(Title)) throw new ArgumentException("the window needs a title", nameof(Title));
        if (Width < 1 || Height < 1) throw new ArgumentOutOfRangeException(nameof(Width), $"window size {Width}x{Height}: both sides must be at least 1 pixel");
        if (Aspect is { } a && !(a > 0f && float.IsFinite(a))) throw new ArgumentOutOfRangeException(nameof(Aspect), a, "the game's aspect must be a positive number");
        if (MaxFrames is < 0) throw new ArgumentOutOfRangeException(nameof(MaxFrames), MaxFrames, "the frame limit cannot be negative");
        if (FrameRate is < 1 or > 1000) throw new ArgumentOutOfRangeException(nameof(FrameRate), FrameRate, "the frame rate must be 1 to 1000 frames a second");
        foreach (var s in Screenshots)
        {
            if (s.Frame < 1) throw new ArgumentOutOfRangeException(nameof(Screenshots), s.Frame, "screenshot frames count from 1");
            if (string.IsNullOrWhiteSpace(s.Path)) throw new ArgumentException("a screenshot needs a file path", nameof(Screenshots));
        }
        if (ScreenshotPath != null && string.IsNullOrWhiteSpace(ScreenshotPath)) throw new ArgumentException("the screenshot path is empty", nameof(ScreenshotPath));
    }
}

/// <summary>Thrown when no window can be opened (no display, no OpenGL 3.3); the message says what to do.</summary>
public sealed class WindowUnavailableException : Exception
{
    /// <summary>Creates the error with its message.</summary>
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>Thrown when a screenshot cannot be written (a name the file system refuses, a full disk); the message names the file.</summary>
public sealed class ScreenshotException : IOException
{
    /// <summary>Creates the error with its message and the file system's own error.</summary>
    public ScreenshotException(string message, Exception inner) : base(message, inner) { }
}
