using SoleSalon.Tests.Support;
using Xunit.Abstractions;

namespace SoleSalon.Tests.Window;

/// <summary>
/// The game in its real window, played with the operating system's synthetic mouse (xdotool on a private X
/// screen), not with the built-in player: the presses, drags and releases go through X and raylib as a
/// person's would. Set SOLESALON_WINDOW_SHOTS to a folder to keep the pictures taken mid-drag.
/// </summary>
public sealed class SyntheticMouseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-mouse-").FullName;
    private readonly ITestOutputHelper _output;

    public SyntheticMouseTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A condition worked off with a painting tool: the tool's name, and the log line that tells the work is done.</summary>
    private sealed record Work(string Condition, string Tool, string Done)
    {
        public string Area => "area:" + Condition;
        public string Held => "held:" + Tool;
        public string Button => "tool:" + Tool;
        public IEnumerable<string> Targets => [Area, Held, Button];
    }

    private static readonly Work Callus = new("FootCallus_NoPolish", "Knife", "step done: FootCallus_NoPolish Knife");

    private const string StartButton = "ui:StartPanel/StartButton";

    [WindowFact]
    public void On_a_regular_first_day_the_mouse_starts_the_day_and_scrapes_the_callus_off()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], Callus.Targets.Append(StartButton));

        run.TapUntilGone(StartButton);
        Scrape(run, Callus, Path.Combine(_dir, "mid-drag.png"), _output.WriteLine);
        run.WaitForLine("foot treated: mission 1");
    }

    [WindowFact]
    public void On_the_first_launch_the_mouse_scrapes_the_first_practice_callus_off()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        // a fresh data folder opens on the tutorial's first practice foot, in the close-up already
        var practice = Callus with { Done = "practice foot done: 0 FootCallus_NoPolish in " };
        using var run = MouseRun.Start(_dir, [], practice.Targets);

        Scrape(run, practice, Path.Combine(_dir, "practice-mid-drag.png"), _output.WriteLine);
    }

    // ---- the hand at the foot ----

    /// <summary>
    /// Waits for the close-up of the work's patches, takes its tool from the tool bar unless it is in hand, and
    /// scrapes down the patches lane by lane, stroke after stroke, until the game logs the work done; the first
    /// stroke is pictured half way (<paramref name="shot"/>).
    /// </summary>
    private static void Scrape(MouseRun run, Work work, string shot, Action<string> tell)
    {
        run.WaitLocated(work.Area);
        for (int stroke = 0; ; stroke++)
        {
            Assert.True(stroke < 12, $"{work.Condition} is not done after {stroke} strokes with the {work.Tool}");
            var held = InHand(run, work);
            var lines = run.Lines();
            if (Done(lines, work)) return;
            var area = MouseRun.Latest(lines, work.Area) ?? run.WaitLocated(work.Area);
            tell($"stroke {stroke + 1}: the {work.Tool} held at {held.AtX},{held.AtY}, down {work.Area} at {area.X},{area.Y} {area.Width}x{area.Height}");
            run.Drag((held.AtX, held.AtY), ScraperLanes(area), stroke == 0 ? shot : null);
            if (stroke == 0) KeepPicture(shot);
            // the tool settles where it was let go (or is put away once the work is done)
            int from = lines.Count - 1;
            run.WaitFor(l => Done(l, work) || MouseRun.Told(l, work.Held, from), $"the {work.Tool} to settle after a stroke", TimeSpan.FromSeconds(5), optional: true);
            if (Done(run.Lines(), work)) return;
        }
    }

    private static bool Done(IReadOnlyList<string> lines, Work work) => lines.Any(l => l.StartsWith(work.Done, StringComparison.Ordinal));

    // the tool in hand: the game may hand it out itself; else its tool bar button is tapped (again, while the
    // tool does not come out)
    private static Located InHand(MouseRun run, Work work)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            Located? held = null;
            if (run.WaitFor(l => (held = MouseRun.Latest(l, work.Held)) != null, $"the {work.Tool} in hand", TimeSpan.FromSeconds(attempt == 0 ? 2 : 5), optional: true))
                return held!.Value;
            if (Done(run.Lines(), work)) return default;
            var button = run.WaitLocated(work.Button);
            run.Tap(button.AtX, button.AtY);
        }
        Assert.Fail($"the {work.Tool} did not come out after taps on its tool bar button");
        return default;
    }

    // the scraper cleans on its way down: the held point goes down each of seven lanes across the patches, from
    // above them to below them, and back up to the top of the next lane
    private static List<(int X, int Y)> ScraperLanes(Located area)
    {
        const int lanes = 7;
        var path = new List<(int, int)>();
        for (int i = 0; i < lanes; i++)
        {
            int x = area.X + area.Width * (2 * i + 1) / (2 * lanes);
            path.Add((x, area.Y - 10));
            path.Add((x, area.Bottom + 10));
        }
        return path;
    }

    private static void KeepPicture(string path)
    {
        if (Environment.GetEnvironmentVariable("SOLESALON_WINDOW_SHOTS") is { Length: > 0 } keep && File.Exists(path))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }
    }
}
