using System.Text.Json;
using System.Text.RegularExpressions;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Economy;

/// <summary>
/// The two runs of <see cref="TenDayRunTests"/>, started side by side when the class starts (each on a fresh
/// data folder of its own); each case waits for its own.
/// </summary>
public sealed class TenDayRuns : IDisposable
{
    public sealed record Run(string Dir, GameProcess.Result Result);

    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-tendays-").FullName;
    private readonly Dictionary<bool, Task<Run>> _runs;

    public TenDayRuns() => _runs = new[] { true, false }.ToDictionary(videos => videos, videos => Task.Run(() => Play(Path.Combine(_dir, videos ? "ready" : "refused"), videos)));

    private static Run Play(string dir, bool videos)
    {
        var env = new Dictionary<string, string?> { ["SOLESALON_AD_READY"] = videos ? "1" : "0" };
        var r = GameProcess.Run(["--headless", "--data-dir", dir, "--set", "IsTuto=0", "--autoplay", "--autoplay-days", "10", "--dump-store"],
            env, timeoutMs: 600_000);
        return new Run(dir, r);
    }

    /// <summary>The run with videos ready, or with every video refused, once it has ended.</summary>
    public Run With(bool videos) => _runs[videos].GetAwaiter().GetResult();

    public void Dispose()
    {
        // the games end (or are killed by their time limit) before their folders go
        Task.WaitAny(Task.WhenAll(_runs.Values));
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Ten days of the salon played headless by the built-in player on a fresh data folder, with videos ready and with
/// every video refused: the store, the log and the analytics must tell the same story.
/// </summary>
public class TenDayRunTests(TenDayRuns runs) : IClassFixture<TenDayRuns>
{
    public static TheoryData<string, bool> Runs => new()
    {
        { "videos ready", true },
        { "videos refused", false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_built_in_player_runs_ten_days_and_the_store_agrees_with_the_log(string name, bool videos)
    {
        var (dir, r) = runs.With(videos);
        Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}\n{Tail(r.Stderr)}");
        // the log goes to the error stream, the dumped store to the output
        var log = r.Stderr.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var store = JsonDocument.Parse(r.Stdout.Split('\n').Last(l => l.StartsWith('{'))).RootElement;
        int Key(string k) => store.TryGetProperty(k, out var v) ? v.GetInt32() : 0;

        // the day rule unlocks tools 1 to 7 at the ends of days 1 to 7, and nothing after day 8
        Assert.Equal(11, Key("Day"));
        Assert.Equal(7, Key("UnlockToolIndex"));
        Assert.Equal(0, Key("CuredPeopleNumber"));

        // each regular customer's pay, the bonuses and the tip jar, less what the fit-up cost
        int Sum(string pattern) => log.Select(l => Regex.Match(l, pattern)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value));
        int pays = Sum(@"^finish: mission \d+ pays (\d+)$");
        int bonus = Sum(@"^finish panel: the (?:video bonus|doubling) adds (\d+)$");
        int tips = Sum(@"^tip jar: pays (\d+)$");
        int spent = Sum(@"^fit-up: slot \d+ to level \d+ for (\d+)$");
        Assert.True(pays > 0 && spent > 0, $"{name}: pays {pays}, fit-up {spent}");
        Assert.Equal(pays + bonus + tips - spent, Key("Money"));

        // the day each customer was finished in, from the order of the log
        var dayOf = new Dictionary<int, int>();
        var perDay = new int[12];
        int day = 1;
        foreach (var line in log)
        {
            if (Regex.Match(line, @"^finish: mission (\d+) pays") is { Success: true } f)
            {
                dayOf[int.Parse(f.Groups[1].Value)] = day;
                perDay[day]++;
            }
            else if (Regex.Match(line, @"^day ended: day (\d+) is next$") is { Success: true } d)
            {
                Assert.Equal(day + 1, int.Parse(d.Groups[1].Value));
                day++;
            }
        }
        Assert.Equal(11, day);
        for (int d = 1; d <= 10; d++) Assert.True(perDay[d] > 0, $"{name}: day {d} logged no customer");
        Assert.Equal(Key("PeopleNumber"), dayOf.Count);

        // one start and one completion per regular customer, in order, with the day's level; the last customer
        // of a day completes with the next day's level
        var events = File.ReadLines(Path.Combine(dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() is "MissionStarted" or "MissionCompleted").ToArray();
        var lastOfDay = dayOf.GroupBy(kv => kv.Value).Select(g => g.Max(kv => kv.Key)).ToHashSet();
        int expectedId = 1;
        for (int i = 0; i < events.Length; i += 2)
        {
            Assert.True(i + 1 < events.Length, $"{name}: mission {expectedId} started but never completed");
            var (started, completed) = (events[i].GetProperty("params"), events[i + 1].GetProperty("params"));
            Assert.Equal("MissionStarted", events[i].GetProperty("event").GetString());
            Assert.Equal("MissionCompleted", events[i + 1].GetProperty("event").GetString());
            int id = started.GetProperty("missionID").GetInt32();
            Assert.Equal(expectedId++, id);
            Assert.Equal(id, completed.GetProperty("missionID").GetInt32());
            Assert.Equal("regular", started.GetProperty("missionType").GetString());
            Assert.Equal(dayOf[id], started.GetProperty("day_level").GetInt32());
            Assert.Equal(dayOf[id] + (lastOfDay.Contains(id) ? 1 : 0), completed.GetProperty("day_level").GetInt32());
        }
        Assert.Equal(dayOf.Count, expectedId - 1);

        if (!videos)
        {
            // nothing a video pays for was granted
            Assert.Equal(0, bonus + tips);
            Assert.DoesNotContain(log, l => l.Contains("watched to the end") || l.StartsWith("GetMoreStep:") || l.Contains(" by video")
                || l.StartsWith("autoplay: takes "));
        }
    }

    private static string Tail(string s) => string.Join('\n', s.Split('\n').TakeLast(30));
}
