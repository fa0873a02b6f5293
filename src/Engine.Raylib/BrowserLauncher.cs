using System.Diagnostics;
using SoleSalon.Engine;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Opens an address in the user's browser with the desktop's own opener (xdg-open, open, or the Windows
/// shell), started as a separate process with the address as one argument: no shell reads it, and the game
/// does not wait for the browser. An opener that cannot start throws (the caller reports it); one that
/// starts but finds no browser ends with an error code, which is reported through
/// <see cref="Application.UrlFailureReporter"/> when it comes.
/// </summary>
public static class BrowserLauncher
{
    /// <summary>Starts the opener for an address that <see cref="Application.OpenUrl"/> accepted.</summary>
    public static void Open(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            Start(new ProcessStartInfo(url) { UseShellExecute = true }, url);
            return;
        }
        Open(url, OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    /// <summary>Starts <paramref name="opener"/> with the address as its one argument.</summary>
    internal static void Open(string url, string opener)
    {
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        Start(psi, url);
    }

    private static void Start(ProcessStartInfo psi, string url)
    {
        var report = Application.UrlFailureReporter();
        var p = Process.Start(psi);
        if (p == null)
        {
            // the shell took the address without a process of its own: nothing more to learn about it
            return;
        }
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            p.Dispose();
            // this runs on a pool thread: the game learns of it, and logs it, on its own
            if (code != 0) report(url);
        };
    }
}
