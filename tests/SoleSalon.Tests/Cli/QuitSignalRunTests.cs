using System.Runtime.InteropServices;
using System.Text.Json;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The signals that ask a program to end: the game quits as the exit panel's confirm does.</summary>
public sealed class QuitSignalRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public static TheoryData<string, int> Signals => new()
    {
        { "SIGTERM", 15 },
        { "SIGINT", 2 },
        { "SIGHUP", 1 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_signal_to_end_runs_the_quit_time_writes_and_the_run_ends_as_a_confirmed_exit(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // a process started with SIGINT ignored (a shell's background job) hands that on to the game, which
        // rightly keeps it: there is nothing to show then
        if (signal == 2 && IgnoredHere(signal)) return;
        await QuitsOn(name, signal, ["--headless"], env: null);
    }

    [WindowFact]
    public async Task In_the_window_SIGTERM_quits_as_the_confirm_does_and_the_last_frame_is_saved()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var screen = PrivateScreen.Start();
        var shot = Path.Combine(_dir, "last.png");
        await QuitsOn("SIGTERM", 15, ["--screenshot", shot], new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });
        Assert.True(File.Exists(shot), "no screenshot of the last frame");
    }

    private async Task QuitsOn(string name, int signal, string[] mode, IDictionary<string, string?>? env)
    {
        // a day that has just ended, as the start panel reads it, and every fit-up slot at its top level (with
        // an upgrade to buy, the start panel would clear the flag itself): only quitting clears it
        using var p = GameProcess.Start([.. mode, "--data-dir", _dir, "--seed", "3", "--dump-store", "--set", "IsTuto=0", "--set", "DayFinish=1",
            "--set", "FitUpLevel0=13", "--set", "FitUpLevel1=26", "--set", "FitUpLevel2=10"], env);
        // with --dump-store the log goes to stderr and stdout keeps the store's JSON
        var stdout = p.StandardOutput.ReadToEndAsync();
        var salonUp = new TaskCompletionSource();
        var stderr = Task.Run(() =>
        {
            var lines = new List<string>();
            while (p.StandardError.ReadLine() is { } line)
            {
                lines.Add(line);
                if (line.StartsWith("ShowBannersBackground")) salonUp.TrySetResult();
            }
            return string.Join('\n', lines);
        });
        try
        {
            Assert.True(await Task.WhenAny(salonUp.Task, Task.Delay(60_000)) == salonUp.Task, "the salon never came up");
            Assert.Equal(0, kill(p.Id, signal));
            Assert.True(p.WaitForExit(30_000), $"the game went on after {name}");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        await p.WaitForExitAsync();
        var dumped = (await stdout).Trim().Split('\n')[^1];

        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}: {await stderr}");
        var dump = JsonDocument.Parse(dumped).RootElement;
        Assert.Equal(0, dump.GetProperty("DayFinish").GetInt32());
        var log = File.ReadAllLines(Path.Combine(_dir, "log.txt"));
        Assert.Contains($"{name} received: the game quits as the exit panel's confirm does", log);
        Assert.Contains("application exit requested", log);
        // the folder is free again: the next launch starts as after any quit
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "2", "--data-dir", _dir]).ExitCode);
    }

    // whether this process ignores the signal (a child inherits an ignored signal across exec)
    private static bool IgnoredHere(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:"));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }
}
