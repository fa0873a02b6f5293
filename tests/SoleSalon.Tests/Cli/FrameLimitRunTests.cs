using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>A frame limit bounds a run; it is no size to reserve.</summary>
public sealed class FrameLimitRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-frames-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_largest_frame_limit_runs_until_the_player_is_done(bool bench)
    {
        string[] extra = bench ? ["--bench"] : [];
        // the built-in player ends the day long before the limit: the limit must cost nothing until then
        var r = GameProcess.Run(["--headless", "--frames", "2147483647", "--data-dir", _dir, "--seed", "4", "--set", "IsTuto=0", "--autoplay", .. extra],
            timeoutMs: 120_000);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("day ended: day 2 is next", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        if (bench) Assert.Contains("\"mode\":\"headless\"", r.Stdout);
    }
}
