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

    [WindowFact]
    public void On_the_first_day_five_quick_strokes_across_the_callus_start_the_scrape_and_clear_it()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], Callus.Targets.Append(StartButton));

        run.TapUntilGone(StartButton);
        var area = run.WaitLocated(Callus.Area);
        InHand(run, Callus);
        // each stroke is two pointer samples 80 ms apart, the first above the callus and the second below it: no
        // sample lands on the callus itself. Five lanes over the middle three fifths of the patches' rectangle
        // (the callus is rounder than it), the middle one first
        foreach (int i in new[] { 2, 1, 3, 0, 4 })
        {
            int x = area.X + area.Width * (5 + 3 * i) / 20;
            // (the log's last line may still be in the writing: it is looked at again)
            int from = run.Lines().Count - 1;
            run.Flick((x, area.Y - 12), (x, area.Bottom + 12), 80);
            Thread.Sleep(250);
            if (i == 2)
                run.WaitFor(l => l.Skip(from).Any(line => line.StartsWith("sound: dry_skin_knike_", StringComparison.Ordinal)), "a scrape on the first quick stroke", TimeSpan.FromSeconds(5));
        }
        run.WaitFor(l => Done(l, Callus), "the callus cleared by five quick strokes", TimeSpan.FromSeconds(5));
    }

    [WindowFact]
    public void A_press_beside_the_held_scraper_and_strokes_over_the_callus_work_under_the_pointer()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], Callus.Targets.Append(StartButton));

        run.TapUntilGone(StartButton);
        var area = run.WaitLocated(Callus.Area);
        var held = InHand(run, Callus);
        var lanes = ScraperLanes(area);
        // the first press lands well beside the tool (not on it), the strokes then run down the lanes from
        // there: a tool that kept the offset of that press would scrape beside the callus
        var beside = (X: held.AtX < area.X + area.Width / 2 ? held.AtX + 90 : held.AtX - 90, Y: held.AtY);
        Assert.True(beside.X < held.X || beside.X > held.X + held.Width || beside.Y < held.Y || beside.Y > held.Bottom,
            $"the press at {beside} is on the tool drawn at {held.X},{held.Y} {held.Width}x{held.Height}");
        for (int stroke = 0; stroke < 3 && !Done(run.Lines(), Callus); stroke++)
        {
            var from = stroke == 0 ? beside : lanes[0];
            run.Drag(from, lanes);
            Thread.Sleep(300);
        }
        run.WaitFor(l => Done(l, Callus), "the callus scraped by strokes that began beside the tool", TimeSpan.FromSeconds(5));
    }

    [WindowFact]
    public void On_the_practice_inflamed_nail_rinsing_only_where_the_screen_shows_red_finishes_the_foot()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        var scissors = new Work("NailInflammation", "Scissors", "practice foot done: 3 NailInflammation in ");
        var tweezers = new Work("NailInflammation", "Tweezers", "practice foot done: 3 NailInflammation in ");
        var rinse = new Work("NailInflammation", "WashTool", "practice foot done: 3 NailInflammation in ");
        using var run = MouseRun.Start(_dir, ["--set", "TutoDisease=3"], new[] { scissors, tweezers, rinse }.SelectMany(w => new[] { w.Held, w.Button }));

        // the cut and the pull: onto the nail in the middle of the red fold, once the close-up shows it
        var shot = Path.Combine(_dir, "inflamed.png");
        InHand(run, scissors);
        var red = Shown(run, shot, InflamedRed);
        Assert.True(red.Count > 200, $"{red.Count} red pixels of the inflamed fold on the screen");
        var nail = Middle(red);
        bool Came(Work next) => MouseRun.Latest(run.Lines(), next.Button) != null || MouseRun.Latest(run.Lines(), next.Held) != null;
        for (int attempt = 0; attempt < 3 && !Came(tweezers); attempt++)
        {
            var h = InHand(run, scissors);
            run.Drag((h.AtX, h.AtY), [nail, (nail.X + 6, nail.Y + 6), nail, (nail.X - 6, nail.Y - 6), nail]);
            run.WaitFor(_ => Came(tweezers), "the tweezers' turn after the cut", TimeSpan.FromSeconds(6), optional: true);
        }
        for (int attempt = 0; attempt < 3 && !Came(rinse); attempt++)
        {
            var h = InHand(run, tweezers);
            var swipes = new List<(int, int)> { nail };
            for (int k = 0; k < 8; k++) swipes.AddRange([(nail.X, nail.Y - 36), (nail.X, nail.Y + 36)]);
            run.Drag((h.AtX, h.AtY), swipes);
            run.WaitFor(_ => Came(rinse), "the rinser's turn after the pull", TimeSpan.FromSeconds(6), optional: true);
        }

        // the rinse, only over what the screen shows red
        WorkWhatShows(run, rinse, shot, InflamedRed, minimum: 12, strokes: 30, _output.WriteLine);
    }

    [WindowFact]
    public void On_the_practice_cracked_heel_scraping_and_filing_only_where_the_screen_shows_the_heel_finishes_the_foot()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        const string done = "practice foot done: 4 CrackedHeel in ";
        var scrape = new Work("CrackedHeel", "Knife", done);
        var file = new Work("CrackedHeel", "Sharpener", done);
        using var run = MouseRun.Start(_dir, ["--set", "TutoDisease=4"], [scrape.Held, scrape.Button, file.Held, file.Button]);

        // the heel's patch is where the first picture shows its cracks: the yellowish dead skin over them is
        // scraped off first, then the rough skin under it is filed, each where the screen still shows it there
        var shot = Path.Combine(_dir, "heel.png");
        InHand(run, scrape);
        var cracks = Shown(run, shot, Crack);
        Assert.True(cracks.Count > 40, $"{cracks.Count} pixels of cracks on the screen");
        var patch = (cracks.Min(p => p.X) - 50, cracks.Min(p => p.Y) - 50, cracks.Max(p => p.X) + 50, cracks.Max(p => p.Y) + 50);
        bool FileTurn(IReadOnlyList<string> l) => MouseRun.Latest(l, file.Button) != null || MouseRun.Latest(l, file.Held) != null;
        WorkWhatShows(run, scrape, shot, c => DeadSkin(c) || Crack(c), minimum: 12, strokes: 30, _output.WriteLine, patch, FileTurn);
        // the file at its rest spot stands over the heel: the hand first takes it aside to see the rough skin
        var rest = InHand(run, file);
        run.Drag((rest.AtX, rest.AtY), [(rest.AtX + 120, rest.AtY), (rest.AtX + 200, rest.AtY)]);
        run.WaitFor(l => MouseRun.Latest(l, file.Held) is { } h && h.AtX > rest.AtX + 60, "the file taken aside", TimeSpan.FromSeconds(5));
        WorkWhatShows(run, file, shot, RoughSkin, minimum: 12, strokes: 30, _output.WriteLine, patch);
    }

    [SoundServerFact]
    public void Scraping_the_callus_by_mouse_sounds_a_scrape_on_every_stroke_and_the_music_starts_without_a_click()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to drive the window with the system's mouse");
        using var server = new PrivateSoundServer(Path.Combine(_dir, "pa"));
        var env = new Dictionary<string, string?>(server.Environment.Select(kv => KeyValuePair.Create(kv.Key, (string?)kv.Value))) { ["ALSA_CONFIG_PATH"] = null };
        using var recording = new Recording(server, Path.Combine(_dir, "rec.wav"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0"], Callus.Targets.Append(StartButton), env);
        run.WaitForLine("audio: device ready");

        run.TapUntilGone(StartButton);
        var area = run.WaitLocated(Callus.Area);
        // one lane down the callus a stroke, a pause between strokes: lanes 2, 4 and 6 of seven
        var strokes = new List<(TimeSpan From, TimeSpan To, int FirstLine, int LastLine)>();
        var lanes = ScraperLanes(area);
        // a scrape is never started over one still sounding: the strokes come further apart than the longest
        var scrape = TimeSpan.FromSeconds(Enumerable.Range(0, 12).Max(k => SoleSalon.Game.SoundBuilder.Clips["dry_skin_knike_" + k].Length) + 0.2);
        foreach (int lane in new[] { 1, 3, 5 })
        {
            if (Done(run.Lines(), Callus)) break;
            // the last stroke's scrape has died away before the next one starts (a pause the hiss of the next is
            // judged against)
            if (strokes.Count > 0 && strokes[^1].To + scrape + Quiet - clock.Elapsed is { Ticks: > 0 } wait) Thread.Sleep(wait);
            var held = InHand(run, Callus);
            int first = run.Lines().Count - 1;
            var from = clock.Elapsed;
            // every other lane inside the edges: each stroke finds skin to take. The scraper, once it scrapes, takes
            // skin wherever it goes: the hand takes it round the callus to the top of the lane, not across it
            int aside = area.X - 40;
            run.Drag((held.AtX, held.AtY), [(aside, held.AtY), (aside, area.Y - 30), (lanes[2 * lane].X, area.Y - 30), lanes[2 * lane], lanes[2 * lane + 1]]);
            strokes.Add((from, clock.Elapsed, first, run.Lines().Count - 1));
            // the scraper settles where it was let go before the next stroke takes it there
            run.WaitFor(l => Done(l, Callus) || MouseRun.Told(l, Callus.Held, first), "the scraper to settle after a stroke", TimeSpan.FromSeconds(5), optional: true);
        }
        var lines = run.Lines();
        var (samples, rate) = recording.Stop(TimeSpan.FromSeconds(0.5));

        Assert.True(strokes.Count == 3, $"the callus was gone after {strokes.Count} strokes");
        // the game starts a scrape in every stroke that takes skin ...
        for (int i = 0; i < strokes.Count; i++)
        {
            int end = i + 1 < strokes.Count ? strokes[i + 1].FirstLine : lines.Count;
            Assert.True(lines.Skip(strokes[i].FirstLine).Take(end - strokes[i].FirstLine).Any(l => l.StartsWith("sound: dry_skin_knike_", StringComparison.Ordinal)),
                $"stroke {i + 1} of {strokes.Count} started no scrape:\n{string.Join('\n', lines.Skip(strokes[0].FirstLine))}");
        }
        // ... and the sink hears each: the hiss of a scrape (its sample-to-sample change, which the music's soft
        // tones hardly have) rises well above that of the quiet pause before the stroke
        float Hiss(TimeSpan from, TimeSpan to)
        {
            int a = Math.Clamp((int)(from.TotalSeconds * rate), 1, samples.Length), b = Math.Clamp((int)(to.TotalSeconds * rate), a, samples.Length);
            double sum = 0;
            for (int k = a; k < b; k++) sum += (samples[k] - samples[k - 1]) * (samples[k] - samples[k - 1]);
            return b > a ? (float)Math.Sqrt(sum / (b - a)) : 0f;
        }
        for (int i = 0; i < strokes.Count; i++)
        {
            var (from, to, _, _) = strokes[i];
            float during = Hiss(from, to + scrape), before = Hiss(from - Quiet, from - TimeSpan.FromSeconds(0.05));
            Assert.True(during > 2f * before && during > 1e-3f, $"stroke {i + 1}: hiss {during:0.00000} during it, {before:0.00000} in the pause before it");
        }

        // the music loop, the first sound, rises from silence no steeper than it moves once it plays
        int start = Array.FindIndex(samples, v => v != 0f);
        Assert.True(start >= 0, "nothing was heard");
        int edge = rate / 50;
        float rising = Recording.MaxStep(samples, start, start + edge);
        float steady = Recording.MaxStep(samples, start + edge, Math.Min(samples.Length, start + rate / 2));
        Assert.True(rising <= steady, $"steepest step as the music starts {rising:0.0000} of full scale, while it plays {steady:0.0000}");
    }

    // the pause between the end of a stroke's scrape and the next stroke
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(0.5);

    // ---- what the screen shows of a condition, by colour ----

    // the red of the inflamed fold, also where it is half washed off (the bare skin's red stands less above its green)
    private static bool InflamedRed((byte R, byte G, byte B) c) => c.R > 140 && c.G < 170 && c.R - c.G > 85 && c.R - c.B > 80;

    // the yellowish dead skin over the heel (the bare skin is redder: its red stands well above its green)
    private static bool DeadSkin((byte R, byte G, byte B) c) => c.R > 150 && c.R - c.G is > 20 and < 50 && c.G - c.B > 35;

    // the rough reddish skin left once the dead skin is off (the bare skin around it is paler: more green)
    private static bool RoughSkin((byte R, byte G, byte B) c) => c.R > 170 && c.G < 132 && c.R - c.G > 72;

    // the dark red-brown of a crack
    private static bool Crack((byte R, byte G, byte B) c) => c.R < 170 && c.R - c.G > 50 && c.G < 80 && c.B < 60;

    // the pixels of the window's picture that show the condition, on a grid of 2 px, left out the tool bar and
    // the mission card at the top (260 px of 1080)
    // (within <paramref name="within"/> when given)
    private static List<(int X, int Y)> Shown(MouseRun run, string shot, Func<(byte R, byte G, byte B), bool> shows, (int X0, int Y0, int X1, int Y1)? within = null)
    {
        var png = run.Picture(shot);
        var (x0, y0, x1, y1) = within ?? (0, 0, png.Width - 1, png.Height - 1);
        var found = new List<(int, int)>();
        for (int y = Math.Max(y0, png.Height * 26 / 108); y <= Math.Min(y1, png.Height - 1); y += 2)
            for (int x = Math.Max(x0, 0); x <= Math.Min(x1, png.Width - 1); x += 2)
                if (shows(png[x, y])) found.Add((x, y));
        return found;
    }

    private static (int X, int Y) Middle(List<(int X, int Y)> points) => ((int)points.Average(p => p.X), (int)points.Average(p => p.Y));

    /// <summary>
    /// Strokes the held tool down over the columns where the screen shows the condition (from just above its
    /// top pixel in the column to just below its bottom one), picture after picture, until the game logs the
    /// work done; fails when the picture shows nothing left to work while the work is not done.
    /// </summary>
    private static void WorkWhatShows(MouseRun run, Work work, string shot, Func<(byte R, byte G, byte B), bool> shows, int minimum, int strokes, Action<string> tell,
        (int X0, int Y0, int X1, int Y1)? within = null, Func<IReadOnlyList<string>, bool>? over = null)
    {
        bool Over() => Done(run.Lines(), work) || over?.Invoke(run.Lines()) == true;
        for (int stroke = 0; ; stroke++)
        {
            if (Over()) return;
            var held = InHand(run, work);
            if (Over()) return;
            var seen = Shown(run, shot, shows, within);
            KeepPicture(shot, $"-{work.Tool}-{stroke}");
            if (Over()) return;
            Assert.True(seen.Count >= minimum, $"{work.Condition} is not done, and the screen shows only {seen.Count} pixels of it (after {stroke} strokes)");
            Assert.True(stroke < strokes, $"{work.Condition} is not done after {stroke} strokes with the {work.Tool}; the screen still shows {seen.Count} pixels of it");
            // columns 16 px wide, the thickest first; a stroke down each of the three thickest
            var columns = seen.GroupBy(p => p.X / 16).Where(g => g.Count() >= 3).OrderByDescending(g => g.Count()).Take(3).ToList();
            var path = new List<(int X, int Y)>();
            foreach (var col in columns.OrderBy(c => c.Key))
            {
                int x = col.Key * 16 + 8;
                path.Add((x, col.Min(p => p.Y) - 8));
                path.Add((x, col.Max(p => p.Y) + 8));
            }
            tell($"stroke {stroke + 1}: {seen.Count} pixels shown, down {string.Join(", ", columns.Select(c => $"x {c.Key * 16 + 8} from {c.Min(p => p.Y)} to {c.Max(p => p.Y)}"))}");
            if (path.Count == 0) continue;
            run.Drag((held.AtX, held.AtY), path);
            int from = run.Lines().Count - 1;
            run.WaitFor(l => Done(l, work) || over?.Invoke(l) == true || MouseRun.Told(l, work.Held, from), $"the {work.Tool} to settle after a stroke", TimeSpan.FromSeconds(3), optional: true);
        }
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

    private static void KeepPicture(string path, string suffix = "")
    {
        if (Environment.GetEnvironmentVariable("SOLESALON_WINDOW_SHOTS") is { Length: > 0 } keep && File.Exists(path))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileNameWithoutExtension(path) + suffix + Path.GetExtension(path)), overwrite: true);
        }
    }
}
