/*
 * Launches the built game as a separate process and judges it from outside, by its exit code, its
 * output text, the files it leaves and the pixels of its pictures. All but the autoplay test go
 * through GameProcess.Run with a fixed frame count, so the game ends by itself; the autoplay test
 * drives a MouseRun and has to wait for a log line, close the window and wait for the exit before
 * it reads any file. Picture checks build on one chain: Shot or Png.Read decodes the image,
 * ToPixel turns layout positions into pixels, and Count, Near and DistinctColours measure them.
 */
using SoleSalon.Game;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>The real executable in a window on the X screen of DISPLAY; the pictures are decoded and checked.</summary>
public sealed class WindowRunTests : IDisposable
{
    /// <summary>
    /// ToPixel and the pixel thresholds in the tests are worked out for this size, so changing it
    /// means going through them again.
    /// </summary>
    private const int W = 540, H = 1080;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's data
    /// folder or pictures.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Called before the game is launched, so that an unset DISPLAY fails with this message and not
    /// with the game's own exit code.
    /// </summary>
    private static void RequireDisplay()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required (SOLESALON_REQUIRE_WINDOW=1) but DISPLAY is unset");
    }

    // no sound server: the game must run silently, not fail
    private static readonly Dictionary<string, string?> Silent = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
        ["ALSA_CONFIG_PATH"] = null,
    };

    /// <summary>
    /// Runs the game for the given number of frames and returns its last picture, already checked
    /// to be exactly W by H; callers index pixels by fixed positions and rely on that. Calls within
    /// one test share the data folder, so a later run starts on what an earlier one saved, while
    /// the picture's name must differ to keep both files.
    /// </summary>
    private Png Shot(int frames, string name)
    {
        RequireDisplay();
        var path = Path.Combine(_dir, name);
        var r = GameProcess.Run(["--frames", frames.ToString(), "--window", $"{W}x{H}", "--screenshot", path, "--data-dir", Path.Combine(_dir, "data"), "--set", "IsTuto=0"], Silent);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[exception]", r.Stderr);
        Assert.True(File.Exists(path), "no screenshot was written\n" + r.Stderr);
        var png = Png.Read(path);
        Assert.Equal((W, H), (png.Width, png.Height));
        return png;
    }

    // canvas units (centre origin, y up) to screen pixels (top-left origin) in a 540-wide window
    private static (int X, int Y) ToPixel(float cx, float cy) => ((int)(W / 2f + cx * W / 1080f), (int)(H / 2f - cy * W / 1080f));

    /// <summary>
    /// The colour's channels run from 0 to 1 and the pixel's from 0 to 255, hence the scaling. Each
    /// channel has to be within the tolerance by itself, the limit included.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, Engine.Color c, int tolerance)
        => Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;

    /// <summary>
    /// The right and bottom edges are excluded, so (0, 0, W, H) covers the whole picture. Nothing
    /// is clipped here: the caller keeps the rectangle inside the image.
    /// </summary>
    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(png[x, y])) n++;
        return n;
    }

    /// <summary>
    /// Looks at every second pixel of every second row, 270 x 540 samples in a W by H picture, and
    /// packs each into one integer to count it once. Alpha is ignored.
    /// </summary>
    private static int DistinctColours(Png png)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var p = png[x, y];
                set.Add(p.R << 16 | p.G << 8 | p.B);
            }
        return set.Count;
    }

    [WindowFact]
    public void Loading_bar_and_its_Chinese_text_show_then_the_lit_room_replaces_them()
    {
        // the first frame steps the fixed 1/60 s whatever the machine's pace, so its bar is still empty;
        // how the bar fills over game time is drawn by LoadingScreenTests on the fixed step
        var loading = Shot(1, "loading.png");
        // The rectangle stays 12 px inside the bar's ends and 4 px either side of its middle line,
        // which keeps the bar's border and rounding out of the count.
        var (bx0, by) = ToPixel(-LoadingSceneBuilder.BarSize.X / 2, LoadingSceneBuilder.BarY);
        var (bx1, _) = ToPixel(LoadingSceneBuilder.BarSize.X / 2, LoadingSceneBuilder.BarY);
        int fill = Count(loading, bx0 + 12, by - 4, bx1 - 12, by + 4, p => Near(p, LoadingSceneBuilder.BarFill, 40));
        Assert.True(fill == 0, $"bar: {fill} fill pixels on the first frame");

        // the percentage text: dark glyph pixels in its line, none in the empty band below it
        var (_, ty) = ToPixel(0, LoadingSceneBuilder.TextY);
        // Dark means a channel sum below 480, an average under 160.
        static bool Ink((byte R, byte G, byte B) p) => p.R + p.G + p.B < 3 * 160;
        int textInk = Count(loading, 40, ty - 20, W - 40, ty + 20, Ink);
        int belowInk = Count(loading, 40, ty + 60, W - 40, ty + 100, Ink);
        Assert.True(textInk > 300, $"text line: {textInk} ink pixels");
        Assert.True(belowInk < 10, $"below the text: {belowInk} ink pixels");

        var room = Shot(200, "room.png");
        Assert.True(DistinctColours(room) > 200, "the room is nearly one colour");
        int bright = Count(room, 0, 0, W, H, p => p.R + p.G + p.B > 3 * 225);
        int dark = Count(room, 0, 0, W, H, p => p.R + p.G + p.B < 3 * 140);
        Assert.True(bright > 2000, $"no daylight: {bright} bright pixels");
        Assert.True(dark < W * H / 2, $"the room is dark: {dark} dark pixels");
        // Samples 48 x 8 px at the bar's left end, where a filling bar would have its colour
        // first; fewer than half of those 384 pixels may match. The tolerance is tighter than
        // above, as the room may hold similar colours.
        int barLeft = Count(room, bx0 + 12, by - 4, bx0 + 60, by + 4, p => Near(p, LoadingSceneBuilder.BarFill, 12));
        Assert.True(barLeft < 48 * 8 / 2, "the loading bar is still there");

        // Adds up the red, green and blue differences and skips alpha. Divided by the pixel count
        // this is a sum over three channels, so the limit of 30 is about 10 per channel. Both
        // arrays have the same length because Shot checked the sizes.
        long diff = 0;
        for (int i = 0; i < room.Rgba.Length; i += 4)
            diff += Math.Abs(room.Rgba[i] - loading.Rgba[i]) + Math.Abs(room.Rgba[i + 1] - loading.Rgba[i + 1]) + Math.Abs(room.Rgba[i + 2] - loading.Rgba[i + 2]);
        Assert.True(diff / (W * H) > 30, $"the room looks like the loading screen (mean difference {diff / (W * H)})");
    }

    [WindowFact]
    public void A_window_wider_than_the_picture_fills_its_bands_with_the_salon_gradient()
    {
        RequireDisplay();
        const int ww = 1200;
        var path = Path.Combine(_dir, "wide.png");
        var r = GameProcess.Run(["--frames", "200", "--window", $"{ww}x{H}", "--screenshot", path, "--data-dir", Path.Combine(_dir, "data")], Silent);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var png = Png.Read(path);
        // The picture takes the middle 540 px of 1200, leaving 330 px on each side; the sampled
        // columns, 165 and 1035, are the middles of the two bands.
        Assert.Equal((ww, H), (png.Width, png.Height));
        // both bands, at the top, the middle and the bottom of the window
        int left = (ww - W) / 4, right = ww - left;
        foreach (int y in new[] { 2, H / 2, H - 3 })
        {
            // The gradient runs over the window's full height: y = 540 is half way between the two
            // colours, and rows 2 and 1077 are almost the pure ends.
            var c = Engine.Color.Lerp(SalonSceneBuilder.BandTop, SalonSceneBuilder.BandBottom, y / (float)H);
            foreach (int x in new[] { left, right })
                Assert.True(Near(png[x, y], c, 6), $"band pixel ({x}, {y}) is {png[x, y]}, not the salon's {c}");
        }
    }

    [WindowFact]
    public void The_built_in_player_starts_the_day_and_the_untreated_foot_is_photographed()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb and xdotool are needed to run the game on a screen of its own and close its window");
        // the player takes the mouth sample test first, then starts the day; the game is closed once the photo is written
        GameProcess.Result r;
        // Kept outside the block because the files are read after the run has been disposed.
        string data;
        using (var run = MouseRun.Start(_dir, ["--set", "IsTuto=0", "--autoplay"], []))
        {
            data = run.Data;
            // Closing before this line appears could end the game with no photo on disk.
            run.WaitForLine("photo saved: ");
            run.Close();
            r = run.WaitForExit(TimeSpan.FromSeconds(30));
        }
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[exception]", r.Stderr);

        // the mission start reaches both services with the first customer's numbers
        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"StartLevel\"") && l.Contains("\"level\":\"1\""));
        // Fails on a second MissionStarted event as well as on none.
        var started = Assert.Single(lines, l => l.Contains("\"event\":\"MissionStarted\""));
        foreach (var part in new[] { "\"missionID\":1", "\"missionType\":\"regular\"", "\"missionStartedType\":\"new\"", "\"day_level\":1", "\"tools\":\"Scraper;\"" })
            Assert.Contains(part, started);
        Assert.Contains("@@@@@@@ 1", File.ReadAllText(Path.Combine(data, "log.txt")));

        // the photo of the foot before treatment: a real picture of the game area
        var photo = Path.Combine(data, "1_1");
        Assert.True(File.Exists(photo), "no photo 1_1\n" + r.Stderr);
        var png = Png.Read(photo);
        Assert.Equal((W, H), (png.Width, png.Height));
        Assert.True(DistinctColours(png) > 200, "the photo is nearly one colour");
    }

    [WindowFact]
    public void Without_a_sound_server_the_window_runs_silently_and_exits_0()
    {
        RequireDisplay();
        var r = GameProcess.Run(["--frames", "60", "--data-dir", Path.Combine(_dir, "data")], Silent);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.DoesNotContain("[exception]", r.Stderr);
        Assert.DoesNotContain("[error]", r.Stderr);
    }

    [WindowFact]
    public void A_missing_font_file_is_named_and_the_game_does_not_start()
    {
        RequireDisplay();
        // The fonts are deleted from a copy, so the build folder the other tests run from stays
        // whole.
        var copy = Path.Combine(_dir, "game");
        CopyTree(GameProcess.BuildFolder, copy);
        var fonts = Directory.GetFiles(Path.Combine(copy, "assets", "fonts"), "*.ttf");
        // Without a font to delete, the loop would do nothing and the run below would prove
        // nothing.
        Assert.NotEmpty(fonts);
        foreach (var f in fonts) File.Delete(f);

        var r = GameProcess.Run(["--frames", "30", "--data-dir", Path.Combine(_dir, "data")], Silent, folder: copy);
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(Path.GetFileName(fonts[0]), r.Stderr);
    }

    [WindowFact]
    public void The_bench_trace_has_a_line_per_frame_with_its_stage_and_what_the_frame_logged()
    {
        RequireDisplay();
        var trace = Path.Combine(_dir, "trace.csv");
        var r = GameProcess.Run(["--frames", "20", "--bench", "--bench-trace", trace, "--data-dir", Path.Combine(_dir, "data")], Silent);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = File.ReadAllLines(trace);
        Assert.Equal("frame,steps,ms,update,scene,canvas,present,draws,triangles,stage,log", lines[0]);
        // a line a drawn frame; the drawn frames ran the 20 steps between them, at most four each
        int steps = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            // The log is the last column, so a comma inside it cannot shift the cells read here.
            var cells = lines[i].Split(',');
            Assert.Equal((i - 1).ToString(), cells[0]);
            // A drawn frame may run no step at all, so the number of lines need not be 20; only
            // the sum of the steps has to be.
            Assert.InRange(int.Parse(cells[1]), 0, 4);
            steps += int.Parse(cells[1]);
            Assert.True(double.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture) > 0, lines[i]);
            Assert.Equal("salon", cells[9]);
        }
        Assert.Equal(20, steps);
        Assert.Equal("1", lines[1].Split(',')[1]);
        // the loading scene is logged by the first frame
        Assert.Contains("LoadScene", lines[1]);
        // The summary on stdout has to count the same frames as the trace: a file of 14 lines
        // means 13 frames.
        Assert.Contains($"\"stages\":{{\"salon\":{{\"frames\":{lines.Length - 1}", r.Stdout);
    }

    /// <summary>
    /// A plain theory and not a window fact, since these cases are about having no usable display.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":987", null)] // named but not there
    [InlineData(null, "wayland-0")] // a Wayland desktop without XWayland: the window needs X
    public void Without_a_display_the_window_mode_suggests_headless_and_exits_1(string? display, string? wayland)
    {
        var r = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(1, r.ExitCode);
        // Exactly one non-blank line is accepted, so a stack trace beside the hint fails the test.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("--headless", line);
    }

    /// <summary>
    /// Creates the folders first because File.Copy does not make them. It does not overwrite, so a
    /// file already in the target makes it throw.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
