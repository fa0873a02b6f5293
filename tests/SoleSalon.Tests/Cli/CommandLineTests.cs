/*
 * Tests how the game reads its command line and what a whole run started from one does. Refused
 * lines and the help text go through Program.Run with string writers in place of the console, so
 * exit code and output can be compared; accepted lines go straight to Options.TryParse, whose
 * parsed fields are checked. The last test plays the game headless in a temporary data folder,
 * then judges the run by the log and analytics files left there. The tests share no changing
 * state: each makes its own writers, options or folder.
 */
using SoleSalon;
using SoleSalon.Game;

namespace SoleSalon.Tests.Cli;

public class CommandLineTests
{
    // each bad command line: the option its error must name
    public static TheoryData<string, string> BadCommandLines => new()
    {
        { "--fly", "--fly" },
        { "--headless --frames", "--frames" },
        { "--frames -1", "--frames" },
        { "--frames 0", "--frames" },
        { "--frames ten", "--frames" },
        { "--frames 99999999999", "--frames" },
        { "--window 0x5", "--window" },
        { "--window 540", "--window" },
        { "--window 540x", "--window" },
        { "--window x1080", "--window" },
        { "--window -540x1080", "--window" },
        { "--set Day", "--set" },
        { "--set =3", "--set" },
        { "--set Big=99999999999", "--set Big" },
        { "--set Money=-2147483649", "--set Money" },
        { "--set Day=three", "--set Day" },
        { "--set FitUpLevel1=", "--set FitUpLevel1" },
        { "--set Tool3SkinB=x", "--set Tool3SkinB" },
        { "--set", "--set" },
        { "--data-dir", "--data-dir" },
        { "--data-dir --headless", "--data-dir" },
        { "--screenshot shot.png --headless", "--screenshot" },
        { "--screenshot shot.jpg", "--screenshot" },
        { "--screenshot", "--screenshot" },
        { "--frames 5 --frames 6", "--frames" },
        { "--bench-trace t.csv", "--bench-trace" },
        { "--bench --bench-trace t.csv --headless", "--bench-trace" },
        { "--bench --bench-trace", "--bench-trace" },
        { "--bench --bench-trace --autoplay", "--bench-trace" },
        { "--extras-only", "--extras-only" },
        { "--extras-only whale", "--extras-only" },
        { "--extras-only Fish", "--extras-only" },
        { "--autoplay --autoplay-days 0", "--autoplay-days" },
        { "--autoplay --autoplay-days -3", "--autoplay-days" },
        { "--autoplay --autoplay-days ten", "--autoplay-days" },
        { "--autoplay --autoplay-days 99999999999", "--autoplay-days" },
        { "--autoplay --autoplay-days", "--autoplay-days" },
        { "--autoplay-days 3", "--autoplay-days" },
        { "--hold-finish", "--hold-finish" },
        { "--autoplay-pace human", "--autoplay-pace" },
        { "--autoplay --autoplay-pace slow", "--autoplay-pace" },
        { "--autoplay --autoplay-pace", "--autoplay-pace" },
        { "--seed", "--seed" },
        { "--seed -1", "--seed" },
        { "--seed +1", "--seed" },
        { "--seed 4.2", "--seed" },
        { "--seed forty", "--seed" },
        { "--seed 2147483648", "--seed" },
        { "--seed 1 --seed 2", "--seed" },
        { "stray", "stray" },
    };

    /// <summary>
    /// Each row is split at single spaces, so no argument in the table can itself hold a space. An
    /// option name is not accepted as the value of the option before it, as in --data-dir
    /// --headless. Some rows are well formed but lack or contradict a companion: --autoplay-days 3
    /// needs --autoplay, and --screenshot does not go with --headless.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_line_exits_2_with_one_line_naming_the_option(string commandLine, string option)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(commandLine.Split(' '), stdout, stderr);

        Assert.Equal(2, code);
        // A line break at the end of the message would leave an empty last piece; dropping empty
        // pieces makes the count one of lines with text.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(option, lines[0]);
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Good_options_are_read_with_their_values()
    {
        // The parse error doubles as the assertion's message, so a refused line shows its reason.
        // Later parses overwrite the same o and error, so each check reads the result of the
        // nearest parse above it.
        Assert.True(Options.TryParse(
            ["--data-dir", "d", "--headless", "--frames", "300", "--window", "600x1200", "--set", "Day=3",
             "--set", "Name=a=b", "--set", "Neg=-7", "--set", "LockedSkinName=12", "--set", "Empty=", "--dump-store", "--bench"],
            out var o, out var error), error);
        Assert.Equal("d", o.DataDir);
        Assert.True(o.Headless && o.DumpStore && o.Bench);
        Assert.Equal(300, o.Frames);
        Assert.Equal((600, 1200), (o.Width, o.Height));
        // integers when they parse as a 32-bit integer, text otherwise (and always for a key read as text), in command-line order
        Assert.Equal(new object[] { 3, "a=b", -7, "12", "" }, o.Sets.Select(s => s.Value));
        // The key ends at the first equals sign: Name=a=b gives the key Name and the value a=b.
        // Empty= is accepted as empty text, while FitUpLevel1= is among the refused lines, so what
        // a value may be depends on its key.
        Assert.Equal(new[] { "Day", "Name", "Neg", "LockedSkinName", "Empty" }, o.Sets.Select(s => s.Key));

        // the extra care steps by their place on the showcase; a trace beside a window's bench
        Assert.True(Options.TryParse(["--bench", "--bench-trace", "t.csv", "--extras-only", "tattoo"], out o, out error), error);
        Assert.Equal(("t.csv", 2), (o.BenchTrace, o.ExtrasOnly));
        Assert.True(Options.TryParse(["--headless", "--extras-only", "fish"], out o, out error), error);
        // The first place is 0, so zero is a real choice here and cannot double as "not given".
        Assert.Equal(0, o.ExtrasOnly);

        // the built-in player's pace, the default when not given
        Assert.True(Options.TryParse(["--autoplay", "--autoplay-pace", "human"], out o, out error), error);
        Assert.Equal(AutoPlayPace.Human, o.AutoplayPace);
        Assert.True(Options.TryParse(["--autoplay"], out o, out error), error);
        Assert.Equal(AutoPlayPace.Default, o.AutoplayPace);

        // the built-in player's day count, one day when not given
        Assert.True(Options.TryParse(["--autoplay-days", "10", "--autoplay"], out o, out error), error);
        // The day count stands before --autoplay on this line, so whether its companion is present
        // can only be judged once the whole line has been read.
        Assert.Equal(10, o.AutoplayDays);
        Assert.True(Options.TryParse(["--autoplay"], out o, out error), error);
        Assert.Equal(1, o.AutoplayDays);

        // the seed, from 0 to the largest whole number; none when not given (the run draws one)
        Assert.Null(o.Seed);
        Assert.True(Options.TryParse(["--seed", "0"], out o, out error), error);
        // Zero is a valid seed and must stay distinct from the null of a run without one.
        Assert.Equal(0, o.Seed);
        Assert.True(Options.TryParse(["--headless", "--seed", "2147483647"], out o, out error), error);
        // The upper bound is inclusive: 2147483647 passes, and one more is refused in the table
        // above.
        Assert.Equal(int.MaxValue, o.Seed);
    }

    [Fact]
    public void Defaults_are_a_540_by_1080_window_without_a_frame_limit()
    {
        Assert.True(Options.TryParse([], out var o, out _));
        Assert.False(o.Headless);
        // Null stands for no limit; a limit of 0 is refused as a bad value.
        Assert.Null(o.Frames);
        Assert.Equal((540, 1080), (o.Width, o.Height));
        Assert.Empty(o.Sets);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, Program.Run(["--help"], stdout, new StringWriter()));
        // These names are kept by hand: a new option is checked here only after it is added to the
        // list.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--window", "--screenshot", "--set", "--dump-store", "--autoplay", "--autoplay-days", "--autoplay-pace", "--bench", "--bench-trace", "--extras-only", "--seed" })
            Assert.Contains(option, stdout.ToString());
    }

    [Theory]
    // the day whose first customer brings the condition, the reports the foot must make in order, and the
    // simulated seconds within which the built-in player finishes it
    [InlineData(1, "FootCallus_NoPolish", new[] { "step done: FootCallus_NoPolish Knife 0, steps left 0" }, 20)]
    [InlineData(5, "CrackedHeel", new[] { "step done: CrackedHeel Knife 1, steps left 1", "step done: CrackedHeel Knife 0, steps left 0" }, 25)]
    [InlineData(8, "FootCare", new[] { "step done: FootCare Cream 1, steps left 1", "step done: FootCare Cream 0, steps left 0" }, 25)]
    public void Autoplay_treats_the_first_foot_of_the_day_through_the_input_layer(int day, string condition, string[] reports, int seconds)
    {
        // A fresh folder for each case keeps the stored game and the logs of one run out of
        // another's.
        var dir = Directory.CreateTempSubdirectory("solesalon-autoplay-").FullName;
        try
        {
            var stderr = new StringWriter();
            // The limit counts 60 frames to a simulated second, so 20 seconds become 1200 frames.
            // The --set pairs choose the day, and with it the first customer's condition.
            int code = Program.Run(["--autoplay", "--headless", "--data-dir", dir, "--set", "IsTuto=0", "--set", $"Day={day}", "--frames", (seconds * 60).ToString()], new StringWriter(), stderr);
            var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
            // On failure the message carries the log's autoplay and step lines, because the folder
            // is deleted before anyone could open it.
            Assert.True(code == 0, $"exit {code}: {stderr}\n{string.Join('\n', log.Where(l => l.Contains("autoplay") || l.Contains("step")))}");
            Assert.Equal("", stderr.ToString());
            Assert.Contains("autoplay: taps the start button", log);
            Assert.Contains($"autoplay: the foot of mission 1 is on screen ({condition})", log);
            // the reports in order, then the foot is treated, within the frames given (the player goes on from there)
            Assert.Equal(reports.Append("foot treated: mission 1"),
                log.Where(l => l.StartsWith("step done:") || l.StartsWith("foot treated:")).TakeWhile(l => l != "foot treated: mission 1").Append("foot treated: mission 1"));
            // The comparison above cuts the log at this line and appends it to both sides, so it
            // would pass even if the line were missing. This check proves that the treatment
            // really ended.
            Assert.Contains("foot treated: mission 1", log);
            Assert.Contains("autoplay: the foot is treated", log);
            // Only the start of the line is matched, so the test does not depend on which tool is
            // tapped.
            Assert.Contains(log, l => l.StartsWith("autoplay: taps the tool "));
            Assert.Contains(File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")), l => l.Contains("MissionStarted"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
