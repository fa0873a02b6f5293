using System.Diagnostics;
using System.Net.Sockets;

namespace SoleSalon.Tests.Support;

/// <summary>
/// A pulseaudio server of the test's own, with one null sink, reached through a socket in a private folder;
/// it is killed (not asked to leave) when disposed or by <see cref="Kill"/>.
/// </summary>
public sealed class PrivateSoundServer : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;

    public PrivateSoundServer(string dir)
    {
        // pulseaudio wants its runtime folder to be its owner's alone
        _dir = (OperatingSystem.IsWindows() ? Directory.CreateDirectory(dir)
            : Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)).FullName;
        Socket = Path.Combine(_dir, "native");
        var psi = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "-L", $"module-native-protocol-unix socket={Socket} auth-anonymous=1",
                     "-L", "module-null-sink sink_name=test norewinds=1",
                 })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in Environment) psi.Environment[k] = v;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        var sw = Stopwatch.StartNew();
        while (!Answers())
        {
            if (_process.HasExited) throw new InvalidOperationException($"pulseaudio exited with {_process.ExitCode} before it served {Socket}");
            if (sw.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException($"pulseaudio did not serve {Socket} within 15 s");
            Thread.Sleep(50);
        }
    }

    /// <summary>Whether pulseaudio is on PATH.</summary>
    public static bool Available => (System.Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, "pulseaudio")));

    /// <summary>The server's socket.</summary>
    public string Socket { get; }

    /// <summary>What a client needs to reach this server (and none other).</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_RUNTIME_PATH"] = _dir,
        ["PULSE_STATE_PATH"] = _dir,
        ["PULSE_CONFIG_PATH"] = _dir,
    };

    /// <summary>
    /// Waits (at most <paramref name="seconds"/>, a failure after that) until the server has a client stream of
    /// <paramref name="kind"/>: pactl's <c>source-outputs</c> for a recorder, <c>sink-inputs</c> for a player.
    /// </summary>
    public void WaitForStream(string kind, int seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var psi = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "list", "short", kind }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in Environment) psi.Environment[k] = v;
            using (var p = Process.Start(psi)!)
            {
                var err = p.StandardError.ReadToEndAsync();
                var listed = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode == 0 && listed.Trim().Length > 0) return;
                if (sw.Elapsed > TimeSpan.FromSeconds(seconds))
                    throw new TimeoutException($"no {kind} on {Socket} within {seconds} s (pactl exit {p.ExitCode}: {err.Result})");
            }
            Thread.Sleep(20);
        }
    }

    private bool Answers()
    {
        if (!File.Exists(Socket)) return false;
        using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            s.Connect(new UnixDomainSocketEndPoint(Socket));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Kills the server at once, as a crash would, and waits until it is gone.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

/// <summary>A window test that also needs a private sound server: skipped, with the reason, when pulseaudio is not installed.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required)
            Skip = "no X screen (DISPLAY is unset); set SOLESALON_REQUIRE_WINDOW=1 to make this a failure";
        else if (!PrivateSoundServer.Available)
            Skip = "pulseaudio is not on PATH (install pulseaudio and pulseaudio-utils) to run the game against a sound server";
    }
}
