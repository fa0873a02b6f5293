using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>The exit panel over the salon: frosted by the screen blur, plain without the blur shader.</summary>
public sealed class FrostedPanelTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-frost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // no sound server, and no interstitial over the panel
    private static readonly Dictionary<string, string?> Env = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
        ["ALSA_CONFIG_PATH"] = null,
        ["SOLESALON_AD_INTERSTITIALS"] = "0",
    };

    // how much neighbouring pixels differ across the band above the exit card: the salon's and the start
    // panel's edges when sharp, next to nothing when blurred
    private static double Edges(Png png, int y0, int y1)
    {
        long sum = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 1; x < png.Width; x++)
            {
                var a = png[x - 1, y];
                var b = png[x, y];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                n++;
            }
        return (double)sum / n;
    }

    private const string StartButton = "ui:StartPanel/StartButton", CancelButton = "ui:ExitCanvas/ExitPanel/Card/CancelButton";

    private Png ExitPanel(string name, params string[] extra)
    {
        using var run = MouseRun.Start(Path.Combine(_dir, name), ["--set", "IsTuto=0", .. extra], [StartButton, CancelButton], Env);
        // the salon is running once its banner has been laid out, and the start panel stands still over it
        run.WaitForLine("ShowBannersBackground");
        run.WaitLocated(StartButton);
        run.Key("Escape");
        // the exit panel shows and takes presses
        run.WaitLocated(CancelButton);
        var shot = run.Picture(Path.Combine(_dir, name + ".png"));
        run.Close();
        var r = run.WaitForExit(TimeSpan.FromSeconds(20));
        Assert.DoesNotContain("[exception]", r.Stderr);
        return shot;
    }

    [WindowFact]
    public void The_exit_panel_blurs_the_salon_behind_it_and_without_the_blur_shader_dims_it_plainly()
    {
        Assert.True(MouseRun.ToolsAvailable, "Xvfb, xdotool and import (ImageMagick) are needed to press Escape and see the window");
        // each on a screen of its own: both at once
        var frostedRun = Task.Run(() => ExitPanel("frosted"));
        var plainRun = Task.Run(() => ExitPanel("plain", "--no-blur"));
        Task.WhenAll(frostedRun, plainRun).GetAwaiter().GetResult();
        var (frosted, plain) = (frostedRun.Result, plainRun.Result);
        Assert.Contains("Unable to find required shader \"Hidden/SeparableGlassBlur\"", ReadLog(Path.Combine(_dir, "plain", "data", "log.txt")));
        Assert.DoesNotContain("Unable to find required shader", ReadLog(Path.Combine(_dir, "frosted", "data", "log.txt")));

        // the band between the top of the screen and the exit card (which stands in the middle)
        double soft = Edges(frosted, 20, 330), sharp = Edges(plain, 20, 330);
        Assert.True(sharp > 3 * soft, $"edges above the card: {soft:F2} frosted, {sharp:F2} plain");
        // frosted is not blank: the salon's colours still show through, top to bottom
        var top = frosted[270, 40];
        var low = frosted[270, 900];
        Assert.True(Math.Abs(top.R - low.R) + Math.Abs(top.G - low.G) + Math.Abs(top.B - low.B) > 20, $"frost {top} at the top, {low} low down");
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
