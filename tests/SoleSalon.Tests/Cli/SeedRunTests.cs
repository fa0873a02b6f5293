/*
 * Checks that a seed fixes a whole run: the executable plays two days headless, and its stored
 * state and masked log are compared between runs. PlayTwoDays runs one process and returns both as
 * a Run; the tests compare Runs of one seed, of two seeds, and of a seed read back from an
 * unseeded run's log. xUnit makes a new instance per test, so the root folder and the run counter
 * belong to one test.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>Seeded runs of the executable: two days played by the built-in player, each run in a data folder of its own.</summary>
public sealed partial class SeedRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("solesalon-seed-").FullName;
    /// <summary>
    /// Raised with Interlocked because one test's runs start on several pool threads at once; a
    /// repeated number would put two games on one data folder.
    /// </summary>
    private int _runs;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private sealed record Run(string Store, string[] Log)
    {
        // what the customers brought and what they paid
        public string[] Days => Log.Where(l => l.StartsWith("Type ") || l.StartsWith("finish: ") || l.StartsWith("tip jar: ")).ToArray();
    }

    private Task<Run> PlayTwoDays(params string[] seed) => Task.Run(() =>
    {
        var dir = Path.Combine(_root, "run" + Interlocked.Increment(ref _runs));
        var r = GameProcess.Run(["--headless", "--set", "IsTuto=0", "--autoplay", "--autoplay-days", "2", .. seed, "--dump-store", "--data-dir", dir], timeoutMs: 180_000);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // The dump is the last line of the output; whatever was printed before it is dropped.
        var store = r.Stdout.Trim().Split('\n')[^1];
        // the two days were played: the third is next
        Assert.Equal(3, JsonDocument.Parse(store).RootElement.GetProperty("Day").GetInt32());
        return new Run(store, File.ReadAllLines(Path.Combine(dir, "log.txt")).Select(Masked).ToArray());
    });

    // times and durations vary from run to run by nature: the same run logs them with other figures
    private static string Masked(string line) => Timestamp().Replace(Duration().Replace(line, "# $1"), "#time");

    /// <summary>
    /// The unit is captured and put back: "12.5 ms" becomes "# ms", so a change of unit still shows
    /// as a difference.
    /// </summary>
    [GeneratedRegex(@"\d+(?:[.,]\d+)?\s*(ms|s)\b")]
    private static partial Regex Duration();

    [GeneratedRegex(@"\d{4}-\d{2}-\d{2}(?:[T ]\d{2}:\d{2}(?::\d{2}(?:\.\d+)?)?(?:Z|[+-]\d{2}:\d{2})?)?|\b\d{1,2}:\d{2}:\d{2}(?:\.\d+)?")]
    private static partial Regex Timestamp();

    [Fact]
    public async Task One_seed_plays_the_same_days_and_another_seed_other_days()
    {
        var runs = await Task.WhenAll(PlayTwoDays("--seed", "42"), PlayTwoDays("--seed", "42"), PlayTwoDays("--seed", "43"));
        var (first, again, other) = (runs[0], runs[1], runs[2]);

        Assert.Contains("seed: 42 (replay with --seed 42)", first.Log);
        Assert.Equal(first.Store, again.Store);
        Assert.Equal(first.Log, again.Log);
        Assert.NotEmpty(first.Days);
        // Whole logs would differ by their seed lines alone, so only the store and the Days lines,
        // which leave the seed out, can show that play itself differed.
        Assert.True(first.Store != other.Store || !first.Days.SequenceEqual(other.Days),
            "seeds 42 and 43 played the same days:\n" + string.Join('\n', first.Days));
    }

    [Fact]
    public async Task A_run_without_a_seed_logs_the_one_it_drew_and_that_seed_replays_it()
    {
        var drawn = await PlayTwoDays();
        var lines = drawn.Log.Select(l => SeedLine().Match(l)).Where(m => m.Success).ToArray();
        var line = Assert.Single(lines);
        Assert.Equal(line.Groups[1].Value, line.Groups[2].Value);

        var replay = await PlayTwoDays("--seed", line.Groups[1].Value);

        Assert.Equal(drawn.Store, replay.Store);
        Assert.Equal(drawn.Log, replay.Log);
    }

    [GeneratedRegex(@"^seed: (\d+) \(replay with --seed (\d+)\)$")]
    private static partial Regex SeedLine();
}
