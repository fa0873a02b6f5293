using System.Text.Json;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>
/// The window steps the game in fixed 1/60 s steps whatever it draws: one seeded stretch of play, the
/// built-in player at work, ends with the same store at 20, 60 and 144 drawn frames a second.
/// </summary>
public sealed class FrameRateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-fps-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Dictionary<string, string?> Silent = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent/solesalon-no-sound",
        ["ALSA_CONFIG_PATH"] = null,
    };

    [WindowFact]
    public void A_seeded_run_ends_with_the_same_store_at_every_frame_rate()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required but DISPLAY is unset");
        // 1800 steps: the first customer walks in, is treated, pays, and the next one arrives
        var rates = new[] { 20, 60, 144 };
        // GameProcess gives each window run a screen of its own: a window that another takes the focus from
        // pauses its game
        var runs = rates.Select(fps => Task.Run(() => GameProcess.Run(
            ["--autoplay", "--seed", "20270105", "--frames", "1800", "--fps", fps.ToString(), "--dump-store",
             "--data-dir", Path.Combine(_dir, $"fps{fps}"), "--set", "IsTuto=0"], Silent, timeoutMs: 240_000))).ToArray();
        Task.WaitAll(runs);
        Compare(rates, runs.Select(r => r.Result).ToArray());
    }

    private void Compare(int[] rates, GameProcess.Result[] runs)
    {
        var stores = new Dictionary<int, string>();
        for (int i = 0; i < rates.Length; i++)
        {
            var r = runs[i];
            Assert.True(r.ExitCode == 0, $"{rates[i]} fps: exit {r.ExitCode}\n{r.Stderr}");
            var json = r.Stdout.Split('\n').Last(l => l.StartsWith('{'));
            stores[rates[i]] = json;
        }
        // on a difference, what the runs logged tells where they parted
        string Logs() => string.Join("\n", rates.Select(fps => $"--- {fps} fps:\n" + string.Join("\n",
            File.ReadLines(Path.Combine(_dir, $"fps{fps}", "log.txt")).Where(l => !l.StartsWith("sound")).TakeLast(40))));
        using (var doc = JsonDocument.Parse(stores[60]))
        {
            // the stretch really played: a customer was cured and paid
            Assert.True(doc.RootElement.TryGetProperty("CuredPeopleNumber", out var cured) && cured.GetInt32() >= 1, stores[60] + "\n" + Logs());
            Assert.True(doc.RootElement.GetProperty("Money").GetInt32() > 0, stores[60]);
        }
        Assert.True(stores[60] == stores[20], $"20 fps: {stores[20]}\n60 fps: {stores[60]}\n{Logs()}");
        Assert.True(stores[60] == stores[144], $"144 fps: {stores[144]}\n60 fps: {stores[60]}\n{Logs()}");
    }
}
