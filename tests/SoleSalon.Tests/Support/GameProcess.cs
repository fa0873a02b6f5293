using System.Diagnostics;

namespace SoleSalon.Tests.Support;

/// <summary>Runs the built game executable as a separate process (its engine state is its own).</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The folder of the game's build output (src/SoleSalon/bin/CONFIG/net10.0), same configuration as the tests.</summary>
    public static string BuildFolder
    {
        get
        {
            var testDir = new DirectoryInfo(AppContext.BaseDirectory);
            // tests/SoleSalon.Tests/bin/CONFIG/TFM/
            string tfm = testDir.Name, config = testDir.Parent!.Name;
            var root = testDir;
            while (root != null && !File.Exists(Path.Combine(root.FullName, "SoleSalon.sln"))) root = root.Parent;
            if (root == null) throw new InvalidOperationException("the repository root (SoleSalon.sln) is not above " + AppContext.BaseDirectory);
            var dir = Path.Combine(root.FullName, "src", "SoleSalon", "bin", config, tfm);
            if (!File.Exists(Path.Combine(dir, "SoleSalon.dll"))) throw new InvalidOperationException("the game is not built in " + dir);
            return dir;
        }
    }

    /// <summary>
    /// Runs SoleSalon.dll from <paramref name="folder"/> (default: the build output) and waits for it. A window
    /// run whose caller names no display of its own gets a private X screen for its length: on a shared
    /// screen a window that opens later takes the focus, and a game that loses the focus stops its time.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? folder = null, int timeoutMs = 60_000)
    {
        var list = args.ToList();
        bool window = !list.Contains("--headless") && !list.Contains("--help") && !(env?.ContainsKey("DISPLAY") ?? false)
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        using var screen = window ? PrivateScreen.Start() : null;
        if (screen != null) env = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["DISPLAY"] = screen.Display };
        using var p = Start(list, env, folder);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutMs} ms: {string.Join(' ', list)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts SoleSalon.dll with its output redirected and returns at once (the caller reads, waits and disposes).</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? env = null, string? folder = null)
    {
        folder ??= BuildFolder;
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        psi.ArgumentList.Add(Path.Combine(folder, "SoleSalon.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        return Process.Start(psi)!;
    }

    /// <summary>
    /// A copy of the build output in <paramref name="target"/> to damage as a test needs: the assemblies and
    /// assets are real copies (the host resolves the folder of SoleSalon.dll), the native libraries under
    /// runtimes/ are links to the build's, and any file named <paramref name="leaveOut"/> there is left out.
    /// </summary>
    public static string CopyBuild(string target, string? leaveOut = null)
    {
        var from = BuildFolder;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(target, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var to = Path.Combine(target, relative);
            if (relative.Split(Path.DirectorySeparatorChar)[0] != "runtimes") File.Copy(file, to);
            else if (Path.GetFileName(file) != leaveOut) File.CreateSymbolicLink(to, file);
        }
        return target;
    }

    private static string DotnetHost()
    {
        // the test runner tells where its dotnet is; fall back to the one on PATH
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
