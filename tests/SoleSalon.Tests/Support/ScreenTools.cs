using System.Diagnostics;
using System.Runtime.InteropServices;

namespace SoleSalon.Tests.Support;

/// <summary>The X screen tools a person-like test drives the window with (xdotool for input, ImageMagick's import for pictures), and its close message.</summary>
public static class ScreenTools
{
    /// <summary>Whether <paramref name="tool"/> is a file in a folder of PATH.</summary>
    public static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Runs a tool on the X screen <paramref name="display"/> (null: the test process's own) and returns its output; a
    /// failure, or a tool still running after <paramref name="seconds"/>, fails the test.
    /// </summary>
    public static string RunOn(string? display, int seconds, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        string shown = string.Join(' ', args.Take(8)) + (args.Length > 8 ? " …" : "");
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {shown} did not end within {seconds} s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {shown} exited with {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, bool propagate, long mask, nint ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);

    /// <summary>
    /// Asks the window to close as its title bar's close button does: the window manager's WM_DELETE_WINDOW
    /// message (there is no window manager on the test screen, so the test sends it itself), on the X screen
    /// <paramref name="screen"/> (null: the test's own).
    /// </summary>
    public static void CloseWindow(string window, string? screen = null)
    {
        // Xlib is not set up for threads here (no XInitThreads): one test at a time talks to it
        lock (XLock) SendClose(window, screen);
    }

    private static readonly object XLock = new();

    private static void SendClose(string window, string? screen)
    {
        nint display = XOpenDisplay(screen);
        if (display == 0) throw new InvalidOperationException($"the X display {screen ?? "of DISPLAY"} cannot be opened");
        // an XClientMessageEvent in the 192-byte XEvent union (64-bit layout)
        nint ev = Marshal.AllocHGlobal(192);
        try
        {
            for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            nint id = (nint)Convert.ToInt64(window, window.StartsWith("0x", StringComparison.Ordinal) ? 16 : 10);
            Marshal.WriteInt32(ev, 0, 33);                                          // type: ClientMessage
            Marshal.WriteInt64(ev, 32, id);                                         // window
            Marshal.WriteInt64(ev, 40, XInternAtom(display, "WM_PROTOCOLS", false)); // message_type
            Marshal.WriteInt32(ev, 48, 32);                                         // format
            Marshal.WriteInt64(ev, 56, XInternAtom(display, "WM_DELETE_WINDOW", false));
            if (XSendEvent(display, id, false, 0, ev) == 0) throw new InvalidOperationException("the close message was not sent");
            XFlush(display);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(display);
        }
    }
}
