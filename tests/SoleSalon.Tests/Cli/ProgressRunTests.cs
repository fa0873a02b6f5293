/*
 * Starts the game headless as a child process and judges it from outside, by its exit code, its
 * output and the files it leaves in the data folder. xUnit builds a new instance of the class for
 * each test, so a test has a fresh temporary folder, while launches within one test share it; that
 * sharing is what lets a second launch show what the first one stored. Tests that need the stored
 * values after a plain successful run go through RunAndDump. The others call GameProcess.Run
 * directly, because they need another frame count, other options or a failing exit code.
 */
using System.Text.Json;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The executable run headless as a separate process on a data folder of its own.</summary>
public sealed class ProgressRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Fails the test on a non-zero exit, so it suits only runs that should succeed. The returned
    /// element reads from its JsonDocument, so disposing the document here would break the callers.
    /// </summary>
    private JsonElement RunAndDump(params string[] extra)
    {
        var r = GameProcess.Run(["--headless", "--frames", "300", "--data-dir", _dir, "--dump-store", .. extra]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // The dump is the last line of stdout. Without the Trim, a closing newline would make the
        // last piece of the split empty.
        var json = r.Stdout.Trim().Split('\n')[^1];
        return JsonDocument.Parse(json).RootElement;
    }

    [Fact]
    public void Set_keys_are_stored_and_survive_the_next_launch()
    {
        var first = RunAndDump("--set", "Day=3", "--set", "LockedSkinName=Tool0SkinA1|");
        Assert.Equal(3, first.GetProperty("Day").GetInt32());
        Assert.Equal("Tool0SkinA1|", first.GetProperty("LockedSkinName").GetString());

        // No --set this time, so a Day of 3 can only come from the store the first launch left in
        // the folder.
        var second = RunAndDump();
        // Day was given as text on the command line, yet must come back as the number 3, not the
        // string "3".
        Assert.Equal(JsonValueKind.Number, second.GetProperty("Day").ValueKind);
        Assert.Equal(3, second.GetProperty("Day").GetInt32());
        Assert.Equal("Tool0SkinA1|", second.GetProperty("LockedSkinName").GetString());
        Assert.True(File.Exists(Path.Combine(_dir, "progress.db")));
        Assert.Contains("LoadScene", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_locked_skin_entry_named_like_another_key_is_dropped_and_the_next_skin_is_unlocked_instead()
    {
        // every tool owned and the fill nearly full: the built-in player's day ends with a skin's unlock panel
        var r = GameProcess.Run(["--headless", "--frames", "20000", "--data-dir", _dir, "--seed", "5", "--autoplay", "--dump-store",
            "--set", "LockedSkinName=IsTuto1|Tool0SkinA1|", "--set", "IsTuto=0", "--set", "Day=9",
            "--set", "UnlockToolIndex=8", "--set", "UnlockToolFill=95"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.DoesNotContain("a frame failed", r.Stderr);
        var dump = JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]).RootElement;
        // Skin Tool0SkinA1 ends up as key Tool0SkinA with value 1. Read the same way, IsTuto1
        // would set IsTuto to 1, so a 0 here shows the entry was not applied.
        Assert.Equal(0, dump.GetProperty("IsTuto").GetInt32());
        Assert.Equal(1, dump.GetProperty("Tool0SkinA").GetInt32());
        Assert.Equal("", dump.GetProperty("LockedSkinName").GetString());
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        Assert.Single(log, l => l.StartsWith("[warn]") && l.Contains("'LockedSkinName'") && l.Contains("\"IsTuto1\""));
        Assert.Contains("unlock panel: skin Tool0SkinA1", log);
        Assert.DoesNotContain(log, l => l.StartsWith("practice foot"));
    }

    [Fact]
    public void A_damaged_store_is_moved_aside_and_the_game_starts_afresh()
    {
        var garbage = "this is not a database, but it is the player's file"u8.ToArray();
        File.WriteAllBytes(Path.Combine(_dir, "progress.db"), garbage);

        // Setting a value also shows that the fresh store can be written and read back.
        var dump = RunAndDump("--set", "Day=2");

        Assert.Equal(2, dump.GetProperty("Day").GetInt32());
        // the store may carry its journal files along with it
        var aside = Directory.GetFiles(_dir).Where(f => Path.GetFileName(f).StartsWith("progress.db.damaged") && !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.True(aside.Length == 1, string.Join(", ", Directory.GetFiles(_dir)));
        // The moved file must match byte for byte, so the player's data is kept as it was.
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));
        Assert.Contains("moved it aside", File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        // Two levels are missing, so the parent folder has to be created as well.
        var nested = Path.Combine(_dir, "a", "b");
        var r = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", nested]);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(nested, "progress.db")));
        Assert.True(File.Exists(Path.Combine(nested, "log.txt")));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_game_that_cannot_start()
    {
        var file = Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "keep me");
        var r = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", file]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--data-dir", r.Stderr);
        Assert.Equal("keep me", File.ReadAllText(file));
    }

    [Fact]
    public void Bench_prints_headless_frame_figures()
    {
        var r = GameProcess.Run(["--headless", "--frames", "120", "--data-dir", _dir, "--bench"]);
        Assert.Equal(0, r.ExitCode);
        // The whole of stdout is parsed, not its last line, so any other text printed beside the
        // figures fails the test.
        var bench = JsonDocument.Parse(r.Stdout.Trim()).RootElement;
        Assert.Equal("headless", bench.GetProperty("mode").GetString());
        Assert.Equal(120, bench.GetProperty("frames").GetInt32());
        double median = bench.GetProperty("medianMs").GetDouble(), p95 = bench.GetProperty("p95Ms").GetDouble();
        double p99 = bench.GetProperty("p99Ms").GetDouble(), max = bench.GetProperty("maxMs").GetDouble();
        // Percentiles of one set of frame times can only rise or stay equal from median to
        // maximum; a figure out of order means a wrong calculation.
        Assert.True(median > 0 && median <= p95 && p95 <= p99 && p99 <= max, r.Stdout);
    }
}
