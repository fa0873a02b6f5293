using System.Diagnostics;
using SoleSalon.Engine;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Opens an address in the user's browser with the desktop's own opener (xdg-open, open, or the Windows
/// shell), started as a separate process with the address as one argument: no shell reads it, and the game
/// does not wait for the browser.
/// </summary>
public static class BrowserLauncher
{
    /// <summary>Starts the opener for an address that <see cref="Application.OpenUrl"/> accepted.</summary>
    public static void Open(string url)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        using var p = Process.Start(psi);
        if (p == null) Log.Warning($"no browser was started for {url}");
    }
}
