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
        Assert.True(MouseRun.ToolsAvailable, "Xvfb and xdotool are needed to run the game on a screen of its own and close its window");
        using var server = new PrivateSoundServer(Path.Combine(_dir, "pa"));
        var env = new Dictionary<string, string?>(server.Environment.Select(kv => KeyValuePair.Create(kv.Key, (string?)kv.Value)))
        {
            ["ALSA_CONFIG_PATH"] = null,
        };
        // the player keeps the game busy (and sounding) after the server has gone
        using var run = MouseRun.Start(_dir, ["--set", "IsTuto=0", "--autoplay"], [], env);

        // the sound must really go to the server before it dies: the device is up and the music plays
        run.WaitForLine("audio: device ready");
        run.WaitForLine("music: ");
        server.Kill();

        // the game notices and goes on: the player still plays after that
        int stopped = -1;
        run.WaitFor(lines => (stopped = IndexOf(lines, "audio: the sound device stopped playing")) >= 0, "the game to notice that its sound device stopped");
        run.WaitFor(lines => lines.Skip(stopped + 1).Any(l => l.StartsWith("autoplay: ", StringComparison.Ordinal) || l.StartsWith("mouth sample taken", StringComparison.Ordinal)),
            "the player to play on without sound");

        // a game that hangs on its dead sound device fails here
        run.Close();
        var r = run.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains("audio: the sound device stopped playing", r.Stderr);
        Assert.DoesNotContain("[exception]", r.Stderr);
        Assert.DoesNotContain("[error]", r.Stderr);
    }

    // the first line that holds the text (a warning's line starts with its level)
    private static int IndexOf(IReadOnlyList<string> lines, string text)
    {
        for (int i = 0; i < lines.Count; i++) if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }
}
