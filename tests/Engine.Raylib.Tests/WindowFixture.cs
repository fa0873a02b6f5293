using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// One hidden raylib window for the whole run (raylib has one per process). Without an X display it starts
/// a private virtual screen and stops it at the end.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540, Height = 1080;
    private readonly Process? _xvfb;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public WindowFixture()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) _xvfb = StartXvfb();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib_cs.Raylib.InitWindow(Width, Height, "SoleSalon tests");
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened: these tests need an X display (or Xvfb on PATH)");
        Target = Raylib_cs.Raylib.LoadRenderTexture(Width, Height);
    }

    /// <summary>Where the tests draw: read back whole, independent of the window being shown.</summary>
    public RenderTexture2D Target { get; }

    private static Process StartXvfb()
    {
        var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1200x2200x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        var display = p.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(display)) throw new InvalidOperationException("Xvfb reported no display");
        // GLFW reads the process environment, which Environment.SetEnvironmentVariable does not change
        SetEnv("DISPLAY", ":" + display.Trim(), 1);
        Environment.SetEnvironmentVariable("DISPLAY", ":" + display.Trim());
        return p;
    }

    /// <summary>Draws the canvases into the target and returns its pixels (top row first).</summary>
    public Frame Render(CanvasRenderer renderer, RlColor clear)
    {
        Raylib_cs.Raylib.BeginTextureMode(Target);
        Raylib_cs.Raylib.ClearBackground(clear);
        renderer.Draw(0, 0, Width, Height);
        Raylib_cs.Raylib.EndTextureMode();
        var image = Raylib_cs.Raylib.LoadImageFromTexture(Target.Texture);
        // a render target keeps the bottom row first
        Raylib_cs.Raylib.ImageFlipVertical(ref image);
        var frame = new Frame(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return frame;
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadRenderTexture(Target);
        Raylib_cs.Raylib.CloseWindow();
        if (_xvfb != null)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit();
            _xvfb.Dispose();
        }
    }
}

/// <summary>The pixels of one rendered frame in window coordinates (top-left origin).</summary>
public sealed class Frame
{
    private readonly RlColor[] _px;

    public Frame(Raylib_cs.Image image)
    {
        W = image.Width;
        H = image.Height;
        _px = new RlColor[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++) _px[y * W + x] = Raylib_cs.Raylib.GetImageColor(image, x, y);
    }

    public int W { get; }
    public int H { get; }
    public RlColor this[int x, int y] => _px[y * W + x];

    /// <summary>Pixels of a window rectangle that satisfy the condition.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<RlColor, bool> where)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) if (where(this[x, y])) n++;
        return n;
    }
}

/// <summary>
/// The tests that draw through raylib's one window: one after another, and never beside a test of another
/// collection (raylib's window, GL context and audio device are the process's own), also when the assembly's
/// tests run in parallel.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>
/// Tests that start raylib's audio device and set the process environment its native libraries read: one after
/// another and alone, as the window's tests.
/// </summary>
[CollectionDefinition("native audio", DisableParallelization = true)]
public sealed class NativeAudioCollection { }

/// <summary>A headless host with a loaded scene and one canvas, drawn by a renderer with the shipped font.</summary>
public sealed class CanvasScene : IDisposable
{
    public static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "wqy-microhei.ttf");

    public readonly HeadlessHost Host = new(WindowFixture.Width, WindowFixture.Height);
    public readonly Canvas Canvas;
    public readonly CanvasRenderer Renderer;

    public CanvasScene()
    {
        SceneManager.Register("canvas", () => { });
        SceneManager.LoadNow("canvas");
        Canvas = Ui.Canvas("Canvas");
        Renderer = new CanvasRenderer(FontPath);
    }

    public Node Root => Canvas.Node;

    public void Dispose()
    {
        Renderer.Dispose();
        Host.Dispose();
    }
}
