using System.Diagnostics;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>The real executable in a window, playing through a private pulseaudio server.</summary>
public sealed class SoundServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SoundServerFact]
    public void When_the_sound_server_dies_mid_run_the_game_plays_on_silently_and_quits_normally()
    {
        Assert.True(WindowFactAttribute.HasDisplay, "the window tests are required (SOLESALON_REQUIRE_WINDOW=1) but DISPLAY is unset");
        using var server = new PrivateSoundServer(Path.Combine(_dir, "pa"));
        var env = new Dictionary<string, string?>(server.Environment.Select(kv => KeyValuePair.Create(kv.Key, (string?)kv.Value)))
        {
            ["ALSA_CONFIG_PATH"] = null,
        };
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(data, "log.txt");
        // the player keeps the game busy (and sounding) after the server has gone
        var game = Task.Run(() => GameProcess.Run(["--frames", "420", "--data-dir", data, "--set", "IsTuto=0", "--autoplay"], env, timeoutMs: 60_000));

        // the sound must really go to the server before it dies
        var wait = Stopwatch.StartNew();
        while (!ReadLog(log).Contains("audio: device ready"))
        {
            Assert.False(game.IsCompleted, "the game ended before its sound device was ready:\n" + (game.IsCompletedSuccessfully ? game.Result.Stderr : ""));
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the sound device was not ready within 30 s:\n" + ReadLog(log));
            Thread.Sleep(50);
        }
        Thread.Sleep(1500);
        server.Kill();

        // a game that hangs on its dead sound device fails here (GameProcess gives up on it and kills it)
        var r = game.GetAwaiter().GetResult();
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("audio: the sound device stopped playing", r.Stderr);
        Assert.DoesNotContain("[exception]", r.Stderr);
        Assert.DoesNotContain("[error]", r.Stderr);
    }

    private static string ReadLog(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }
}
