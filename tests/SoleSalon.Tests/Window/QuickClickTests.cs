using System.Diagnostics;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>Clicks as a mouse gives them: press and release at once, well inside one frame.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-click-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string SetButton = "ui:StartPanel/SetButton", CloseButton = "ui:SetPanel/Card/CloseButton";

    [WindowFact]
    public void A_quick_click_opens_the_settings_panel_and_another_closes_it()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to click the window and picture it");
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], [SetButton, CloseButton]);

        // the start panel stands still over the salon
        var set = run.WaitLocated(SetButton);
        var idle = Settled(run);

        run.Click(set.AtX, set.AtY);
        var close = run.WaitLocated(CloseButton);
        var open = Settled(run);
        // the panel's card covers the middle of the screen
        Assert.True(Changed(idle, open, 100, 380, 440, 700) > 0.5, $"the settings panel did not open: {Changed(idle, open, 100, 380, 440, 700):P0} of its card changed");

        int from = run.Lines().Count;
        run.Click(close.AtX, close.AtY);
        run.WaitFor(lines => MouseRun.Told(lines, CloseButton, from) && MouseRun.Latest(lines, CloseButton, from) == null, "the settings panel to close");
        var closed = Settled(run);
        Assert.True(Changed(idle, closed, 0, 0, 540, 1080) < 0.01, $"the settings panel did not close: {Changed(idle, closed, 0, 0, 540, 1080):P0} of the screen differs from before");
        Assert.False(run.HasExited, "the game ended before the clicks were checked");
    }

    // the window's picture once it has stayed the same for half a second (the game told that its button stands
    // still; a fade of something around it still shows as a change between pictures)
    private Png Settled(MouseRun run)
    {
        var path = Path.Combine(_dir, "shot.png");
        var still = run.Picture(path);
        var since = Stopwatch.StartNew();
        var wait = Stopwatch.StartNew();
        while (since.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the picture did not settle within 30 s");
            var next = run.Picture(path);
            if (Changed(still, next, 0, 0, next.Width, next.Height) == 0) continue;
            still = next;
            since.Restart();
        }
        return still;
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
