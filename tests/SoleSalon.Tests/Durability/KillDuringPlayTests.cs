using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using SoleSalon.Game;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Durability;

/// <summary>
/// The built-in player plays day after day on one data folder while the game is killed (SIGKILL) at random
/// moments and started again: after every kill the store must open, agree with itself and hold exactly what
/// the killed run had saved so far, and the next run must go on from there.
/// </summary>
public sealed partial class KillDuringPlayTests : IDisposable
{
    // folders played at once, and kills in each
    private const int Chains = 3;
    private const int KillsPerChain = 18;

    // a set seed replays the same choice of moments (the game's own timing still varies)
    private const string SeedVariable = "SOLESALON_KILL_SEED";

    // a trigger line that never comes (a loaded machine, a stage the run does not reach) ends in a kill all the same
    private static readonly TimeSpan TriggerLimit = TimeSpan.FromSeconds(15);

    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // lines logged just before the game writes (the pay, the tip jar, a purchase, a customer's close, a skin) or
    // just after (a day's end), so that a kill on them lands on or next to a write
    private static readonly string[] Triggers =
    {
        "finish: mission", "tip jar: pays", "autoplay: buys fit-up level", "autoplay: taps the done button",
        "day ended:", "next customer:", "autoplay: claims the unlock",
    };

    /// <summary>When a run is killed: <paramref name="DelayUs"/> microseconds after the start, or after the given occurrence of a line.</summary>
    private sealed record Moment(string? Trigger, int Occurrence, int DelayUs)
    {
        public override string ToString() => Trigger == null ? $"{DelayUs / 1000} ms after the start" : $"{DelayUs} µs after line '{Trigger}' #{Occurrence}";
    }

    // the game's writes follow their lines within a few milliseconds (a frame of the headless game is under one):
    // most kills on a line come at once or within that span, some later; a line that cannot come any more from
    // the store the run starts on (the last tool unlocked, every fit-up level bought) is not waited for
    private static Moment DrawMoment(Random rnd, Held start)
    {
        var triggers = Triggers.Where(t => t switch
        {
            "autoplay: claims the unlock" => start.Unlock < 7,
            "autoplay: buys fit-up level" => start.Levels.Where((level, slot) => level < GameManager.FitUpMaxLevel[slot]).Any(),
            _ => true,
        }).ToArray();
        return rnd.Next(20) switch
        {
            < 4 => new Moment(triggers[rnd.Next(triggers.Length)], rnd.Next(1, 3), 0),
            < 13 => new Moment(triggers[rnd.Next(triggers.Length)], rnd.Next(1, 3), rnd.Next(100, 8_000)),
            < 15 => new Moment(triggers[rnd.Next(triggers.Length)], rnd.Next(1, 3), rnd.Next(8_000, 60_000)),
            _ => new Moment(null, 0, rnd.Next(200_000, 4_000_000)),
        };
    }

    // short waits are spun: a sleeping thread may wake a millisecond or more late
    private static void Wait(int us)
    {
        if (us >= 8_000)
        {
            Thread.Sleep(us / 1000);
            return;
        }
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMicroseconds < us) Thread.SpinWait(20);
    }

    /// <summary>The progress keys this test follows, as the file holds them (defaults for missing keys).</summary>
    private sealed record Held(int Day, int Need, int Cured, int People, int Money, int TodayMoney, int Unlock, int[] Levels)
    {
        public static readonly Held Fresh = new(1, 2, 0, 0, 0, 0, 0, [1, 1, 1]);

        public override string ToString() =>
            $"Day {Day}, Need {Need}, Cured {Cured}, People {People}, Money {Money}, TodayMoney {TodayMoney}, UnlockToolIndex {Unlock}, FitUpLevel {string.Join("/", Levels)}";
    }

    // the store as another program sees it right after the kill, without writing to it
    private static Held ReadHeld(string dir)
    {
        var file = new FileInfo(Path.Combine(dir, "progress.db"));
        // killed before the first commit: no store yet, or an empty file, which is a fresh store
        if (!file.Exists || file.Length == 0) return Held.Fresh;
        var ints = new Dictionary<string, int>();
        using (var snapshot = new StoreSnapshot(file.FullName))
        {
            var db = snapshot.Connection;
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new InvalidDataException("integrity check: " + result);
            }
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT key, int_value FROM entries WHERE kind = 0";
            using var r = cmd.ExecuteReader();
            while (r.Read()) ints[r.GetString(0)] = checked((int)r.GetInt64(1));
        }
        int Get(string key, int def) => ints.TryGetValue(key, out var v) ? v : def;
        return new Held(Get("Day", 1), Get("NeedToCurePeopleNumber", 2), Get("CuredPeopleNumber", 0), Get("PeopleNumber", 0),
            Get("Money", 0), Get("TodayMoney", 0), Get("UnlockToolIndex", 0),
            [Get("FitUpLevel0", 1), Get("FitUpLevel1", 1), Get("FitUpLevel2", 1)]);
    }

    // ---- what a run changed, from its log ----

    private abstract record Change;
    private sealed record Pay(int Mission, int Amount) : Change;
    private sealed record TipJar(int Amount) : Change;
    private sealed record TipJarSkipped : Change;
    private sealed record FitUp(int Slot, int Level, int Price) : Change;

    [GeneratedRegex(@"^finish: mission (\d+) pays (\d+)$")] private static partial Regex PayLine();
    [GeneratedRegex(@"^tip jar: pays (\d+)$")] private static partial Regex TipLine();
    [GeneratedRegex(@"^fit-up: slot (\d) to level (\d+) for (\d+)$")] private static partial Regex FitUpLine();
    [GeneratedRegex(@"^fit-up: slot (\d) to level (\d+) by video$")] private static partial Regex FitUpVideoLine();
    [GeneratedRegex(@"^autoplay: buys fit-up level (\d+) of slot (\d)$")] private static partial Regex BuyLine();

    /// <summary>
    /// The changes of the cash, the tip jar and the fit-up levels in the order the run made them. Each is logged
    /// before its writes, except a purchase, logged after them: a purchase whose tap is the run's last change
    /// and whose line never came may or may not have been saved, so it is listed last.
    /// </summary>
    private static List<Change> ChangesOf(IReadOnlyList<string> lines)
    {
        var changes = new List<Change>();
        FitUp? tapped = null;
        foreach (var line in lines)
        {
            Match m;
            if ((m = PayLine().Match(line)).Success) changes.Add(new Pay(Int(m, 1), Int(m, 2)));
            else if ((m = TipLine().Match(line)).Success) changes.Add(new TipJar(Int(m, 1)));
            else if (line == "autoplay: skips the tip jar") changes.Add(new TipJarSkipped());
            else if ((m = FitUpLine().Match(line)).Success) changes.Add(new FitUp(Int(m, 1), Int(m, 2), Int(m, 3)));
            else if ((m = FitUpVideoLine().Match(line)).Success) changes.Add(new FitUp(Int(m, 1), Int(m, 2), 0));
            else if ((m = BuyLine().Match(line)).Success)
            {
                int slot = Int(m, 2), level = Int(m, 1);
                tapped = new FitUp(slot, level, GameManager.FitUpPrice(slot, level - 1));
                continue;
            }
            else continue;
            tapped = null;
        }
        if (tapped != null) changes.Add(tapped);
        return changes;

        static int Int(Match m, int group) => int.Parse(m.Groups[group].Value);
    }

    /// <summary>
    /// Whether the file holds the start plus some first changes of the run, all of each change or none of it:
    /// the cash, the tip jar and the levels after them, with every customer the file counts as finished paid
    /// (a customer is paid before it is counted, and a paid one may still be waiting to be counted).
    /// </summary>
    private static string? HeldIsAPrefix(Held start, IReadOnlyList<Change> changes, Held held)
    {
        int money = start.Money, today = start.TodayMoney;
        var levels = (int[])start.Levels.Clone();
        int paidUpTo = start.People;
        var states = new List<string>();
        for (int j = 0; ; j++)
        {
            bool counted = paidUpTo >= held.People && paidUpTo <= held.People + 1;
            if (counted && money == held.Money && today == held.TodayMoney && levels.SequenceEqual(held.Levels)) return null;
            states.Add($"after {j} changes: Money {money}, TodayMoney {today}, FitUpLevel {string.Join("/", levels)}, paid up to mission {paidUpTo}");
            if (j == changes.Count) break;
            switch (changes[j])
            {
                case Pay p:
                    money += p.Amount;
                    today += p.Amount;
                    paidUpTo = p.Mission;
                    break;
                case TipJar t:
                    if (t.Amount != today) return $"the tip jar paid {t.Amount} while it held {today}";
                    money += t.Amount;
                    today = 0;
                    break;
                case TipJarSkipped:
                    today = 0;
                    break;
                case FitUp f:
                    if (f.Level != levels[f.Slot] + 1 || (f.Price != 0 && f.Price != GameManager.FitUpPrice(f.Slot, levels[f.Slot])))
                        return $"a purchase of level {f.Level} of slot {f.Slot} for {f.Price} followed level {levels[f.Slot]}";
                    money -= f.Price;
                    levels[f.Slot] = f.Level;
                    break;
            }
        }
        return "the file holds no state that the run passed through:\n  " + string.Join("\n  ", states);
    }

    // ---- the store after a kill ----

    private static int CustomersBefore(int day) => Enumerable.Range(1, day - 1).Sum(d => Math.Min(d + 1, 5));

    private static IEnumerable<string> Disagreements(Held before, Held held, IReadOnlyList<string> lines)
    {
        if (held.Day < before.Day) yield return $"the day went back from {before.Day}";
        if (held.People < before.People) yield return $"the customers finished went back from {before.People}";
        if (held.Need != Math.Min(held.Day + 1, 5)) yield return $"day {held.Day} has {held.Need} customers";
        if (held.Cured < 0 || held.Cured >= held.Need) yield return $"{held.Cured} of the day's {held.Need} customers are cured";
        // a customer counts itself and the day's cured in one write, and the day's last one moves the day on with it
        if (held.People != CustomersBefore(held.Day) + held.Cured)
            yield return $"{held.People} customers finished, but days 1 to {held.Day - 1} and the {held.Cured} cured today make {CustomersBefore(held.Day) + held.Cured}";
        if (held.Unlock != Math.Min(held.Day - 1, 7)) yield return $"tool {held.Unlock} unlocked on day {held.Day}";
        if (HeldIsAPrefix(before, ChangesOf(lines), held) is { } lost) yield return lost;
    }

    // ---- one run ----

    private sealed record Run(List<string> Lines, bool Killed, int ExitCode);

    // plays on the folder until the moment comes, then kills the game; the whole log of the run comes back
    private static Run PlayUntil(string dir, Moment moment)
    {
        using var p = GameProcess.Start(["--headless", "--data-dir", dir, "--set", "IsTuto=0", "--autoplay", "--autoplay-days", "10000"]);
        var lines = new List<string>();
        var triggered = new ManualResetEventSlim();
        int seen = 0;
        bool killed = false;
        void Kill()
        {
            lock (lines)
            {
                if (killed) return;
                killed = true;
            }
            try { p.Kill(); } catch (InvalidOperationException) { }
        }
        var reader = new Thread(() =>
        {
            while (p.StandardError.ReadLine() is { } line)
            {
                lock (lines) lines.Add(line);
                if (moment.Trigger != null && !triggered.IsSet && line.StartsWith(moment.Trigger, StringComparison.Ordinal) && ++seen == moment.Occurrence)
                {
                    // the reader itself kills on the line, or a short wait after it, so that no wake-up comes between
                    if (moment.DelayUs < 8_000)
                    {
                        Wait(moment.DelayUs);
                        Kill();
                    }
                    triggered.Set();
                }
            }
            triggered.Set();
        }) { IsBackground = true };
        reader.Start();
        _ = p.StandardOutput.ReadToEndAsync();

        if (moment.Trigger == null) Wait(moment.DelayUs);
        else if (triggered.Wait(TriggerLimit)) Wait(moment.DelayUs);
        Kill();
        p.WaitForExit();
        reader.Join();
        // a process ended by SIGKILL reports 128 + 9
        return new Run(lines, killed && p.ExitCode == 137, p.ExitCode);
    }

    [Fact]
    public void A_game_killed_at_random_moments_of_many_days_keeps_what_it_saved_and_plays_on_from_there()
    {
        int seed = Environment.GetEnvironmentVariable(SeedVariable) is { } set ? int.Parse(set) : Random.Shared.Next();
        var chains = Enumerable.Range(0, Chains).Select(c => Task.Run(() =>
        {
            try { return PlayChain(Path.Combine(_dir, "chain" + c), new Random(seed + c)); }
            catch (Exception e) { return $"chain{c}: {e}"; }
        })).ToArray();
        var failures = chains.Select(t => t.Result).Where(f => f != null).ToList();
        Assert.True(failures.Count == 0, $"seed {seed} ({SeedVariable}={seed} chooses the same moments again):\n{string.Join("\n\n", failures)}");
    }

    // one folder: killed again and again, then one run that plays a day to its end; the first fault found, or null
    private static string? PlayChain(string dir, Random rnd)
    {
        Directory.CreateDirectory(dir);
        var before = Held.Fresh;
        var history = new StringBuilder();
        string Fail(string what, IReadOnlyList<string> lines) =>
            $"{Path.GetFileName(dir)}: {what}\nkills so far:\n{history}last lines of the run:\n  {string.Join("\n  ", lines.TakeLast(40))}";

        for (int kill = 1; kill <= KillsPerChain; kill++)
        {
            var moment = DrawMoment(rnd, before);
            var run = PlayUntil(dir, moment);
            history.AppendLine($"  {kill}: {moment}: {run.Lines.Count} lines");
            if (!run.Killed) return Fail($"kill {kill}: the game ended by itself with code {run.ExitCode}", run.Lines);
            if (CheckRun(dir, before, run.Lines, out var held) is { } wrong) return Fail($"kill {kill} ({moment}): {wrong}", run.Lines);
            history.AppendLine($"     held {held}");
            before = held;
        }

        // after all that the game still plays the day to its end and quits normally
        var last = GameProcess.Run(["--headless", "--data-dir", dir, "--autoplay", "--autoplay-days", "1"], timeoutMs: 300_000);
        var lastLines = last.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (last.ExitCode != 0) return Fail($"the run after the kills ended with code {last.ExitCode}", lastLines);
        if (!lastLines.Any(l => PayLine().IsMatch(l))) return Fail("the run after the kills finished no customer", lastLines);
        if (CheckRun(dir, before, lastLines, out var end) is { } endWrong) return Fail("the run after the kills: " + endWrong, lastLines);
        if (end.Day != before.Day + 1 || end.Cured != 0) return Fail($"the run after the kills should have ended day {before.Day}: the store holds {end}", lastLines);
        return null;
    }

    private static readonly string[] Faults = { "[error]", "[exception]", "[warn]", "database is locked", "moved it aside" };

    // what a run logged and what it left in the store, against the store it started from; null when all agrees
    private static string? CheckRun(string dir, Held before, IReadOnlyList<string> lines, out Held held)
    {
        held = before;
        if (lines.FirstOrDefault(l => Faults.Any(l.Contains)) is { } fault) return $"the run logged '{fault}'";
        if (Directory.GetFiles(dir, "progress.db.damaged*").Length > 0) return "the store was moved aside";
        // the run went on from the customer the store said was next
        var missions = lines.Select(l => PayLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        if (missions.Count > 0 && !missions.SequenceEqual(Enumerable.Range(before.People + 1, missions.Count)))
            return $"after {before.People} customers the run finished missions {string.Join(", ", missions)}";
        try { held = ReadHeld(dir); }
        catch (Exception e) when (e is SqliteException or InvalidDataException) { return $"the store does not open: {e.Message}"; }
        var wrong = Disagreements(before, held, lines).ToList();
        return wrong.Count == 0 ? null : $"the store holds {held} after {before}:\n  {string.Join("\n  ", wrong)}";
    }
}
