using System.Diagnostics;

namespace SoleSalon.Tests.Support;

/// <summary>
/// A small disk of its own (a tmpfs of a few hundred kilobytes) that a test can fill up, and read-only
/// views of single files: the faults a player's machine has, made real. Mounting needs root on Linux;
/// <see cref="DiskFactAttribute"/> skips a test elsewhere.
/// </summary>
internal sealed class ScratchDisk : IDisposable
{
    private readonly List<string> _mounts = new();
    private string? _filler;

    public static bool Available => OperatingSystem.IsLinux() && Environment.IsPrivilegedProcess;

    /// <summary>The mounted folder.</summary>
    public string Folder { get; }

    public ScratchDisk(int kilobytes)
    {
        Folder = Directory.CreateTempSubdirectory("solesalon-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", Folder);
        _mounts.Add(Folder);
    }

    /// <summary>Fills the disk until the system refuses, then gives back <paramref name="leaveBytes"/>.</summary>
    public void Fill(int leaveBytes = 0)
    {
        _filler = Path.Combine(Folder, "filler");
        using (var f = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, 1))
        {
            var block = new byte[4096];
            try
            {
                while (true) { f.Write(block); f.Flush(); }
            }
            catch (IOException) { }
            if (leaveBytes > 0) f.SetLength(Math.Max(0, f.Length - leaveBytes));
        }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free()
    {
        if (_filler != null) File.Delete(_filler);
        _filler = null;
    }

    /// <summary>Makes one existing file read-only (a read-only bind mount over it) until disposed.</summary>
    public void MakeReadOnly(string file)
    {
        Run("mount", "--bind", file, file);
        _mounts.Add(file);
        Run("mount", "-o", "remount,ro,bind", file);
    }

    public void Dispose()
    {
        for (int i = _mounts.Count - 1; i >= 0; i--) Run("umount", "-l", _mounts[i]);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {err}");
    }
}

/// <summary>A test on a <see cref="ScratchDisk"/>: skipped where no disk can be mounted (not root, not Linux).</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute()
    {
        if (!ScratchDisk.Available) Skip = "mounting a small disk needs root on Linux";
    }
}
