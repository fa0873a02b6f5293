using System.Diagnostics;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>The window's close button ends the game as a quit from the game does.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-close-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Dictionary<string, string?> Silent = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
        ["ALSA_CONFIG_PATH"] = null,
    };

    [WindowFact]
    public void Closing_the_window_runs_the_quit_rules_commits_them_and_exits_0()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required (SOLESALON_REQUIRE_WINDOW=1) but DISPLAY is unset");
        Assert.True(ScreenTools.Available, "xdotool is needed to find the window");
        var data = Path.Combine(_dir, "data");
        // DayFinish is set back to 0 by the quit rules: its value in the file tells whether they ran and were saved
        using var game = GameProcess.Start(["--data-dir", data, "--set", "IsTuto=0", "--set", "DayFinish=1", "--dump-store", "--frames", "3600"], Silent);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = ScreenTools.FindGameWindow();
            var wait = Stopwatch.StartNew();
            // the salon is running once its banner has been laid out
            while (!ReadLog(Path.Combine(data, "log.txt")).Contains("ShowBannersBackground"))
            {
                Assert.False(game.HasExited, "the game ended before the salon showed");
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the salon did not show within 30 s");
                Thread.Sleep(50);
            }
            ScreenTools.CloseWindow(window);
            Assert.True(game.WaitForExit(20_000), "the game did not end after its window was closed");
            game.WaitForExit();
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr.Result}");
            Assert.Contains("\"DayFinish\":0", stdout.Result);
            Assert.DoesNotContain("[exception]", stderr.Result);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static string ReadLog(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }
}
