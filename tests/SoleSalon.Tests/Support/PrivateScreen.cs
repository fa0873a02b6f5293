using System.Diagnostics;

namespace SoleSalon.Tests.Support;

/// <summary>
/// A private X server for one test (<c>Xvfb -displayfd</c>, on a number the server picks itself): the pointer
/// and the keyboard focus of an X server are one for all its windows, the screen's picture shows whichever
/// window lies on top, and a search by title finds every game on it; so a test that moves the pointer, sends
/// keys, pictures the screen or looks its window up by title must not share the screen with others that run
/// at the same time.
/// </summary>
public sealed class PrivateScreen : IDisposable
{
    private readonly Process _xvfb;
    private readonly Task _drain;

    /// <summary>The display name, <c>:N</c>.</summary>
    public string Display { get; }

    private PrivateScreen(Process xvfb, string display, Task drain)
    {
        _xvfb = xvfb;
        Display = display;
        _drain = drain;
    }

    /// <summary>Starts the server on a display it picks itself and waits (up to 30 s) until it takes clients.</summary>
    public static PrivateScreen Start()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // the server writes the number it took to fd 1 once it is ready
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1200x2200x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var drain = p.StandardError.ReadToEndAsync();
        var first = p.StandardOutput.ReadLineAsync();
        if (!first.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(first.Result))
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            throw new InvalidOperationException("Xvfb did not report its display within 30 s: " + (drain.IsCompleted ? drain.Result : ""));
        }
        return new PrivateScreen(p, ":" + first.Result.Trim(), drain);
    }

    public void Dispose()
    {
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.WaitForExit();
        _drain.Wait(TimeSpan.FromSeconds(5));
        _xvfb.Dispose();
    }
}
