using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using SoleSalon.Game;
using SoleSalon.Tests.Support;
using Xunit.Abstractions;

namespace SoleSalon.Tests.Cli;

/// <summary>
/// The built-in player at a person's pace over every main condition, alone and with each extra care step: how
/// many seconds of play each customer's main steps and extra step take. Each combination is a headless run of
/// its own, with its own data folder, all of them at once.
/// </summary>
public sealed class HumanPaceTests(ITestOutputHelper output)
{
    // what a person should need at most, in seconds of play: the table says which combinations take longer, and
    // the test fails on any of them
    private const double MainLimit = 45, ExtraLimit = 20;
    // a foot not done within this much play did not finish
    private const double GiveUp = 300;

    // the day whose first customer brings each main condition
    private static readonly (int Day, DiseaseType Main)[] Mains =
    {
        (1, DiseaseType.FootCallus_NoPolish), (2, DiseaseType.FootCallusAndCorn), (3, DiseaseType.Fungus), (4, DiseaseType.NailInflammation),
        (5, DiseaseType.CrackedHeel), (6, DiseaseType.GrayNail), (7, DiseaseType.NailChaos), (8, DiseaseType.FootCare),
    };

    private static readonly string[] ExtraArgs = { "fish", "polish", "tattoo", "smell" };

    private sealed record Combination(string Main, int? Extra, string[] Args)
    {
        // the extra the offer shows: an inflamed nail takes the tattoo in place of polish
        public string? ExtraName => Extra is int k
            ? GameManager.MoreStepNames[GameManager.OfferedMoreStep(k, Main == nameof(DiseaseType.NailInflammation))]
            : null;

        // the extra asked for, and the one offered when it differs
        public string ExtraLabel => Extra is int k
            ? GameManager.MoreStepNames[k] + (ExtraName != GameManager.MoreStepNames[k] ? $" (offered as {ExtraName})" : "")
            : "none";
    }

    private sealed record Figures(Combination Of, string Conditions, double? Main, double? Extra, string Note, bool Taken = false);

    private static readonly Regex OnScreen = new(@"^autoplay: the foot of mission \d+ is on screen \((.*)\)$");
    private static readonly Regex Took = new(@"^autoplay: the (main steps|extra step) took (\d+\.\d) s$");

    private static IEnumerable<Combination> Combinations()
    {
        string[] common = ["--headless", "--autoplay", "--autoplay-pace", "human", "--seed", "1", "--set", "IsTuto=0", "--frames", "45000"];
        foreach (var (day, main) in Mains)
        {
            // the day's first customer has no extra; its third is offered the stored extra care step
            yield return new Combination(main.ToString(), null, [.. common, "--set", $"Day={day}"]);
            for (int k = 0; k < 4; k++)
                yield return new Combination(main.ToString(), k, [.. common, "--set", $"Day={day}", "--set", "PeopleNumber=2", "--set", $"MoreStepIndex={k}"]);
        }
        // an extras-only visit: the extra care step alone
        for (int k = 0; k < 4; k++)
            yield return new Combination("", k, [.. common, "--extras-only", ExtraArgs[k]]);
    }

    private static Figures Play(Combination c)
    {
        var dir = Directory.CreateTempSubdirectory("solesalon-pace-").FullName;
        try
        {
            var r = GameProcess.Run([.. c.Args, "--data-dir", dir], timeoutMs: 240_000);
            var lines = r.Stderr.Split('\n').Select(l => l.Trim()).ToList();
            // the customer measured: the first foot, or the third when an extra is offered after the main steps
            int at = c.Extra != null && c.Main != "" ? lines.FindIndex(l => OnScreen.IsMatch(l) && l.Contains("mission 3 ")) : lines.FindIndex(OnScreen.IsMatch);
            if (at < 0) return new Figures(c, "?", null, null, $"no foot came (exit {r.ExitCode})");
            string conditions = OnScreen.Match(lines[at]).Groups[1].Value;
            double? main = null, extra = null;
            // the lines of this customer: up to the next foot
            int end = lines.FindIndex(at + 1, OnScreen.IsMatch);
            foreach (var l in lines.Skip(at).Take((end < 0 ? lines.Count : end) - at))
            {
                if (Took.Match(l) is not { Success: true } m) continue;
                double s = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == "main steps") main ??= s;
                else extra ??= s;
            }
            // an extras-only visit has no main steps: its one foot is the extra step
            if (c.Main == "") (main, extra) = (null, main ?? extra);
            // why a run ended early: the player's own reason when it gave up
            string note = r.ExitCode == 0 ? "" : lines.LastOrDefault(l => l.StartsWith("SoleSalon: ")) ?? lines.LastOrDefault(l => l.StartsWith("autoplay:")) ?? $"exit {r.ExitCode}";
            bool taken = c.ExtraName is { } step && lines.Contains(c.Main == "" ? $"extras-only visits booked: {ExtraArgs[c.Extra!.Value]}" : $"GetMoreStep: {step} taken");
            return new Figures(c, conditions, main is > GiveUp ? null : main, extra is > GiveUp ? null : extra, note, taken);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly Regex PracticeDone = new(@"^practice foot done: (\d+) (\w+) in (\d+\.\d) s$");

    // what a person should need at most for a practice foot, in seconds of play
    private const double PracticeLimit = 30;

    [Fact]
    public void The_tutorial_at_a_human_pace_times_each_practice_foot_and_a_seeded_run_repeats_exactly()
    {
        string[] Log()
        {
            var dir = Directory.CreateTempSubdirectory("solesalon-pace-tuto-").FullName;
            try
            {
                var r = GameProcess.Run(["--headless", "--data-dir", dir, "--autoplay", "--autoplay-pace", "human", "--seed", "1", "--frames", "200000"], timeoutMs: 240_000);
                Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
                // the run's wall time is the one line that differs
                return r.Stderr.Split('\n').Select(l => l.Trim()).Where(l => !l.StartsWith("headless run:")).ToArray();
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        var runs = new[] { 0, 1 }.AsParallel().Select(_ => Log()).ToArray();
        Assert.Equal(runs[0], runs[1]);

        var feet = runs[0].Select(l => PracticeDone.Match(l)).Where(m => m.Success)
            .Select(m => (Index: int.Parse(m.Groups[1].Value), Condition: m.Groups[2].Value, Seconds: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();
        foreach (var f in feet)
            output.WriteLine($"practice foot {f.Index} {f.Condition}: {f.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s{(f.Seconds > PracticeLimit ? $" (over {PracticeLimit} s)" : "")}");
        Assert.Equal(Enumerable.Range(0, 8), feet.Select(f => f.Index));
        // each foot is timed from its own "practice foot:" line: the time of the whole run cannot be one foot's;
        // and each is done within what a person should need
        Assert.All(feet, f => Assert.InRange(f.Seconds, 0.5, PracticeLimit));
    }

    [Fact]
    public void Every_condition_alone_and_with_each_extra_is_played_at_a_human_pace_and_tabled()
    {
        var combinations = Combinations().ToList();
        var figures = new Figures[combinations.Count];
        Parallel.For(0, combinations.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => figures[i] = Play(combinations[i]));

        static string S(double? s) => s is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "did not finish";
        var table = new StringBuilder("| main condition | extra | conditions on the foot | main steps (s) | extra step (s) |\n|---|---|---|---|---|\n");
        var over = new List<string>();
        foreach (var f in figures)
        {
            string main = f.Of.Main == "" ? "(extras only)" : f.Of.Main;
            string extra = f.Of.ExtraLabel;
            table.Append($"| {main} | {extra} | {f.Conditions} | {(f.Of.Main == "" ? "-" : S(f.Main))} | {(f.Of.Extra == null ? "-" : S(f.Extra))} |");
            if (f.Note != "") table.Append(' ').Append(f.Note);
            table.Append('\n');
            if (f.Of.Main != "" && (f.Main is null || f.Main > MainLimit)) over.Add($"{main} + {extra}: main steps {S(f.Main)} (limit {MainLimit} s)");
            if (f.Of.Extra != null && (f.Extra is null || f.Extra > ExtraLimit)) over.Add($"{main} + {extra}: extra step {S(f.Extra)} (limit {ExtraLimit} s)");
        }
        output.WriteLine(table.ToString());
        output.WriteLine(over.Count == 0 ? "every combination within its limits" : "over the limits:\n" + string.Join('\n', over));

        // the table is complete: a row per combination, the foot of the condition asked for, and a figure or "did
        // not finish" for each part; a combination whose main steps finished went on to the extra it was offered
        Assert.Equal(combinations.Count, figures.Count(f => f != null));
        foreach (var f in figures)
        {
            Assert.True(f.Conditions != "?", $"{f.Of.Main} + {f.Of.ExtraName}: {f.Note}");
            if (f.Of.Main != "") Assert.StartsWith(f.Of.Main, f.Conditions);
            // the extra measured is the one asked for, whenever the main steps let it come
            if (f.Of.Extra != null && (f.Of.Main == "" || f.Main != null)) Assert.True(f.Taken, $"{f.Of.Main} + {f.Of.ExtraLabel}: the extra step was not taken");
        }
        // every combination finishes, its main steps and its extra step each within what a person should need
        Assert.True(over.Count == 0, "over the limits:\n" + string.Join('\n', over));
    }
}
