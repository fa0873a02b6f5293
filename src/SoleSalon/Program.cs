using System.Diagnostics;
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
        if (!Options.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return 2;
        }
        if (options.Help)
        {
            stdout.Write(Options.Usage);
            return 0;
        }
        if (!TryPrepareDataDir(options, out var dataDir, out error))
        {
            stderr.WriteLine("SoleSalon: " + error);
            return options.DataDir != null ? 2 : 1;
        }
        // the clips synthesise while the store opens and the window comes up
        GameSetup.PrepareContent();
                Application.PersistentDataPath = dataDir;
        Log.SetFile(Path.Combine(dataDir, "log.txt"));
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
            foreach (var (key, value) in options.Sets)
            {
                if (value is int i) ProgressStore.SetInt(key, i);
                else ProgressStore.SetString(key, (string)value);
            }
            var player = options.Autoplay ? new AutoPlayer() : null;
            int code = options.Headless ? RunHeadless(options, stdout, player) : RunWindow(options, stdout, stderr, player);
            if (code == 0 && player?.Failure is { } failure)
            {
                stderr.WriteLine("SoleSalon: " + failure);
                code = 1;
            }
            if (code == 0 && options.DumpStore) stdout.WriteLine(ProgressStore.ToJson());
            return code;
        }
        finally
        {
            ProgressStore.Close();
            Log.Close();
        }
    }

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

    private static int RunHeadless(Options options, TextWriter stdout, AutoPlayer? player)
    {
        using var host = new HeadlessHost(options.Width, options.Height);
        GameSetup.Start();
        var samples = new List<FrameSample>(options.Frames ?? 1024);
        long t0 = Stopwatch.GetTimestamp();
        while (!Application.QuitRequested && (options.Frames == null || host.Frames < options.Frames))
        {
            // headless, a player with nothing more to do ends the run
            if (player is { Finished: true }) break;
            long start = Stopwatch.GetTimestamp();
            player?.BeforeFrame();
            host.Tick();
            if (options.Bench) samples.Add(new FrameSample(Stopwatch.GetElapsedTime(start).TotalMilliseconds, 0, 0));
        }
        host.Quit();
        Log.Info($"headless run: {host.Frames} frames in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
        if (options.Bench) stdout.WriteLine(BenchJson("headless", BenchReport.From(samples)));
        return 0;
    }

    private static int RunWindow(Options options, TextWriter stdout, TextWriter stderr, AutoPlayer? player)
    {
        var windowOptions = new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.Screenshot == null ? null : Path.GetFullPath(options.Screenshot),
            Bench = options.Bench,
            BeforeFrame = player == null ? null : player.BeforeFrame,
            FrameDrawn = AnswerScreenRequests,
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
        using (host)
        {
            // photos ask for the next drawn frame; the host answers after drawing it
            PhotoManager.RequestScreen = ScreenRequests.Add;
            GameSetup.Start();
            host.Run();
            if (!PhotoManager.WaitForSaves(TimeSpan.FromSeconds(5))) Log.Warning("a photo was still being saved when the game closed");
            if (options.Bench) stdout.WriteLine(BenchJson("window", host.BenchReport));
        }
        return 0;
    }

    private static readonly List<Action<ScreenPixels?>> ScreenRequests = new();

    private static void AnswerScreenRequests(WindowHost host)
    {
        if (ScreenRequests.Count == 0) return;
        var waiting = ScreenRequests.ToArray();
        ScreenRequests.Clear();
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
