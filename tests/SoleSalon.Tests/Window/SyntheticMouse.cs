using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>A place in the window as the game's <c>--locate</c> lines tell it: the rectangle a target covers and where to press it (window pixels).</summary>
public readonly record struct Located(int X, int Y, int Width, int Height, int AtX, int AtY)
{
    public int Bottom => Y + Height;
}

/// <summary>
/// The game in a real window on a private screen, driven with the system's synthetic mouse and keyboard
/// (xdotool) as a person's drive it, and pictured as the screen shows it. Where to press comes from the game's
/// <c>--locate</c> log lines, never from pixel positions written into the test; every wait is on a log line,
/// with a generous limit.
/// </summary>
public sealed class MouseRun : IDisposable
{
    /// <summary>How long any one wait for the game may take on a loaded machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    // xdotool's pause between pointer changes: at least a frame, so that raylib sees each of them
    private const string Beat = "0.05";
    // the longest step of a stroke between two pauses, in window pixels
    private const int StrokeStep = 20;

    private static readonly Regex LocateLine = new(@"^locate: (\S+) (?:(gone)|(-?\d+) (-?\d+) (-?\d+) (-?\d+) at (-?\d+) (-?\d+))$", RegexOptions.CultureInvariant);

    private readonly PrivateScreen _screen;
    private readonly Process _game;
    private readonly Task<string> _stdout, _stderr;
    private readonly string _log;

    /// <summary>The game's window.</summary>
    public string Window { get; }

    private MouseRun(PrivateScreen screen, Process game, string data)
    {
        _screen = screen;
        _game = game;
        Data = data;
        _log = Path.Combine(data, "log.txt");
        _stdout = game.StandardOutput.ReadToEndAsync();
        _stderr = game.StandardError.ReadToEndAsync();
        Window = "";
        try
        {
            Window = Tool("timeout", "60", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^SoleSalon$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
            // input only once the game draws its frames
            WaitFor(lines => lines.Any(l => l.StartsWith("window ", StringComparison.Ordinal) && l.Contains(" open")), "the window's first frame");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts a private screen and the game on it with a fresh data folder in <paramref name="dir"/>, the
    /// options <paramref name="args"/> and a <c>--locate</c> for each of <paramref name="targets"/>; without a
    /// sound server unless <paramref name="env"/> names one (its entries are laid over the game's environment).
    /// </summary>
    public static MouseRun Start(string dir, IEnumerable<string> args, IEnumerable<string> targets, IReadOnlyDictionary<string, string?>? env = null)
    {
        var screen = PrivateScreen.Start();
        var data = Path.Combine(dir, "data");
        Process game;
        try
        {
            var all = new List<string> { "--data-dir", data, "--window", "540x1080", "--frames", "36000" };
            all.AddRange(args);
            foreach (var t in targets) all.AddRange(["--locate", t]);
            var vars = new Dictionary<string, string?>
            {
                // no sound server: the game runs silently
                ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
                ["ALSA_CONFIG_PATH"] = null,
            };
            foreach (var (k, v) in env ?? new Dictionary<string, string?>()) vars[k] = v;
            vars["DISPLAY"] = screen.Display;
            vars["WAYLAND_DISPLAY"] = null;
            game = GameProcess.Start(all, vars);
        }
        catch
        {
            screen.Dispose();
            throw;
        }
        // from here on the run stops the game and the screen, also when it cannot find the window
        return new MouseRun(screen, game, data);
    }

    /// <summary>The game's data folder.</summary>
    public string Data { get; }

    /// <summary>Whether the game has ended.</summary>
    public bool HasExited => _game.HasExited;

    /// <summary>Asks the window to close as its close button does (see <see cref="ScreenTools.CloseWindow"/>).</summary>
    public void Close() => ScreenTools.CloseWindow(Window, _screen.Display);

    /// <summary>Waits for the game to end by itself (at most <paramref name="limit"/>, a failure after that): its exit code and what it printed.</summary>
    public GameProcess.Result WaitForExit(TimeSpan limit)
    {
        Assert.True(_game.WaitForExit(limit), $"the game did not end within {limit.TotalSeconds:0} s\n{Tail()}");
        _game.WaitForExit();
        return new GameProcess.Result(_game.ExitCode, _stdout.Result, _stderr.Result);
    }

    // ---- what the game logs ----

    /// <summary>The log's lines so far.</summary>
    public IReadOnlyList<string> Lines()
    {
        try
        {
            using var f = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>The last place the game told for <paramref name="target"/> among <paramref name="lines"/> (from line <paramref name="from"/> on); null when it is gone or was never told.</summary>
    public static Located? Latest(IReadOnlyList<string> lines, string target, int from = 0)
    {
        for (int i = lines.Count - 1; i >= from; i--)
        {
            var m = LocateLine.Match(lines[i]);
            if (!m.Success || m.Groups[1].Value != target) continue;
            if (m.Groups[2].Success) return null;
            int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            return new Located(N(3), N(4), N(5), N(6), N(7), N(8));
        }
        return null;
    }

    /// <summary>Whether the game told anything (a place or gone) for <paramref name="target"/> from line <paramref name="from"/> on.</summary>
    public static bool Told(IReadOnlyList<string> lines, string target, int from) =>
        lines.Skip(from).Any(l => LocateLine.Match(l) is { Success: true } m && m.Groups[1].Value == target);

    /// <summary>
    /// Waits until <paramref name="seen"/> holds for the log; false after <paramref name="limit"/> (default
    /// <see cref="Patience"/>) when <paramref name="optional"/>, a failure naming <paramref name="what"/> otherwise.
    /// </summary>
    public bool WaitFor(Func<IReadOnlyList<string>, bool> seen, string what, TimeSpan? limit = null, bool optional = false)
    {
        var wait = Stopwatch.StartNew();
        while (true)
        {
            if (seen(Lines())) return true;
            if (_game.HasExited)
            {
                _game.WaitForExit();
                Assert.Fail($"the game ended (exit {_game.ExitCode}) while the test waited for {what}\n{Tail()}\n{_stderr.Result}");
            }
            if (wait.Elapsed > (limit ?? Patience))
            {
                if (optional) return false;
                Assert.Fail($"{what} did not come within {(limit ?? Patience).TotalSeconds:0} s\n{Tail()}");
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for a log line that starts with <paramref name="start"/>.</summary>
    public void WaitForLine(string start) => WaitFor(lines => lines.Any(l => l.StartsWith(start, StringComparison.Ordinal)), $"the log line '{start}'");

    /// <summary>Waits until the game tells where <paramref name="target"/> is.</summary>
    public Located WaitLocated(string target)
    {
        Located? at = null;
        WaitFor(lines => (at = Latest(lines, target)) != null, $"the place of {target}");
        return at!.Value;
    }

    private string Tail() => "log (last lines):\n" + string.Join('\n', Lines().TakeLast(40));

    // ---- the mouse ----

    /// <summary>Presses and releases at a point, a frame apart (a press and release in the same frame cancel out).</summary>
    public void Tap(int x, int y) => Xdotool(Move(x, y).Concat(["sleep", Beat, "mousedown", "1", "sleep", Beat, "mouseup", "1"]));

    /// <summary>A click as a mouse gives it: press and release at once, well inside one frame (after a rest at the point).</summary>
    public void Click(int x, int y) => Xdotool(Move(x, y).Concat(["sleep", "0.1", "click", "1"]));

    /// <summary>A key pressed, held for <paramref name="hold"/> seconds (by default over a few frames) and let go.</summary>
    public void Key(string key, double hold = 0.1) =>
        // xdotool waits 12 ms after each key event unless told not to: the hold is the sleep alone
        Xdotool(["keydown", "--delay", "0", "--window", Window, key, "sleep", hold.ToString(CultureInfo.InvariantCulture), "keyup", "--delay", "0", "--window", Window, key]);

    /// <summary>
    /// Taps a button once the game tells where it is and taps again (up to three times) while it does not go
    /// away: a tap that came while something still slid over it is lost.
    /// </summary>
    public void TapUntilGone(string target)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var at = WaitLocated(target);
            Tap(at.AtX, at.AtY);
            if (WaitFor(lines => Latest(lines, target) == null, $"{target} to go", TimeSpan.FromSeconds(5), optional: true)) return;
        }
        Assert.Fail($"{target} stayed after three taps\n{Tail()}");
    }

    /// <summary>
    /// A drag: press at <paramref name="from"/>, move pressed along <paramref name="path"/> in steps of at most
    /// <see cref="StrokeStep"/> pixels a frame apart, release. <paramref name="shot"/>, when given, is taken
    /// half way along, with the button held.
    /// </summary>
    public void Drag((int X, int Y) from, IReadOnlyList<(int X, int Y)> path, string? shot = null)
    {
        // rest before the press: the jump to the tool is not movement
        var first = Move(from.X, from.Y).Concat(["sleep", "0.1", "mousedown", "1", "sleep", "0.1"]).ToList();
        var second = new List<string>();
        var at = from;
        for (int i = 0; i < path.Count; i++)
        {
            var part = shot != null && i >= path.Count / 2 ? second : first;
            var to = path[i];
            int steps = Math.Max(1, (int)Math.Ceiling(Math.Max(Math.Abs(to.X - at.X), Math.Abs(to.Y - at.Y)) / (double)StrokeStep));
            for (int s = 1; s <= steps; s++)
            {
                part.AddRange(Move(at.X + (to.X - at.X) * s / steps, at.Y + (to.Y - at.Y) * s / steps));
                part.AddRange(["sleep", Beat]);
            }
            at = to;
        }
        Xdotool(first);
        if (shot != null) Picture(shot);
        second.AddRange(["mouseup", "1"]);
        Xdotool(second);
    }

    /// <summary>
    /// A quick stroke of two pointer samples: press at <paramref name="from"/>, the pointer at <paramref name="to"/>
    /// <paramref name="apartMs"/> later, release a frame after that.
    /// </summary>
    public void Flick((int X, int Y) from, (int X, int Y) to, int apartMs)
    {
        string apart = (apartMs / 1000.0).ToString(CultureInfo.InvariantCulture);
        Xdotool(Move(from.X, from.Y).Concat(["sleep", "0.1", "mousedown", "1", "sleep", apart]).Concat(Move(to.X, to.Y)).Concat(["sleep", Beat, "mouseup", "1"]));
    }

    /// <summary>The window's size on the screen (pixels), as the X server tells it.</summary>
    public (int Width, int Height) Size()
    {
        var m = Regex.Match(Tool("xdotool", "getwindowgeometry", Window), @"Geometry: (\d+)x(\d+)");
        Assert.True(m.Success, "xdotool told no window geometry");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The window's picture as the screen shows it (the cursor is never in it).</summary>
    public Png Picture(string path)
    {
        Tool("import", "-display", _screen.Display, "-window", Window, "-define", "png:color-type=2", "-depth", "8", "png:" + path);
        return Png.Read(path);
    }

    private IEnumerable<string> Move(int x, int y) => ["mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture)];

    private void Xdotool(IEnumerable<string> args) => Tool("xdotool", args.ToArray());

    // a tool on the private screen; a failure, or a tool that hangs, fails the test
    private string Tool(string tool, params string[] args) => ScreenTools.RunOn(_screen.Display, 90, tool, args);

    /// <summary>Whether the programs this run needs are on PATH: Xvfb, xdotool and ImageMagick's import.</summary>
    public static bool ToolsAvailable => new[] { "Xvfb", "xdotool", "import" }.All(ScreenTools.OnPath);

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit();
        _game.Dispose();
        _screen.Dispose();
    }}
