using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using SoleSalon.Game;

namespace SoleSalon;

/// <summary>The executable: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game with a command line; returns the exit code (2: bad command line, 1: cannot start).</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        EngineConfig.Use(GameConfig.Engine);
        if (!Options.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return 0;
        }
        // a missing native library is an installation fault: say which file, before anything of the run starts
        // (a headless run draws nothing and needs no raylib)
        if (!NativeLibraries.TryCheck(NativeLibraries.Sqlite, out error)
            || (!options.Headless && !NativeLibraries.TryCheck(NativeLibraries.Raylib, out error)))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 1;
        }
        // the picture is first written beside its name, then moved over it: both names must be possible
        if (options.Screenshot != null && !TryCheckOutputFile("--screenshot", options.Screenshot, WindowHost.ScreenshotTempPath(options.Screenshot), out error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 1;
        }
        if (options.BenchTrace != null && !TryCheckOutputFile("--bench-trace", options.BenchTrace, Path.GetFullPath(options.BenchTrace), out error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 1;
        }
        if (!TryPrepareDataDir(options, out var dataDir, out error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 1;
        }
        // one game per data folder: a second copy leaves the folder, its store and its log alone
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir, out _);
        }
        catch (ProgressStoreException e)
        {
            stderr.WriteLine("SoleSalon: " + e.Message);
            return 1;
        }
        if (folderLock == null)
        {
            stderr.WriteLine($"SoleSalon: the data folder '{dataDir}' is in use by another copy of SoleSalon; close that copy first or choose another folder with --data-dir");
            return 1;
        }
        using (folderLock)
            return RunInFolder(options, dataDir, stdout, stderr);
    }

    private static int RunInFolder(Options options, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        // what the run keeps (data folder, log, store) is set up in the context that its host then runs
        using var context = new EngineContext();
        using var current = context.Enter();
        // from here on a signal to end is a request to quit, taken by the next frame
        using var signals = new QuitSignals();
        // the clips synthesise while the store opens and the window comes up
        GameSetup.PrepareContent();
        Application.PersistentDataPath = dataDir;
        Log.SetFile(Path.Combine(dataDir, "log.txt"));
        var faults = new RunFaults();
        ProgressStore.WriteFailed += faults.OnWriteFailed;
        try
        {
            try
            {
                ProgressStore.Open(dataDir);
            }
            catch (ProgressStoreException e)
            {
                stderr.WriteLine("SoleSalon: " + e.Message);
                return 1;
            }
            var player = options.Autoplay ? new AutoPlayer { Days = options.AutoplayDays, HoldsFinishPanel = options.HoldFinish, Pace = options.AutoplayPace } : null;
            // every draw of the run comes from this seed; one drawn here is logged so that the run can be replayed
            int seed = options.Seed ?? Random.Shared.Next();
            void Started()
            {
                // the host's draws are its own: seed them once it exists, before the game's first frame
                GameRandom.Seed(seed);
                Log.Info($"seed: {seed} (replay with --seed {seed})");
                // the run's faults are heard from the first frame on
                Log.AddCallback(faults.OnLog);
                // values from the command line go in only once the game can run, and together
                if (options.Sets.Count > 0)
                    ProgressStore.WriteGroup(() =>
                    {
                        foreach (var (key, value) in options.Sets)
                        {
                            if (value is int i) ProgressStore.SetInt(key, i);
                            else ProgressStore.SetString(key, (string)value);
                        }
                    });
            }
            // the input and the booking go in before each frame runs
            Action? beforeFrame = null;
            bool quitting = false;
            beforeFrame += () =>
            {
                if (quitting || signals.Heard is not { } signal) return;
                quitting = true;
                Log.Info($"{signal} received: the game quits as the exit panel's confirm does");
                Vexa.ToolManager.Instance?.ApplicationExit();
                if (!Application.QuitRequested) Application.Quit();
            };
            if (options.ExtrasOnly is int step) beforeFrame += () => BookExtrasOnly(step);
            if (player != null) beforeFrame += player.BeforeFrame;
            // in the window the run ends with the player's, as a headless run does, unless it was told to
            // leave the finish panel on screen
            if (player != null && !options.Headless)
                beforeFrame += () => { if (player.Finished && (!player.HoldsFinishPanel || player.Failure != null)) Application.Quit(); };
            int code = options.Headless ? RunHeadless(options, stdout, player, beforeFrame, Started) : RunWindow(options, stdout, stderr, beforeFrame, Started);
            if (code == 0 && player?.Failure is { } failure)
            {
                stderr.WriteLine("SoleSalon: " + failure);
                code = 1;
            }
            // headless runs are checks: progress that was not saved, or a frame that failed, fails the run
            if (code == 0 && options.Headless && faults.First is { } fault)
            {
                stderr.WriteLine("SoleSalon: " + fault);
                code = 1;
            }
            if (options.DumpStore)
            {
                try
                {
                    // what the file holds, not what memory holds: a write that failed is not in it
                    stdout.WriteLine(ProgressStore.ToJson(ProgressStore.FileEntries()));
                }
                catch (ProgressStoreException e)
                {
                    stderr.WriteLine("SoleSalon: " + e.Message);
                    code = 1;
                }
            }
            return code;
        }
        finally
        {
            ProgressStore.WriteFailed -= faults.OnWriteFailed;
            Log.RemoveCallback(faults.OnLog);
            ProgressStore.Close();
            Log.Close();
        }
    }

    // the first thing that went wrong in a run without anyone noticing: a write that failed, an exception caught in a frame
    private sealed class RunFaults
    {
        public string? First { get; private set; }
        public void OnWriteFailed(string message) => First ??= message;
        public void OnLog(string message, string stack, LogLevel level)
        {
            if (level == LogLevel.Exception) First ??= "a frame failed: " + message;
        }
    }

    // Checks up front that the file a run writes when it ends can be written, so that a long run does not end
    // in a failed save: its folder exists, and a file of the longest name the save uses (probe) can be made
    // there. A probe that is there already is opened as it stands, not changed.
    private static bool TryCheckOutputFile(string option, string file, string probe, out string error)
    {
        error = "";
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(dir))
        {
            error = $"{option} '{file}': the folder '{dir}' does not exist";
            return false;
        }
        try
        {
            if (File.Exists(probe)) { using var open = new FileStream(probe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1); }
            else { using var made = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose); }
            return true;
        }
        catch (PathTooLongException)
        {
            string name = Path.GetFileName(full);
            error = $"{option}: the file name '{Shorten(name)}' ({System.Text.Encoding.UTF8.GetByteCount(name)} bytes) is longer than the file system allows; choose a shorter one";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{option} '{Shorten(file)}': the file cannot be written in '{dir}' ({e.Message})";
            return false;
        }
    }

    // a name of any length as the one line of an error shows it
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..40] + "…" + text[^12..];

    private static bool TryPrepareDataDir(Options options, out string dir, out string error)
    {
        error = "";
        dir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataPath());
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = options.DataDir != null
                ? $"--data-dir '{options.DataDir}' cannot be used as the data folder: {e.Message}"
                : $"the data folder '{dir}' cannot be created: {e.Message} (choose one with --data-dir)";
            return false;
        }
    }

    // the game manager of the running host that has its visits booked already
    private static readonly HostSingle<GameManager> _booked = new();

    // an extras-only visit as the showcase's buttons book it, set once on each game manager as it appears: its
    // customers come for that extra care step alone
    private static void BookExtrasOnly(int step)
    {
        var gm = GameManager._GameManager;
        if (gm == null || gm.IsDestroyed || gm == _booked.Value) return;
        _booked.Value = gm;
        gm.OnlyMoreStep = true;
        gm.MoreStepIndex = step;
        Log.Info($"extras-only visits booked: {Options.ExtraSteps[step]}");
    }

    private static int RunHeadless(Options options, TextWriter stdout, AutoPlayer? player, Action? beforeFrame, Action started)
    {
        using var host = new HeadlessHost(options.Width, options.Height, EngineContext.Current);
        started();
        GameSetup.Start();
        // the figures grow with the run: a frame limit is a bound, not a size to reserve up front
        var samples = new List<FrameSample>();
        long t0 = Stopwatch.GetTimestamp();
        while (!Application.QuitRequested && (options.Frames == null || host.Frames < options.Frames))
        {
            // headless, a player with nothing more to do ends the run
            if (player is { Finished: true }) break;
            long start = Stopwatch.GetTimestamp();
            beforeFrame?.Invoke();
            host.Tick();
            // the headless screen is a window without bars
            options.Locator?.AfterFrame(p => new Vector2(p.X, Screen.Height - p.Y));
            if (options.Bench) samples.Add(new FrameSample(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0, 0));
        }
        host.Quit();
        Log.Info($"headless run: {host.Frames} frames in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        if (options.Bench) stdout.WriteLine(BenchJson("headless", BenchReport.From(samples)));
        return 0;
    }

    private static int RunWindow(Options options, TextWriter stdout, TextWriter stderr, Action? beforeFrame, Action started)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            Context = EngineContext.Current,
            FrameRate = options.FrameRate,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            Bench = options.Bench,
            BenchStage = options.Bench ? BenchStages.Of : null,
            Blur = !options.NoBlur,
            BeforeFrame = beforeFrame,
            FrameDrawn = options.Locator is { } locator ? h => { AnswerScreenRequests(h); Locate(h, locator); } : AnswerScreenRequests,
        };
        // a missing font is an installation fault: say which file, before a window flashes up
        if (!File.Exists(windowOptions.FontPath))
        {
            stderr.WriteLine($"SoleSalon: the font file {windowOptions.FontPath} is missing; restore assets/fonts/{Path.GetFileName(windowOptions.FontPath)} beside the game");
            return 1;
        }
        WindowHost host;
        try
        {
            host = new WindowHost(windowOptions);
        }
        catch (WindowUnavailableException e)
        {
            stderr.WriteLine("SoleSalon: " + e.Message);
            return 1;
        }
        catch (FileNotFoundException e)
        {
            stderr.WriteLine($"SoleSalon: the font file {e.FileName ?? windowOptions.FontPath} is missing: {e.Message}");
            return 1;
        }
        catch (FontFileException e)
        {
            stderr.WriteLine($"SoleSalon: {e.Message}; restore assets/fonts/{Path.GetFileName(windowOptions.FontPath)} beside the game");
            return 1;
        }
        using (host)
        {
            // photos ask for the next drawn frame; the host answers after drawing it
            PhotoManager.RequestScreen = ScreenRequests.Value.Add;
            started();
            // the log lines of each frame, for the trace (the host has a log of its own: listen once it is there)
            var events = new List<(int Frame, string Message)>();
            void Heard(string message, string stack, LogLevel level) { lock (events) events.Add((host.Samples.Count, message)); }
            if (options.BenchTrace != null) Log.AddCallback(Heard);
            GameSetup.Start();
            try { host.Run(); }
            catch (ScreenshotException e)
            {
                // the name was checked at start; what fails now is the disk (full, gone, made read-only)
                stderr.WriteLine("SoleSalon: " + e.Message);
                return 1;
            }
            finally { Log.RemoveCallback(Heard); }
            if (!PhotoManager.WaitForSaves(TimeSpan.FromSeconds(5))) Log.Warning("a photo was still being saved when the game closed");
            if (options.Bench) stdout.WriteLine(BenchJson("window", host.BenchReport));
            if (options.BenchTrace != null && !TryWriteTrace(options.BenchTrace, host.Samples, events, out var error))
            {
                stderr.WriteLine("SoleSalon: " + error);
                return 1;
            }
        }
        return 0;
    }

    // one line a drawn frame: the game steps it ran, its figures, its stage and what the game logged while
    // it ran (log lines logged before the first frame go with frame 0)
    private static bool TryWriteTrace(string path, IReadOnlyList<FrameSample> samples, List<(int Frame, string Message)> events, out string error)
    {
        error = "";
        var byFrame = events.GroupBy(e => Math.Min(e.Frame, Math.Max(0, samples.Count - 1))).ToDictionary(g => g.Key, g => string.Join(" | ", g.Select(e => e.Message)));
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            using var w = new StreamWriter(path);
            w.WriteLine("frame,steps,ms,update,scene,canvas,present,draws,triangles,stage,log");
            for (int i = 0; i < samples.Count; i++)
            {
                var s = samples[i];
                string log = byFrame.TryGetValue(i, out var l) ? "\"" + l.Replace("\"", "\"\"") + "\"" : "";
                w.WriteLine(string.Create(ci, $"{i},{s.Steps},{s.Milliseconds:0.###},{s.UpdateMs:0.###},{s.SceneMs:0.###},{s.CanvasMs:0.###},{s.PresentMs:0.###},{s.Draws},{s.Triangles},{s.Stage},{log}"));
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--bench-trace '{path}' cannot be written: {e.Message}";
            return false;
        }
    }

    // the locator's screen points (the game area's bottom-left origin) as window pixels (top-left origin)
    private static void Locate(WindowHost host, ScreenLocator locator)
    {
        var area = host.Area;
        float kx = area.Width / (float)Math.Max(1, Screen.Width), ky = area.Height / (float)Math.Max(1, Screen.Height);
        locator.AfterFrame(p => new Vector2(area.X + p.X * kx, area.Y + area.Height - p.Y * ky));
    }

    // the photos waiting for the next frame that the running host draws
    private static readonly HostLocal<List<Action<ScreenPixels?>>> ScreenRequests = new(() => new());

    private static void AnswerScreenRequests(WindowHost host)
    {
        var requests = ScreenRequests.In(host.Context);
        if (requests.Count == 0) return;
        var waiting = requests.ToArray();
        requests.Clear();
        ScreenPixels? pixels;
        try
        {
            var (w, h, rgba) = host.ReadGameArea();
            pixels = new ScreenPixels(w, h, rgba);
        }
        catch (Exception e)
        {
            Log.Warning($"the screen could not be read: {e.Message}");
            pixels = null;
        }
        foreach (var answer in waiting) answer(pixels);
    }

    // the report's own figures, with the mode first so that a reader knows which clock they come from
    private static string BenchJson(string mode, BenchReport report)
    {
        var json = new JsonObject { ["mode"] = mode };
        foreach (var (key, value) in JsonNode.Parse(report.ToJson())!.AsObject().ToArray())
            json[key] = value?.DeepClone();
        return json.ToJsonString();
    }
}
