using System.Diagnostics;

namespace SoleSalon.Tests.Support;

/// <summary>The X screen tools a person-like test drives the window with: xdotool for input, ImageMagick's import for pictures.</summary>
public static class ScreenTools
{
    /// <summary>Whether xdotool and import are on PATH.</summary>
    public static bool Available => OnPath("xdotool") && OnPath("import");

    private static bool OnPath(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs a tool and returns its output; a failure or a tool that hangs fails the test.</summary>
    public static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not end within 20 s");
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>The id of the game's visible window, waiting up to 15 s for it.</summary>
    public static string FindGameWindow()
    {
        var ids = Run("timeout", "15", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^SoleSalon$");
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
    }

    /// <summary>The window's picture as the screen shows it.</summary>
    public static Png Shot(string window, string path)
    {
        // 8-bit RGB always: a uniform picture (a window not drawn yet) would otherwise come out as a 1-bit grey PNG
        Run("import", "-window", window, "-define", "png:color-type=2", "-depth", "8", "png:" + path);
        return Png.Read(path);
    }
}
