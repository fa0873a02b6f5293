using System.Diagnostics;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>Clicks as a mouse gives them and key taps as a hand gives them: press and release well inside one frame.</summary>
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

    private const string StartButton = "ui:StartPanel/StartButton", ExitCancel = "ui:ExitCanvas/ExitPanel/Card/CancelButton";

    [WindowFact]
    public void Every_quick_tap_of_escape_opens_the_exit_panel()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb and xdotool are needed to press Escape in the window");
        // no interstitial over the exit panel
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], [StartButton, ExitCancel], new Dictionary<string, string?> { ["SOLESALON_AD_INTERSTITIALS"] = "0" });
        run.WaitForLine("ShowBannersBackground");
        run.WaitLocated(StartButton);
        for (int tap = 1; tap <= 20; tap++)
        {
            int from = run.Lines().Count;
            // 12 ms down: raylib alone loses such a tap whenever its press and release come in one event poll;
            // the taps start at times spread over a frame
            Thread.Sleep(tap * 7 % 17);
            run.Key("Escape", hold: 0.012);
            run.WaitFor(lines => MouseRun.Latest(lines, ExitCancel, from) != null, $"the exit panel after quick tap {tap} of Escape", TimeSpan.FromSeconds(10));
            run.TapUntilGone(ExitCancel);
        }
        Assert.False(run.HasExited, "the game ended before the taps were checked");
    }

    [WindowFact]
    public void Every_quick_tap_of_F11_toggles_fullscreen()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb and xdotool are needed to press F11 in the window");
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], [StartButton]);
        run.WaitLocated(StartButton);
        var windowed = run.Size();
        for (int tap = 1; tap <= 6; tap++)
        {
            var before = run.Size();
            run.Key("F11", hold: 0.012);
            // the window fills the screen on odd taps and is back at its size on even ones
            var wait = Stopwatch.StartNew();
            while (run.Size() == before && wait.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(50);
            var after = run.Size();
            Assert.True(after != before, $"quick tap {tap} of F11 left the window at {before}");
            Assert.True(tap % 2 == 1 ? after.Width > windowed.Width : after == windowed, $"after quick tap {tap} of F11 the window is {after} (windowed {windowed})");
        }
        Assert.False(run.HasExited, "the game ended before the taps were checked");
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
