using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using SoleSalon.Game;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>
/// The loading screen drawn in a real window whose frames step by the headless 1/60 s instead of the wall
/// clock, so that what a frame shows is the same on a fast machine and on a loaded one.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class LoadingScreenTests : IDisposable
{
    private const int W = 540, H = 1080;
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-loading-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // canvas units (centre origin, y up) to screen pixels (top-left origin) in a 540-wide window
    private static (int X, int Y) ToPixel(float cx, float cy) => ((int)(W / 2f + cx * W / 1080f), (int)(H / 2f - cy * W / 1080f));

    private static bool IsFill((byte R, byte G, byte B) p)
    {
        var c = LoadingSceneBuilder.BarFill;
        return Math.Abs(p.R - c.R * 255) <= 40 && Math.Abs(p.G - c.G * 255) <= 40 && Math.Abs(p.B - c.B * 255) <= 40;
    }

    [WindowFact]
    public void Half_a_second_in_the_bar_is_drawn_as_full_as_the_scene_shows_it_with_the_percentage_below()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required (SOLESALON_REQUIRE_WINDOW=1) but DISPLAY is unset");
        const int frames = 30;
        var path = Path.Combine(_dir, "loading.png");
        float shown;
        string text;
        using (var host = new WindowHost(new WindowOptions { Width = W, Height = H, Screenshots = [new ScreenshotAt(frames, path)] }))
        {
            GameSetup.Start();
            for (int i = 0; i < frames; i++) host.RunFrame(HeadlessHost.Step);
            var loading = Node.FindByName("LoadingCanvas")!.GetComponent<LoadingScene>()!;
            shown = loading._sliderLoading.NormalizedValue;
            text = loading._txtLoading.Content;
        }
        // half a second of game time: the bar is on its way, far from both ends
        Assert.InRange(shown, 0.3f, 0.7f);
        Assert.Equal($"正在加载中（{(int)(shown * 100)}%）", text);

        var png = Png.Read(path);
        Assert.Equal((W, H), (png.Width, png.Height));

        // along the bar's middle row the fill runs from its left end to where the value puts it
        var (bx0, by) = ToPixel(-LoadingSceneBuilder.BarSize.X / 2, LoadingSceneBuilder.BarY);
        var (bx1, _) = ToPixel(LoadingSceneBuilder.BarSize.X / 2, LoadingSceneBuilder.BarY);
        int edge = bx0;
        while (edge < bx1 && IsFill(png[edge + 2, by])) edge++;
        int expected = (int)(bx0 + shown * (bx1 - bx0));
        Assert.InRange(edge, expected - 8, expected + 8);
        int fillBeyond = 0;
        for (int x = expected + 10; x < bx1; x++) if (IsFill(png[x, by])) fillBeyond++;
        Assert.True(fillBeyond == 0, $"{fillBeyond} fill pixels right of the value's end at x {expected}");

        // the percentage text: dark glyph pixels in its line, none in the empty band below it
        var (_, ty) = ToPixel(0, LoadingSceneBuilder.TextY);
        static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B < 3 * 160;
        int textInk = 0, belowInk = 0;
        for (int x = 40; x < W - 40; x++)
            for (int d = -20; d < 20; d++)
            {
                if (Ink(png[x, ty + d])) textInk++;
                if (Ink(png[x, ty + 80 + d])) belowInk++;
            }
        Assert.True(textInk > 300, $"text line: {textInk} ink pixels");
        Assert.True(belowInk < 10, $"below the text: {belowInk} ink pixels");
    }
}
