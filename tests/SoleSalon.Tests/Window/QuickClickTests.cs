using System.Diagnostics;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>Clicks as a mouse gives them: press and release at once, well inside one frame.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-click-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Dictionary<string, string?> Silent = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
        ["ALSA_CONFIG_PATH"] = null,
    };

    // the window is 540 × 1080: half the canvas's 1080 units
    private const string SetButtonX = "494", SetButtonY = "50";
    private const string CloseButtonX = "431", CloseButtonY = "299";

    [WindowFact]
    public void A_quick_click_opens_the_settings_panel_and_another_closes_it()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required (SOLESALON_REQUIRE_WINDOW=1) but DISPLAY is unset");
        Assert.True(ScreenTools.Available, "xdotool and import (ImageMagick) are needed to click the window and picture it");
        using var game = GameProcess.Start(["--data-dir", Path.Combine(_dir, "data"), "--set", "IsTuto=0", "--window", "540x1080", "--frames", "3600"], Silent);
        try
        {
            var window = ScreenTools.FindGameWindow();
            var idle = Settled(window);

            Click(window, SetButtonX, SetButtonY);
            var open = Settled(window);
            // the panel's card covers the middle of the screen
            Assert.True(Changed(idle, open, 100, 380, 440, 700) > 0.5, $"the settings panel did not open: {Changed(idle, open, 100, 380, 440, 700):P0} of its card changed");

            Click(window, CloseButtonX, CloseButtonY);
            var closed = Settled(window);
            Assert.True(Changed(idle, closed, 0, 0, 540, 1080) < 0.01, $"the settings panel did not close: {Changed(idle, closed, 0, 0, 540, 1080):P0} of the screen differs from before");
            Assert.False(game.HasExited, "the game ended before the clicks were checked");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static void Click(string window, string x, string y)
    {
        ScreenTools.Run("xdotool", "mousemove", "--window", window, x, y, "sleep", "0.1", "click", "1");
    }

    // the window's picture once three in a row, 0.6 s apart, are the same: panels slide and fade in, and the
    // loading screen can hold still for half a second while the salon is built
    private Png Settled(string window)
    {
        var path = Path.Combine(_dir, "shot.png");
        var last = ScreenTools.Shot(window, path);
        int still = 0;
        var wait = Stopwatch.StartNew();
        while (true)
        {
            Thread.Sleep(600);
            var next = ScreenTools.Shot(window, path);
            still = Changed(last, next, 0, 0, next.Width, next.Height) == 0 ? still + 1 : 0;
            if (still == 2) return next;
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the picture did not settle within 30 s");
            last = next;
        }
    }

    // the share of pixels in the rectangle that differ clearly between the two pictures
    private static double Changed(Png a, Png b, int x0, int y0, int x1, int y1)
    {
        int changed = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) changed++;
            }
        return changed / (double)((x1 - x0) * (y1 - y0));
    }
}
