using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The executable with a native library of its build output gone: one line names the file to restore.</summary>
public sealed class MissingNativeRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-native-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // the library left out, and a run that needs it; no display either way: the installation fault is told first
    public static TheoryData<string, string[]> Libraries => new()
    {
        { "libe_sqlite3.so", ["--headless", "--frames", "5"] },
        { "libe_sqlite3.so", ["--frames", "5"] },
        { "libraylib.so", ["--frames", "5"] },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void A_missing_native_library_is_named_in_one_line_and_the_game_exits_1(string library, string[] run)
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = GameProcess.CopyBuild(Path.Combine(_dir, "game"), leaveOut: library);
        var data = Path.Combine(_dir, "data");

        var r = GameProcess.Run([.. run, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, folder: game);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(Path.Combine(game, "runtimes", "linux-x64", "native", library), line);
        Assert.Contains("missing", line);
        // nothing of the run started: no store was made
        Assert.False(File.Exists(Path.Combine(data, "progress.db")));
    }

    [Fact]
    public void A_headless_run_needs_no_raylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        var game = GameProcess.CopyBuild(Path.Combine(_dir, "game"), leaveOut: "libraylib.so");

        var r = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", Path.Combine(_dir, "data")], folder: game);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
    }
}
