using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>The window's close button ends the game as a quit from the game does.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-close-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Closing_the_window_runs_the_quit_rules_commits_them_and_exits_0()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb and xdotool are needed to find the window on a screen of its own");
        // DayFinish is set back to 0 by the quit rules: its value in the file tells whether they ran and were saved
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0", "--set", "DayFinish=1", "--dump-store"], []);
        // the salon is running once its banner has been laid out
        run.WaitForLine("ShowBannersBackground");
        run.Close();
        var r = run.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("\"DayFinish\":0", r.Stdout);
        Assert.DoesNotContain("[exception]", r.Stderr);
    }
}
