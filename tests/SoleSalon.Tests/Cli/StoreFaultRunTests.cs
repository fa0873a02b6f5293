using System.Diagnostics;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using SoleSalon.Game;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The executable on its data folder under faults: a second copy, kills, a full disk, a read-only or newer store.</summary>
public sealed class StoreFaultRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-faults-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string[] Headless(string dir, int frames, params string[] extra) =>
        ["--headless", "--frames", frames.ToString(), "--data-dir", dir, .. extra];

    /// <summary>
    /// Takes the last printed line, where --dump-store puts its JSON, and ignores what was printed
    /// before it.
    /// </summary>
    private static JsonElement LastJson(string stdout) => JsonDocument.Parse(stdout.Trim().Split('\n')[^1]).RootElement;

    /// <summary>
    /// The trailing wildcard also matches journal files moved along with a store, so an empty
    /// result means nothing was set aside.
    /// </summary>
    private static string[] Aside(string dir) => Directory.GetFiles(dir, "progress.db.damaged*");

    // the store as another program sees it: it must open, pass the integrity check and hold typed values
    private static Dictionary<string, object> ReadStore(string dir)
    {
        var map = new Dictionary<string, object>();
        // a game killed before its first commit leaves no store, or an empty file, which is a fresh store
        var file = new FileInfo(Path.Combine(dir, "progress.db"));
        if (!file.Exists || file.Length == 0) return map;
        using var snapshot = new StoreSnapshot(file.FullName);
        var db = snapshot.Connection;
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            object value = r.GetInt64(1) == 0 ? r.GetInt64(2) : r.GetString(3);
            var kind = GameProgress.KindOf(key);
            if (kind != null) Assert.True((kind == Engine.StoreValueKind.Int) == value is long, $"'{key}' holds {value}");
            map[key] = value;
        }
        return map;
    }

    [Fact]
    public void Two_copies_started_on_one_fresh_folder_never_both_run()
    {
        // twenty fresh folders, each raced by two copies at once; each copy plays long enough to overlap the other
        // (about a second, a wide margin over the gap between two starts on a machine busy with other tests)
        var races = Enumerable.Range(0, 20).Select(i => Path.Combine(_dir, "race" + i)).ToArray();
        foreach (var batch in races.Chunk(5))
        {
            var runs = batch.SelectMany(dir => new[] { 1, 2 }.Select(n => (dir, n, p: GameProcess.Start(Headless(dir, 6000, "--set", $"Copy={n}"))))).ToList();
            var results = runs.Select(r =>
            {
                var err = r.p.StandardError.ReadToEndAsync();
                r.p.StandardOutput.ReadToEnd();
                Assert.True(r.p.WaitForExit(60_000), "a copy hangs");
                var result = (r.dir, r.n, code: r.p.ExitCode, err: err.Result);
                r.p.Dispose();
                return result;
            }).ToList();
            foreach (var dir in batch)
            {
                var pair = results.Where(r => r.dir == dir).ToList();
                Assert.Equal([0, 1], pair.Select(r => r.code).Order());
                var loser = pair.Single(r => r.code == 1);
                var line = Assert.Single(loser.err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains($"'{Path.GetFullPath(dir)}' is in use by another copy", line);
                // the copy that lost wrote nothing: not its --set, not into the winner's log
                var winner = pair.Single(r => r.code == 0).n;
                Assert.Equal((long)winner, ReadStore(dir)["Copy"]);
                Assert.Single(File.ReadAllLines(Path.Combine(dir, "log.txt")), l => l.StartsWith("headless run:"));
                Assert.Empty(Aside(dir));
            }
        }
    }

    [Fact]
    public void A_game_killed_at_random_moments_leaves_a_store_that_opens_and_agrees_with_itself()
    {
        // five folders, ten kills each; every run writes the keys of a day's end as one group, then plays: each
        // customer it closes counts itself and the day's cured customers in one write, and the day's last one moves
        // the day on in the same write
        var rnd = new Random(20261224);
        var chains = Enumerable.Range(0, 5).Select(c => (dir: Path.Combine(_dir, "kill" + c), delays: Enumerable.Range(0, 10).Select(_ => rnd.Next(0, 900)).ToArray())).ToArray();
        Parallel.ForEach(chains, chain =>
        {
            Directory.CreateDirectory(chain.dir);
            for (int run = 1; run <= chain.delays.Length; run++)
            {
                using var p = GameProcess.Start(Headless(chain.dir, 100_000, "--autoplay",
                    "--set", "IsTuto=0", "--set", $"DayFinish=1", "--set", $"Day={run + 1}", "--set", $"NeedToCurePeopleNumber={Math.Min(run + 2, 5)}",
                    "--set", "CuredPeopleNumber=0", "--set", "PeopleNumber=0", "--set", $"UnlockToolIndex={Math.Min(run, 7)}", "--set", $"Run={run}"));
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
                Thread.Sleep(chain.delays[run - 1]);
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit();

                var held = ReadStore(chain.dir);
                Assert.Empty(Aside(chain.dir));
                if (!held.TryGetValue("Run", out var got)) continue;
                // all of one run's group, never a mix of two runs
                long r = (long)got;
                Assert.InRange(r, 1, run);
                long people = (long)held["PeopleNumber"];
                if ((long)held["Day"] == r + 1)
                {
                    // the day of the run, with the customers it closed
                    Assert.Equal(Math.Min(r + 2, 5), held["NeedToCurePeopleNumber"]);
                    Assert.Equal(people, held["CuredPeopleNumber"]);
                    Assert.Equal(Math.Min(r, 7), held["UnlockToolIndex"]);
                }
                else
                {
                    // the run closed the whole day
                    Assert.Equal(r + 2, held["Day"]);
                    Assert.Equal(Math.Min(r + 2, 5), people);
                    Assert.Equal(Math.Min(r + 3, 5), held["NeedToCurePeopleNumber"]);
                    Assert.Equal(0L, held["CuredPeopleNumber"]);
                    Assert.Equal(Math.Min(r, 7) + (r + 2 <= 8 ? 1 : 0), held["UnlockToolIndex"]);
                }
            }
        });
        // and the game starts on every one of them again
        foreach (var (dir, _) in chains)
        {
            var after = GameProcess.Run(Headless(dir, 2, "--dump-store"));
            Assert.True(after.ExitCode == 0, after.Stderr);
            Assert.True(LastJson(after.Stdout).TryGetProperty("Run", out _), "no run lived long enough to write its group: " + dir);
            Assert.Empty(Aside(dir));
        }
    }

    [DiskFact]
    public void On_a_full_disk_a_headless_run_fails_and_dumps_what_the_file_holds()
    {
        using var disk = new ScratchDisk(1024);
        // A run with room to spare leaves Money at 5, the value the failed run must not replace.
        Assert.Equal(0, GameProcess.Run(Headless(disk.Folder, 2, "--set", "Money=5")).ExitCode);
        // room for the journal's index and a few log lines, not for a big value
        disk.Fill(leaveBytes: 96 * 1024);

        // The note's 120,000 characters exceed the 98,304 bytes left free, so the write has to
        // fail. Money=7 is small enough to fit alone, which is what shows whether the two are
        // stored as one group.
        var r = GameProcess.Run(Headless(disk.Folder, 30, "--dump-store", "--set", "Money=7", "--set", "Note=" + new string('n', 120_000)));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("SoleSalon: progress store", r.Stderr);
        Assert.Contains("failed", r.Stderr);
        // the group failed whole: the file still holds the old money and no note
        var dump = LastJson(r.Stdout);
        Assert.Equal(5, dump.GetProperty("Money").GetInt32());
        Assert.False(dump.TryGetProperty("Note", out _));
    }

    [DiskFact]
    public void A_read_only_store_plays_but_a_headless_run_fails_and_dumps_what_the_file_holds()
    {
        using var disk = new ScratchDisk(2048);
        Assert.Equal(0, GameProcess.Run(Headless(disk.Folder, 2, "--set", "Money=5")).ExitCode);
        // Done only after the first run, which had to create the store and write Money=5 into it.
        disk.MakeReadOnly(Path.Combine(disk.Folder, "progress.db"));

        var r = GameProcess.Run(Headless(disk.Folder, 30, "--dump-store", "--set", "Money=9"));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("'Money'", r.Stderr);
        // The dump shows the 5 in the file and not the 9 that could not be saved.
        Assert.Equal(5, LastJson(r.Stdout).GetProperty("Money").GetInt32());
    }

    [Fact]
    public void A_store_of_a_newer_version_stops_the_game_and_is_left_as_it_is()
    {
        Assert.Equal(0, GameProcess.Run(Headless(_dir, 2, "--set", "Day=4")).ExitCode);
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(_dir, "progress.db"), Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // SQLite keeps user_version in the file header and leaves its meaning to the
            // application, so this changes the version without touching an entry.
            cmd.CommandText = "PRAGMA user_version = 7";
            cmd.ExecuteNonQuery();
        }
        // Taken after the version was changed and the connection closed, so any difference later
        // comes from the game's launch.
        var before = File.ReadAllBytes(Path.Combine(_dir, "progress.db"));

        var r = GameProcess.Run(Headless(_dir, 2, "--set", "Day=5"));

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("newer version", r.Stderr);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_dir, "progress.db")));
        Assert.Empty(Aside(_dir));
    }

    // start-up failures: one line, exit 1, and the store keeps what it held (no --set applied)
    public static TheoryData<string, string[], Dictionary<string, string?>, string> StartupFailures => new()
    {
        { "no display", [], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "no display" },
        { "a Wayland session without X", [], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-0" }, "DISPLAY" },
        { "a screenshot folder that does not exist", ["--screenshot", "/nonexistent-folder/shot.png"], new(), "--screenshot" },
        { "a trace folder that does not exist", ["--bench", "--bench-trace", "/nonexistent-folder/trace.csv"], new(), "--bench-trace" },
        // a file name is at most 255 bytes on the usual file systems
        { "a screenshot name longer than the file system allows", ["--screenshot", Path.Combine(Path.GetTempPath(), new string('s', 300) + ".png")], new(), "--screenshot" },
        { "a screenshot name that fits but its temporary one does not", ["--screenshot", Path.Combine(Path.GetTempPath(), new string('s', 250) + ".png")], new(), "--screenshot" },
        { "a trace name longer than the file system allows", ["--bench", "--bench-trace", Path.Combine(Path.GetTempPath(), new string('t', 300) + ".csv")], new(), "--bench-trace" },
    };

    [Theory]
    [MemberData(nameof(StartupFailures))]
    public void A_game_that_cannot_start_says_why_in_one_line_and_applies_no_values(string description, string[] extra, Dictionary<string, string?> env, string named)
    {
        // Stores Day=3 first; the failing launch asks for Day=8, so the final read shows whether
        // it was applied.
        Assert.Equal(0, GameProcess.Run(Headless(_dir, 2, "--set", "Day=3")).ExitCode);

        // Built without the Headless helper, because these launches must try to open a window.
        var r = GameProcess.Run(["--frames", "2", "--data-dir", _dir, "--set", "Day=8", .. extra], env);

        Assert.True(r.ExitCode == 1, $"{description}: exit {r.ExitCode}: {r.Stderr}");
        // Exactly one line may start with "SoleSalon:", and it must name the cause; other lines on
        // stderr are tolerated.
        Assert.Contains(named, Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("SoleSalon:")));
        Assert.Equal(3L, ReadStore(_dir)["Day"]);
    }
}
