using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace SoleSalon.Bench;

/// <summary>
/// One drawn window frame at 540 × 1080: the bare frame (clear and swap), and with a full canvas of 40
/// images (rounded panels and textured sprites) and 30 lines of Chinese text. Needs an X display (Xvfb).
/// </summary>
[ShortRunJob]
public class CanvasBench
{
    private HeadlessHost _host = null!;
    private CanvasRenderer _renderer = null!;

    /// <summary>Whether the canvas is drawn; false measures the bare frame.</summary>
    [Params(false, true)]
    public bool Canvas { get; set; }

    /// <summary>Opens the window and builds the canvas.</summary>
    [GlobalSetup]
    public void Setup()
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.InitWindow(540, 1080, "SoleSalon bench");
        if (!Rl.IsWindowReady()) throw new InvalidOperationException("the canvas benchmark needs an X display (run it under Xvfb)");
        _host = new HeadlessHost(540, 1080);
        SceneManager.Register("bench", () => { });
        SceneManager.LoadNow("bench");
        _renderer = new CanvasRenderer(FontPath());
        var root = Ui.Canvas("Canvas").Node;
        var rnd = new Random(1);
        var sprites = Enumerable.Range(0, 10).Select(i =>
        {
            var t = new Texture2D(128, 128, "t" + i);
            for (int y = 0; y < 128; y++)
                for (int x = 0; x < 128; x++) t.SetPixel(x, y, new Color(x / 128f, y / 128f, i / 10f));
            t.Apply();
            return new Sprite(t);
        }).ToArray();
        for (int i = 0; i < 40; i++)
        {
            var pos = new Vector2(rnd.Next(-400, 400), rnd.Next(-900, 900));
            var size = new Vector2(rnd.Next(120, 500), rnd.Next(80, 300));
            if (i % 4 == 0) Ui.Image(root, "I" + i, Anchor.Center, pos, size, sprites[i % 10]);
            else Ui.Image(root, "I" + i, Anchor.Center, pos, size, UiSprites.RoundedRect(200, 100, 24), new Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble(), 0.9f));
        }
        const string chars = "正在加载中今天的客人需要修脚服务请选择工具开始治疗完成后获得金币和小费升级店铺解锁新工具顾客满意度很高继续努力吧";
        for (int i = 0; i < 30; i++)
        {
            var s = new string(Enumerable.Range(0, 16).Select(_ => chars[rnd.Next(chars.Length)]).ToArray());
            Ui.Text(root, "T" + i, Anchor.Top, new Vector2(0, -40 - i * 60), new Vector2(1000, 56), s, 44, Color.Black);
        }
        if (!Canvas) root.SetActive(false);
        _host.Tick();
        for (int i = 0; i < 3; i++) Frame();
    }

    // the shipped font, found from the working folder or the build folder upwards
    private static string FontPath()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "assets", "fonts", "wqy-microhei.ttf");
                if (File.Exists(p)) return p;
            }
        throw new FileNotFoundException("assets/fonts/wqy-microhei.ttf not found above the working folder");
    }

    /// <summary>Clears, draws the canvas (when on) and shows the frame.</summary>
    [Benchmark]
    public void Frame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        _renderer.Draw(0, 0, 540, 1080);
        Rl.EndDrawing();
    }

    /// <summary>Closes the window.</summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _host.Dispose();
        Rl.CloseWindow();
    }
}
