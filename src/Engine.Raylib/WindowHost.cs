using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Runs the game in a resizable raylib window titled by its options at 60 frames per second. The game area is
/// the largest rectangle of the game's aspect inside the window (bars fill the rest); the screen size, the
/// pointer (bottom-left origin, y up) and the cameras follow it. Feeds input and focus to the engine,
/// toggles fullscreen on F11, quits cleanly on the close button, and draws the scene, the vignette and the
/// canvas each frame.
/// </summary>
public sealed unsafe class WindowHost : GameHost
{
    // the keys the game reads, by raylib's (GLFW's) key code; Enter is either Enter key
    private static readonly (int Code, Key Key)[] Keys =
    {
        ((int)KeyboardKey.T, Key.T), ((int)KeyboardKey.Q, Key.Q), ((int)KeyboardKey.Escape, Key.Escape),
        ((int)KeyboardKey.F11, Key.F11), ((int)KeyboardKey.Space, Key.Space), ((int)KeyboardKey.Enter, Key.Enter),
        ((int)KeyboardKey.KpEnter, Key.Enter),
    };
    private static readonly Func<int, bool> KeyHeld = code => IsKeyDown((KeyboardKey)code);
    private static readonly Action<Key, bool> SetKey = Input.SetKey;

    private readonly WindowOptions _options;
    private readonly float _aspect;
    private readonly SceneRenderer _renderer;
    private readonly CanvasRenderer _canvas;
    // one GPU copy of each engine texture, whether the scene or the canvas draws it
    private readonly GpuTextureCache _textures = new();
    private readonly List<FrameSample> _samples = new();
    // where the last frame's time went (bench figures)
    private long _renderStart;
    private double _sceneMs, _canvasMs, _presentMs;
    private readonly Action<Camera> _renderNow;
    private readonly Action<Texture2D> _prepare;
    // with Bench: the last frames' draw lists, drawn again without the engine when the run ends
    private readonly FrameRecorder? _recorder;
    private ReplayFigures? _replay;
    // the left button's changes as they arrived: a quick click's press and release reach the game a frame apart
    private readonly ButtonQueue _buttons = new();
    // the keys' changes as they arrived, for the steps (every key the game reads) and for the host (F11): a
    // key tapped inside one drawn frame shows down to one reader and up to the next
    private readonly KeyQueue _keys = new(Keys.Select(k => k.Code));
    private readonly KeyQueue _hostKeys = new([(int)KeyboardKey.F11]);
    private GameArea _area;
    private int _windowW, _windowH;
    private bool _finalSaved, _disposed, _running, _redrawing;
    // the pointer as the last step was given it
    private Vector2? _fedPointer;
    private bool _fedDown;
    private int _shotFrame = -1;
    private readonly FixedStepLoop _steps = new();

    /// <summary>Opens the window with default options (the configuration's title and screen size).</summary>
    public WindowHost() : this(new WindowOptions()) { }

    /// <summary>
    /// Opens the window. Throws <see cref="WindowUnavailableException"/> when there is no X display or no
    /// OpenGL 3.3, <see cref="FileNotFoundException"/> when the canvas font is missing and
    /// <see cref="FontFileException"/> when it is damaged; the font and the display are checked before the
    /// window opens.
    /// </summary>
    public WindowHost(WindowOptions options) : this(options, FirstArea(options)) { }

    private WindowHost(WindowOptions options, GameArea first) : base(first.Width, first.Height, options.Context)
    {
        _options = options;
        _aspect = options.Aspect ?? GameArea.AspectOf(options.Width, options.Height);

        SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
            throw new WindowUnavailableException("could not open a window (no usable display or no OpenGL 3.3); run with --headless to play without one");
        try
        {
            // Escape is the game's back key, not raylib's exit key
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(64, 64);
            SetTargetFPS(options.Bench ? 0 : options.FrameRate);
            if (!MouseButtonHook.Install(_buttons))
                Log.Info("input: the mouse-button events cannot be heard directly; a click shorter than a frame may be missed");
            if (!KeyHook.Install(_keys, _hostKeys))
                Log.Info("input: the key events cannot be heard directly; a key tap shorter than a frame may be missed");
            _renderer = new SceneRenderer(_textures);
            _renderer.Blur = new ScreenBlur(options.Blur);
            _canvas = new CanvasRenderer(options.FontPath, _textures);
            _renderer.WantedTextures = _canvas.WantsTexture;
            RaylibAudio.TryInit();
            double warm = _renderer.WarmUp();
            // the GL library is looked up once, at the first read of the screen (the foot's photo): 3 ms there
            _ = GlReadPixels.Value;
            Log.Info($"window {options.Width}x{options.Height} open; render-texture warm-up {warm:F1} ms");
            UpdateArea();
            if (options.Bench) _recorder = new FrameRecorder(ReplayFrames);
            _renderNow = RenderOneShot;
            Camera.RenderNow = _renderNow;
            _prepare = _canvas.Prepare;
            Texture2D.Prepare = _prepare;
            Application.UrlOpener = BrowserLauncher.Open;
        }
        catch
        {
            _canvas?.Dispose();
            _renderer?.Dispose();
            _textures.Dispose();
            MouseButtonHook.Uninstall();
            KeyHook.Uninstall();
            CloseWindow();
            RaylibAudio.Shutdown();
            throw;
        }
    }

    /// <inheritdoc />
    protected override void FreeReleased(object resource)
    {
        _renderer.Free(resource);
        _freedSinceTrim = true;
    }

    // the C heap is given back what the freed copies left, at most every few seconds
    private const int TrimEvery = 600;
    private bool _freedSinceTrim;
    private int _trimmedAt;

    private void TrimNativeHeap()
    {
        if (!_freedSinceTrim || Frames - _trimmedAt < TrimEvery) return;
        _freedSinceTrim = false;
        _trimmedAt = Frames;
        NativeHeap.Trim();
    }

    /// <summary>The game area in window pixels (top-left origin).</summary>
    public GameArea Area => _area;
    /// <summary>Mesh and canvas draws of the last frame.</summary>
    public int LastDraws { get; private set; }
    /// <summary>Triangles of the last frame.</summary>
    public int LastTriangles { get; private set; }
    /// <summary>Merged static meshes built so far (each activation or move of static content builds its group again).</summary>
    public int StaticBuilds => _renderer.StaticBuilds;
    /// <summary>The canvas drawing (its font atlas and per-frame counts).</summary>
    public CanvasRenderer CanvasRenderer => _canvas;
    /// <summary>The recorded frames (with <see cref="WindowOptions.Bench"/>).</summary>
    public IReadOnlyList<FrameSample> Samples => _samples;
    /// <summary>
    /// Frame-time figures of the frames run so far (with <see cref="WindowOptions.Bench"/>); once the run has
    /// ended, with the bare replay of its last frames.
    /// </summary>
    public BenchReport BenchReport => BenchReport.From(_samples) with { Replay = _replay };

    /// <summary>How many of the last frames a benchmark run records and draws again without the engine.</summary>
    public const int ReplayFrames = 120;

    private static GameArea FirstArea(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        // a broken installation is told as such whether or not there is a display
        Fonts.CheckFile(options.FontPath);
        CheckDisplay();
        return GameArea.Fit(options.Width, options.Height, options.Aspect ?? GameArea.AspectOf(options.Width, options.Height));
    }

    // raylib crashes the process when GLFW cannot open a display, so look first
    private static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // raylib's window here speaks X only; a Wayland desktop serves it through XWayland, which sets DISPLAY
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new WindowUnavailableException("no X display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window needs X (start XWayland or set DISPLAY); run with --headless to play without a window");
            throw new WindowUnavailableException("no display: DISPLAY is not set; run with --headless to play without a window");
        }
        // an X server that lost its last client resets and refuses connections for a moment: ask a few times
        for (int attempt = 0; X11Probe.CanOpen(x) == false; attempt++)
        {
            if (attempt == 5) throw new WindowUnavailableException($"cannot open the display '{x}'; run with --headless to play without a window");
            Thread.Sleep(100);
        }
    }

    private static class X11Probe
    {
        /// <summary>False when libX11 is there and refuses the display; null when it cannot tell.</summary>
        public static bool? CanOpen(string display)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
            try
            {
                if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
                var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
                nint d;
                fixed (byte* p = name) d = ((delegate* unmanaged<byte*, nint>)open)(p);
                if (d == 0) return false;
                ((delegate* unmanaged<nint, int>)close)(d);
                return true;
            }
            finally { NativeLibrary.Free(lib); }
        }
    }

    /// <summary>
    /// Runs until the window closes, the game quits or the frame limit is reached; then runs the quit rules.
    /// Real time is accumulated and the game advances in fixed steps of 1/60 s, up to four per drawn frame
    /// (see <see cref="FixedStepLoop"/>), so the window plays exactly the steps a headless run plays. The frame is drawn once, from what the last step left; a drawn frame that is due no step is
    /// drawn again as it stands, and the input it saw waits for the next step.
    /// </summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_running) throw new InvalidOperationException("the window host is already running");
        _running = true;
        long last = Stopwatch.GetTimestamp();
        try
        {
            while (true)
            {
                if (WindowShouldClose() || Application.QuitRequested) break;
                if (_options.MaxFrames is { } max && Frames >= max) break;
                long start = Stopwatch.GetTimestamp();
                int steps = _steps.StepsFor(Stopwatch.GetElapsedTime(last, start).TotalSeconds);
                last = start;
                if (_options.MaxFrames is { } limit) steps = Math.Min(steps, limit - Frames);

                _renderer.BeginFrame();
                PollWindow();
                int before = Frames;
                if (steps == 0) RedrawOnly();
                else RunSteps(steps);
                RaylibAudio.Watch();
                TrimNativeHeap();

                if (_options.Bench)
                {
                    double busy = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    double update = Stopwatch.GetElapsedTime(start, _renderStart).TotalMilliseconds;
                    _samples.Add(new FrameSample(busy, LastDraws, LastTriangles, update, _sceneMs, _canvasMs, _presentMs, _options.BenchStage?.Invoke(), Frames - before));
                    Pace(busy);
                }
            }
            _steps.EndSlowEpisode();
            if (_recorder != null) _replay = Replay(_recorder);
            if (_options.ScreenshotPath is { } path && !_finalSaved)
            {
                // closed from outside: draw the last state again to save it
                _renderer.BeginFrame();
                BeginDrawing();
                DrawFrame();
                SaveScreenshot(path);
                _finalSaved = true;
                EndDrawing();
                _renderer.EndFrame();
            }
        }
        finally
        {
            _running = false;
        }
        Quit();
    }

    // One drawn frame's steps. The mouse is read once; each step takes the next button change that arrived
    // (a press and its release in one drawn frame reach two steps), and while the button stays held the
    // pointer sweeps from where the last step left it to where it is now across the steps, so that a stroke
    // covers the same path at any frame rate. The keys go the same way: each step takes the next change of
    // each key, so the first step gets the first change of every key and a tap inside one drawn frame reaches
    // two steps, down and up.
    private void RunSteps(int steps)
    {
        var target = _area.WindowToScreen(GetMousePosition(), Screen.Width, Screen.Height);
        bool polled = IsMouseButtonDown(MouseButton.Left);
        var from = _fedPointer ?? target;
        for (int i = 0; i < steps; i++)
        {
            _keys.Feed(Keys, KeyHeld, SetKey);
            bool down = _buttons.Next(polled);
            var at = down && _fedDown ? Vector2.Lerp(from, target, (i + 1) / (float)steps) : target;
            Input.SetPointer(at, down);
            _fedPointer = at;
            _fedDown = down;
            _options.BeforeFrame?.Invoke();
            bool lastStep = i == steps - 1;
            RunFrame(FixedStepLoop.Step, render: lastStep);
            if (!lastStep && Application.QuitRequested)
            {
                // the step that asked to quit is the last one shown
                RedrawOnly();
                break;
            }
        }
    }

    // a drawn frame with no step due: the picture of the last step again
    private void RedrawOnly()
    {
        _redrawing = true;
        try { Render(); }
        finally { _redrawing = false; }
    }

    // raylib's own pacing would hide the work inside EndDrawing: pace here instead
    private void Pace(double busyMs)
    {
        double rest = 1.0 / _options.FrameRate - busyMs / 1000.0;
        if (rest > 0) WaitTime(rest);
    }

    // Draws the recorded frames again through raylib alone, paced and timed as the engine's frames were,
    // in order and over again until ReplayFrames frames are drawn; frames whose buffers have been freed since
    // are left out of both sides.
    private ReplayFigures? Replay(FrameRecorder recorder)
    {
        var frames = recorder.Recordings().Where(r => r.CanReplay() && r.Sample < _samples.Count).ToList();
        if (frames.Count == 0) return null;
        var engine = frames.Select(r => _samples[r.Sample].Milliseconds).ToList();
        var bare = new List<double>(ReplayFrames);
        using var replay = new DrawReplay();
        for (int i = 0; i < ReplayFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            replay.Frame(frames[i % frames.Count]);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bare.Add(ms);
            Pace(ms);
        }
        return ReplayFigures.From(engine, bare);
    }

    private void PollWindow()
    {
        if (GetScreenWidth() != _windowW || GetScreenHeight() != _windowH) UpdateArea();
        // F11 is the host's own: one change a drawn frame, so a quick tap toggles once
        if (_hostKeys.NextPress((int)KeyboardKey.F11, IsKeyDown(KeyboardKey.F11)))
        {
            ToggleBorderlessWindowed();
            UpdateArea();
        }
        bool focused = IsWindowFocused() && !IsWindowMinimized() && !IsWindowHidden();
        if (focused != Application.IsFocused) SetFocused(focused);

    }

    private void UpdateArea()
    {
        _windowW = Math.Max(1, GetScreenWidth());
        _windowH = Math.Max(1, GetScreenHeight());
        _area = GameArea.Fit(_windowW, _windowH, _aspect);
        Screen.SetSize(_area.Width, _area.Height);
    }

    /// <inheritdoc />
    protected override void Render()
    {
        _renderStart = Stopwatch.GetTimestamp();
        if (_recorder != null) _renderer.Recording = _canvas.Recording = _recorder.Begin(_samples.Count);
        BeginDrawing();
        try { DrawFrame(); }
        finally { _renderer.Recording = _canvas.Recording = null; }
        // drawn inside a step, before the step is counted; a redraw shows the last step counted
        int frame = _redrawing ? Frames : Frames + 1;
        if (frame != _shotFrame)
        {
            _shotFrame = frame;
            foreach (var s in _options.Screenshots) if (s.Frame == frame) SaveScreenshot(s.Path);
        }
        _options.FrameDrawn?.Invoke(this);
        bool last = Application.QuitRequested || (_options.MaxFrames is { } max && frame >= max);
        if (last && _options.ScreenshotPath is { } path) { SaveScreenshot(path); _finalSaved = true; }
        long present = Stopwatch.GetTimestamp();
        EndDrawing();
        _renderer.EndFrame();
        _presentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
    }

    private void DrawFrame()
    {
        long begin = Stopwatch.GetTimestamp();
        ClearBackground(new RlColor(0, 0, 0, 255));
        _renderer.Recording?.Step(DrawOp.Clear, color: new RlColor(0, 0, 0, 255));
        DrawBands();
        // published textures last for the frame whose cameras made them
        Shader.ClearGlobalTextures();
        _renderer.Collect();
        _canvas.Collect();
        _canvas.Opaque(_area.X, _area.Y, _area.Width, _area.Height, _renderer.Hidden);
        var cameras = Camera.AllEnabled.ToList();
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture != null) _renderer.RenderToTarget(cam, readback: false);
            else _renderer.RenderToScreen(cam, _area);
        }
        foreach (var cam in cameras)
            if (cam.TargetTexture == null) _renderer.DrawVignette(cam.Vignette, _area);
        long canvas = Stopwatch.GetTimestamp();
        _canvas.Draw(_area.X, _area.Y, _area.Width, _area.Height);
        _sceneMs = Stopwatch.GetElapsedTime(begin, canvas).TotalMilliseconds;
        _canvasMs = Stopwatch.GetElapsedTime(canvas).TotalMilliseconds;
        LastDraws = _renderer.Draws + _canvas.DrawCalls;
        LastTriangles = _renderer.Triangles;
    }

    // the window beside the game's picture takes the game's band colours (Screen.BandTop to BandBottom down
    // the window's height) rather than black
    private void DrawBands()
    {
        var bands = _area.Bands(_windowW, _windowH);
        if (bands.Length == 0) return;
        RlColor At(int y)
        {
            var c = Color.Lerp(Screen.BandTop, Screen.BandBottom, _windowH > 1 ? (float)y / _windowH : 0f);
            return new RlColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), (byte)255);
        }
        foreach (var (x, y, w, h) in bands) DrawRectangleGradientV(x, y, w, h, At(y), At(y + h));
        Rlgl.DrawRenderBatchActive();
    }

    private void RenderOneShot(Camera cam)
    {
        if (_disposed) return;
        if (cam.TargetTexture == null)
        {
            Log.Warning($"camera '{cam.Name}' has no target texture: a one-shot render draws nothing");
            return;
        }
        _renderer.Collect();
        _renderer.RenderToTarget(cam, readback: true);
    }

    /// <summary>The file a screenshot is written to first and then moved over <paramref name="path"/> from, so that no half picture is left.</summary>
    public static string ScreenshotTempPath(string path) => Path.GetFullPath(path) + ".tmp";

    /// <summary>
    /// Saves what has been drawn of the current frame as a PNG file (a full path; folders are created; any
    /// extension or none). Valid while a frame is being drawn, for example in <see cref="WindowOptions.FrameDrawn"/>.
    /// Throws <see cref="ScreenshotException"/> when the file cannot be written.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0) throw new IOException($"could not encode the screenshot for '{full}'");
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var tmp = ScreenshotTempPath(full);
                using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write)) f.Write(new ReadOnlySpan<byte>(png, size));
                File.Move(tmp, full, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ScreenshotException($"the screenshot '{full}' could not be saved: {e.Message}", e);
            }
            finally { MemFree(png); }
        }
        finally { UnloadImage(image); }
        Log.Info($"screenshot saved: {full}");
    }

    /// <summary>
    /// The game area's pixels of the frame drawn so far as RGBA bytes, top row first. Valid while a frame is
    /// being drawn, for example in <see cref="WindowOptions.FrameDrawn"/>.
    /// </summary>
    public (int Width, int Height, byte[] Rgba) ReadGameArea()
    {
        Rlgl.DrawRenderBatchActive();
        var read = GlReadPixels.Value;
        if (read != null)
        {
            // the framebuffer may be larger than the window on scaled displays: read in its own pixels
            int fbW = GetRenderWidth(), fbH = GetRenderHeight();
            float k = _windowW > 0 ? (float)fbW / _windowW : 1f;
            int x = Math.Clamp((int)(_area.X * k), 0, fbW), y = Math.Clamp((int)(_area.Y * k), 0, fbH);
            int w = Math.Clamp((int)(_area.Width * k), 0, fbW - x), h = Math.Clamp((int)(_area.Height * k), 0, fbH - y);
            var rgba = new byte[w * h * 4];
            const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;
            fixed (byte* p = rgba) read(x, fbH - y - h, w, h, GlRgba, GlUnsignedByte, p);
            // GL hands the bottom row first; the picture is opaque whatever the frame's alpha
            int stride = w * 4;
            var row = new byte[stride];
            for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
            {
                var a = rgba.AsSpan(top * stride, stride);
                var b = rgba.AsSpan(bottom * stride, stride);
                a.CopyTo(row);
                b.CopyTo(a);
                row.CopyTo(b);
            }
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            return (w, h, rgba);
        }
        var image = LoadImageFromScreen();
        try
        {
            // the framebuffer may be larger than the window on scaled displays: crop in its own pixels
            float k = _windowW > 0 ? (float)image.Width / _windowW : 1f;
            var crop = new Rectangle(_area.X * k, _area.Y * k, _area.Width * k, _area.Height * k);
            ImageCrop(&image, crop);
            ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally { UnloadImage(image); }
    }

    // glReadPixels itself, so that a read of the game area goes straight into the caller's array: raylib's
    // screen read makes two more full-screen copies on the native heap (one to flip, one to crop), and glibc
    // keeps that much as free space for the rest of the run. Null where the GL library cannot be found.
    private static class GlReadPixels
    {
        public static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Value = Find();

        private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> Find()
            => NativeLibrary.TryLoad("libGL.so.1", out var gl) && NativeLibrary.TryGetExport(gl, "glReadPixels", out var f)
                ? (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)f
                : null;
    }

    /// <summary>Runs the quit rules if not done, then frees the GPU resources, stops audio and closes the window.</summary>
    public override void Dispose()
    {
        if (_disposed) return;
        base.Dispose();
    }

    /// <inheritdoc />
    protected override void ReleaseResources()
    {
        _disposed = true;
        if (Camera.RenderNow == _renderNow) Camera.RenderNow = null;
        if (Texture2D.Prepare == _prepare) Texture2D.Prepare = null;
        _canvas?.Dispose();
        _renderer.Dispose();
        _textures.Dispose();
        // the window goes first: closing the sound device can take a while (at most RaylibAudio.CloseTimeout)
        // when its server has gone, and a window must not stand frozen on screen meanwhile
        MouseButtonHook.Uninstall();
        KeyHook.Uninstall();
        CloseWindow();
        RaylibAudio.Shutdown();
    }
}
