using System.Text.RegularExpressions;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The <c>--locate</c> lines that tell a program outside where to press in the window.</summary>
public sealed class LocateOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-locate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("StartPanel/StartButton")] // no kind
    [InlineData("ui:")]
    [InlineData("button:StartPanel")]
    [InlineData("tool:Spoon")]
    [InlineData("tool:3")] // a number would pass as a tool
    [InlineData("held:knife")]
    [InlineData("area:Wart")]
    [InlineData("area:-1")]
    public void A_target_that_is_none_is_refused_with_exit_2(string target)
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--locate", "ui:StartPanel", "--locate", target], new StringWriter(), stderr);
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--locate", line);
        Assert.Contains(target, line);
    }

    [Fact]
    public void The_start_button_is_told_in_window_pixels_from_the_top_left_once_it_stands_still()
    {
        var data = Path.Combine(_dir, "data");
        // a size other than the default, so that nothing comes out right by a fixed layout alone
        var r = GameProcess.Run(["--headless", "--frames", "300", "--window", "600x1300", "--data-dir", data, "--set", "IsTuto=0",
            "--locate", "ui:StartPanel/StartButton", "--locate", "area:FootCallus_NoPolish"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        var lines = File.ReadAllLines(Path.Combine(data, "log.txt")).Where(l => l.StartsWith("locate: ", StringComparison.Ordinal)).ToList();
        // told once while it stands still; no foot, no patches
        var line = Assert.Single(lines);
        var m = Regex.Match(line, @"^locate: ui:StartPanel/StartButton (\d+) (\d+) (\d+) (\d+) at (\d+) (\d+)$");
        Assert.True(m.Success, line);
        int[] n = Enumerable.Range(1, 6).Select(i => int.Parse(m.Groups[i].Value)).ToArray();
        var (x, y, w, h, px, py) = (n[0], n[1], n[2], n[3], n[4], n[5]);
        // the button lies across the middle, low on the screen: y grows downwards
        Assert.InRange(px, x, x + w);
        Assert.InRange(py, y, y + h);
        Assert.InRange(px, 300 - 5, 300 + 5);
        Assert.True(py > 1300 * 3 / 4, line);
        Assert.True(w > 100 && h > 20 && x + w < 600 && y + h < 1300, line);
    }
}
